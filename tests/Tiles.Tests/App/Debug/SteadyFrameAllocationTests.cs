#if DEBUG
using System.Numerics;
using Platform;
using Platform.Localization;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// Steady frames of the debug scenes allocate nothing on the main thread, with the pointer resting over the scene
/// (so the hover path runs) and the scenes' animations, particles and tweens stepping. Counted per frame with the
/// thread's allocation counter, on the headless host's fixed step, so the figures do not depend on timing.
/// </summary>
[Collection("Global")]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    public SteadyFrameAllocationTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static List<(int Frame, long Bytes)> AllocatingFrames(TestHost host, int frames)
    {
        var found = new List<(int, long)>();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) found.Add((host.Time.FrameCount, bytes));
        }
        return found;
    }

    [Theory]
    [InlineData(AppBootstrap.StartupScene)]
    [InlineData(UISandboxScene.Name)]
    [InlineData(AnimSandboxScene.Name)]
    [InlineData(WidgetSandboxScene.Name)]
    public void Steady_frames_of_the_engine_scenes_allocate_nothing(string scene)
    {
        using var host = new TestHost();
        LocalizationManager.Use(LocalizationContext.CreateDefault());
        host.Resize(540, 960);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(scene);
        host.PointerMove(new Vector2(270, 500));
        host.Frames(120);
        host.PointerMove(new Vector2(200, 420));
        host.Frames(60);

        var allocating = AllocatingFrames(host, 120);
        Assert.True(allocating.Count == 0, "frames that allocated: " + string.Join(", ", allocating.Select(f => $"{f.Frame}: {f.Bytes} B")));
    }

    [Fact]
    public void Steady_frames_of_the_ads_scene_allocate_only_in_the_sdks_once_a_second_bookkeeping()
    {
        using var host = new TestHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            host.Resize(540, 960);
            AdsDebugScene.PrepareHeadless();
            AppBootstrap.RegisterScenes(host.Scenes);
            host.LoadScene("AdsDebugScene");
            host.RunUntil(() => TileGameAdManager.Instance!.HasCachedInterstitial, TimeSpan.FromSeconds(10));
            host.PointerMove(host.ScreenCenterOf(host.ByText("Show interstitial")));
            host.Frames(300);

            // The status text is not formatted again while nothing it shows changes; what is left is the session's
            // end time stored once a second and the preference file written after it.
            var allocating = AllocatingFrames(host, 240);
            Assert.True(allocating.Count <= 8, "frames that allocated: " + string.Join(", ", allocating.Select(f => $"{f.Frame}: {f.Bytes} B")));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
#endif
