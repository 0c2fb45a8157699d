/*
 * Checks how AddressablesManager keeps, shares, retries and releases loaded assets. The
 * constructor installs a fresh AddressRegistry behind Addressables before creating the manager.
 * Tests register objects, load them through the manager, and compare the results with the
 * registry's LoadLog, which counts load attempts, and LiveHandles, which counts handles not yet
 * released. Asynchronous loads are started on the TestHost and finish as it runs frames.
 */
using Platform;
using Platform.Assets;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

public sealed class AddressablesManagerTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly AddressRegistry registry = new();
    private readonly AddressablesManager manager;

    public AddressablesManagerTests()
    {
        Addressables.Use(registry);
        manager = new AddressablesManager();
    }

    public void Dispose()
    {
        Addressables.Use(null);
        host.Dispose();
    }

    // Flows run on the loop, as the game's do.
    private T? Run<T>(Func<Task<T?>> flow) where T : class => host.RunUntilComplete(host.Start(flow));

    /// <summary>
    /// Tests compare instances with Assert.Same, so what matters is getting the registered object
    /// back, not an equal one.
    /// </summary>
    private sealed class Asset(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void ALoadIsKeptUntilItsAddressIsUnloaded()
    {
        var asset = new Asset("tutorial");
        registry.Register("Screen_MainGameTutorial", asset, guid: "guid-1");

        Assert.Same(asset, manager.LoadAsset<Asset>("Screen_MainGameTutorial"));
        Assert.Same(asset, Run(() => manager.LoadAssetAsync<Asset>("Screen_MainGameTutorial")));
        Assert.Same(asset, manager.LoadAssetReference<Asset>(new AssetReference("guid-1")));
        // A type the object is not gives null and keeps the entry.
        Assert.Null(manager.LoadAsset<string>("Screen_MainGameTutorial"));
        // The blocking, asynchronous and by-guid loads and the mistyped one share a single entry,
        // because the guid resolves to the same address.
        Assert.Equal(["Screen_MainGameTutorial"], registry.LoadLog);
        Assert.Equal(1, registry.LiveHandles("Screen_MainGameTutorial"));

        manager.UnloadAsset("Screen_MainGameTutorial");
        Assert.Equal(0, registry.LiveHandles("Screen_MainGameTutorial"));
        // Unloading an address that is no longer held must be harmless. The next load goes back to
        // the registry, taking the log from one entry to two.
        manager.UnloadAsset("Screen_MainGameTutorial");
        Assert.Same(asset, manager.LoadAsset<Asset>("Screen_MainGameTutorial"));
        Assert.Equal(2, registry.LoadLog.Count);

        // Resolves the address in a later frame, on the loop.
        host.Start(() =>
        {
            manager.UnloadAsset<Asset>(new AssetReference("guid-1"));
            return Task.CompletedTask;
        });
        // No frame has run since the unload was requested, so the handle is still live.
        Assert.Equal(1, registry.LiveHandles("Screen_MainGameTutorial"));
        host.Frames(3);
        Assert.Equal(0, registry.LiveHandles("Screen_MainGameTutorial"));
    }

    [Fact]
    public void AFailedLoadIsWarnedAboutAndTriedAgain()
    {
        // Nothing is registered yet, so the load gives null and a warning. The failure must not be
        // cached, or the load after Register would fail too.
        Assert.Null(manager.LoadAsset<Asset>("Tutorial_Pointer"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Couldn't get object at Tutorial_Pointer"));
        Assert.Null(Run(() => manager.LoadAssetAsync<Asset>("Tutorial_Pointer")));

        var pointer = new Asset("pointer");
        registry.Register("Tutorial_Pointer", pointer);
        Assert.Same(pointer, manager.LoadAsset<Asset>("Tutorial_Pointer"));
        // Two failed attempts and one success make three entries: failures are logged as well.
        Assert.Equal(3, registry.LoadLog.Count);

        // An unknown guid fails while its address is being looked up, which has a warning of its
        // own.
        Assert.Null(Run(() => manager.LoadAssetReferenceAsync<Asset>(new AssetReference("no-such-guid"))));
        Assert.True(host.Log.Contains(LogLevel.Warning, "Couldn't get address for object no-such-guid"));
    }

    [Fact]
    public void OverlappingLoadsShareOneHandle()
    {
        var asset = new Asset("unlock");
        registry.Register("Screen_PowerupUnlocked", asset);
        Task<Asset?> first, second;
        // The hold keeps the first load pending, so the second one starts while it is still in
        // flight.
        using (registry.Hold("Screen_PowerupUnlocked"))
        {
            first = host.Start(() => manager.LoadAssetAsync<Asset>("Screen_PowerupUnlocked"));
            second = host.Start(() => manager.LoadAssetAsync<Asset>("Screen_PowerupUnlocked"));
            host.Frames(2);
            Assert.False(first.IsCompleted);
        }
        Assert.Same(asset, host.RunUntilComplete(first));
        Assert.Same(asset, host.RunUntilComplete(second));
        Assert.Same(asset, manager.LoadAsset<Asset>("Screen_PowerupUnlocked"));
        Assert.Equal(["Screen_PowerupUnlocked"], registry.LoadLog);

        // A blocking load joins a pending one too, and one unload frees everything.
        manager.UnloadAsset("Screen_PowerupUnlocked");
        using (registry.Hold("Screen_PowerupUnlocked"))
        {
            var waiting = host.Start(() => manager.LoadAssetAsync<Asset>("Screen_PowerupUnlocked"));
            // Returns the asset although the hold is still in place, and the waiting load then
            // completes inside the same scope.
            Assert.Same(asset, manager.LoadAsset<Asset>("Screen_PowerupUnlocked"));
            Assert.Same(asset, host.RunUntilComplete(waiting));
        }
        // One entry comes from the first half and one from the pair of loads that joined here.
        Assert.Equal(2, registry.LoadLog.Count);
        Assert.Equal(1, registry.LiveHandles("Screen_PowerupUnlocked"));
        // Handles are not counted per caller: two loads shared this one, and a single unload
        // brings it to zero.
        manager.UnloadAsset("Screen_PowerupUnlocked");
        Assert.Equal(0, registry.LiveHandles("Screen_PowerupUnlocked"));
    }
}
