/*
 * Exercises AddressRegistry: loading by address, finding locations by guid, counting live handles
 * and releasing them. A load starts unfinished and completes on a host frame, through
 * WaitForCompletion, when a hold is let go, or as a failure when the host is disposed. The tests
 * take these routes in turn and check the status, result and log left behind.
 */
using Platform.Assets;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class AddressablesTests
{
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void AsynchronousAndBlockingLoadsWithHandlesReferencesAndRelease()
    {
        using var host = new TestHost();
        var registry = new AddressRegistry();
        // The factory builds the object under a given parent, but no load here calls it; the load
        // hands back the template itself.
        var template = new Template<Marker>("Screen_Test", parent => GameObject.CreateWith<Marker>("Screen_Test", parent).GameObject);
        registry.RegisterTemplate(template, guid: "guid-1");
        registry.Register("Config", "text value");

        var handle = registry.LoadAssetAsync<Template>("Screen_Test");
        Assert.False(handle.IsDone);
        host.Frames(1);
        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Same(template, handle.Result);
        Assert.Equal(1, registry.LiveHandles("Screen_Test"));

        // Blocking completes the load without the test running another frame.
        Assert.Equal("text value", registry.LoadAssetAsync<string>("Config").WaitForCompletion());

        // The reference carries the guid, and the location found for it gives back the address as
        // its primary key. An unknown guid gives an empty list, not null.
        var locations = registry.LoadResourceLocationsAsync(new AssetReference("guid-1")).WaitForCompletion()!;
        Assert.Equal("Screen_Test", Assert.Single(locations).PrimaryKey);
        Assert.Empty(registry.LoadResourceLocationsAsync(new AssetReference("unknown")).WaitForCompletion()!);

        using (var log = Log.Capture())
        {
            // The address exists but holds a template, so asking for a string gives null instead
            // of a cast exception.
            var wrongType = registry.LoadAssetAsync<string>("Screen_Test").WaitForCompletion();
            Assert.Null(wrongType);
            var missing = registry.LoadAssetAsync<Template>("Nowhere");
            Assert.Null(missing.WaitForCompletion());
            Assert.Equal(AsyncOperationStatus.Failed, missing.Status);
            Assert.True(log.Contains(LogLevel.Warning, "No addressable asset at 'Nowhere'"));
        }

        registry.Release(handle);
        // The count is 0 although the mistyped load of this address was not released, so that
        // failed load holds no live handle.
        Assert.Equal(0, registry.LiveHandles("Screen_Test"));
        using (var log = Log.Capture())
        {
            // A second release of the same handle is reported as a warning and does not throw.
            registry.Release(handle);
            Assert.True(log.Contains(LogLevel.Warning, "released already"));
        }
    }

    [Fact]
    public void ATestCanHoldLoadsOpenUntilItLetsThemGo()
    {
        using var host = new TestHost();
        var registry = new AddressRegistry();
        registry.Register("SagaMapComplete", "map");
        var hold = registry.Hold("SagaMapComplete");
        var first = registry.LoadAssetAsync<string>("SagaMapComplete");
        var second = registry.LoadAssetAsync<string>("SagaMapComplete");
        // Ten frames are far more than the one that finishes an ordinary load, so it is the hold
        // that keeps both pending.
        host.Frames(10);
        Assert.False(first.IsDone);
        Assert.False(second.IsDone);
        hold.Dispose();
        // Letting go completes both loads inside Dispose, with no further frame.
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal("map", first.Result);
        // Two loads of one address count as two live handles and leave two entries in the load
        // log.
        Assert.Equal(2, registry.LiveHandles("SagaMapComplete"));
        Assert.Equal(new[] { "SagaMapComplete", "SagaMapComplete" }, registry.LoadLog);
    }

    [Fact]
    public void ALoadStillQueuedWhenTheEngineStopsFailsInsteadOfHanging()
    {
        // Not a using declaration, because disposing the host midway is the step under test.
        var host = new TestHost();
        var registry = new AddressRegistry();
        registry.Register("Config", "text value");
        var handle = registry.LoadAssetAsync<string>("Config");
        Assert.False(handle.IsDone);
        host.Dispose();
        // The task must complete, or code awaiting it would wait forever; the cancellation is kept
        // on the handle and the result reads as null.
        Assert.True(handle.Task.IsCompleted);
        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.IsType<OperationCanceledException>(handle.OperationException);
        Assert.Null(handle.Result);
    }
}
