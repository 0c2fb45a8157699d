/*
 * Takes asset bundles through configuration, download, cache, loading and deletion against a local
 * peer that serves the files. The manager works with bundle ids from the init call's
 * configuration, and the loader works with addresses and owns the disk cache. A typical test puts
 * files on the peer, passes a configuration to HandleInitCall, and runs f.Loop until the
 * asynchronous work is done; then it looks at the cache, the peer's requests and the logged
 * events. Restart swaps in a new loader and manager over the same stored data, so what they still
 * know must have been saved.
 */
using GameServerPeer;
using Harborlin.Analytics;
using Harborlin.AssetBundles;
using Harborlin.GameServer;
using Harborlin.Tests.Support;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Xunit;

namespace Harborlin.Tests.AssetBundles;

/// <summary>
/// Filled from the JSON text in the bundle, so the property names have to match the keys that
/// Bundle writes.
/// </summary>
public sealed class ThemeTemplate
{
    public string? Name { get; set; }
    public int Tiles { get; set; }
}

[Collection("Global")]
public sealed class AssetBundleTests : IDisposable
{
    private readonly PeripheryFixture f = new();
    /// <summary>
    /// Both fields are replaced by Restart, so a test must reach them through the field and not
    /// keep an older instance.
    /// </summary>
    private AssetBundleLoader loader;
    private AssetBundleManager manager;

    public AssetBundleTests()
    {
        // Switched on because the tests look for messages in f.LogSink; Restart has to do it again
        // after its reset.
        SDK.Settings.DebugLogsEnabled = true;
        (loader, manager) = NewService();
    }

    public void Dispose() => f.Dispose();

    private (AssetBundleLoader, AssetBundleManager) NewService()
    {
        // The analytics and the client are passed as functions and looked up at each use, not
        // fixed at construction.
        var newLoader = new AssetBundleLoader(analytics: () => f.Server.Analytics);
        // With AutoDownload off an init call only updates the configuration, so the peer sees just
        // the downloads a test asks for.
        return (newLoader, new AssetBundleManager(newLoader, () => f.Client) { AutoDownload = false });
    }

    /// <summary>A new process on the same data folder and preferences.</summary>
    private void Restart()
    {
        // The reset comes first, as it would wipe the remote configuration and settings made
        // below. Init then reads back the stored bundle configuration.
        StaticState.ResetAll();
        SDK.RemoteConfig = new RemoteConfig(() => "{}");
        SDK.Settings.DebugLogsEnabled = true;
        (loader, manager) = NewService();
        manager.Init();
    }

    /// <summary>
    /// Builds a small bundle with a one-colour icon and a JSON template. A different name or colour
    /// changes the bytes and with them the hash, which is how tests make two versions of one
    /// bundle.
    /// </summary>
    private static byte[] Bundle(string themeName, Color32 pixel)
    {
        var icon = new Texture(2, 2, "icon");
        icon.Fill(pixel);
        return new AssetBundleBuilder()
            .AddTexture("textures/icon.png", icon)
            .AddText("templates/theme.json", "{\"Name\":\"" + themeName + "\",\"Tiles\":3}")
            .Build();
    }

    private string Url(string path) => f.Peer.Url(path).ToString();

    /// <summary>
    /// Gives the configuration the shape the server sends: each id maps to an object with a url.
    /// Without arguments the configuration is empty, which is not the same as a response that has
    /// none.
    /// </summary>
    private static InitCallResponse InitWith(params (string Id, string Url)[] bundles)
    {
        var config = new JObject();
        foreach (var (id, url) in bundles) config[id] = new JObject { ["url"] = url };
        return new InitCallResponse { AssetBundleConfig = config };
    }

    /// <summary>
    /// Each cached version has its own folder named by its hash, so the folder names are the
    /// versions. A missing bundle folder counts as no versions, where GetDirectories would throw.
    /// </summary>
    private string[] CacheVersions(string bundleName) =>
        Directory.Exists(loader.Cache.BundleFolder(bundleName)) ? Directory.GetDirectories(loader.Cache.BundleFolder(bundleName)!).Select(d => Path.GetFileName(d)).ToArray() : [];

    /// <summary>
    /// Starts the load on the loop and runs the loop until it ends, so tests can treat it as a
    /// plain call. The result is null when the bundle cannot be had.
    /// </summary>
    private AssetBundle? Load(string id) => f.Loop.Await(f.Loop.StartCall(() => manager.LoadAssetBundle(id)));

    /// <summary>
    /// The stage (start, complete or fail) is the argument value of one shared event name.
    /// </summary>
    private IEnumerable<Event> BundleEvents(string stage) =>
        f.Server.Analytics.Named(AnalyticEvents.AssetBundleLoad).Where(e => e.ArgumentValue == stage);

    [Fact]
    public void A_bundle_from_the_init_calls_configuration_downloads_against_its_manifest_and_is_reused_after_a_restart()
    {
        var bytes = Bundle("forest", new Color32(10, 200, 30));
        f.Peer.AddBundle("/bundles/theme_forest", bytes);
        // The configuration is placed on the peer, so in this test it arrives through a real init
        // call and not through HandleInitCall directly.
        f.Peer.AssetBundleConfig = new JObject { ["theme"] = new JObject { ["url"] = Url("/bundles/theme_forest") } };
        // Init goes before the server start, so the manager is ready when the init call's response
        // arrives.
        manager.Init();
        f.Server.StartAndSucceed();

        var bundle = Load("theme")!;
        Assert.Equal(new Color32(10, 200, 30), bundle.LoadAsset<Texture>("textures/icon")!.GetPixel(0, 0));
        Assert.Equal("forest", bundle.LoadAsset<ThemeTemplate>("templates/theme")!.Name);
        // The manifest is fetched first because the download is checked against it. The GET filter
        // leaves out the other requests of the start.
        Assert.Equal(["/bundles/theme_forest.manifest", "/bundles/theme_forest"], f.Peer.Requests.Where(r => r.Method == "GET").Select(r => r.Path));
        Assert.Equal([Hash128.Of(bytes).ToString()], CacheVersions("theme_forest"));
        Assert.Equal(1f, manager.BundleProgress("theme"));
        Assert.Single(BundleEvents("start"));
        Assert.Single(BundleEvents("complete"));
        // A bundle that is already loaded is handed out again as the same object.
        Assert.Same(bundle, manager.LoadCachedAssetBundle("theme"));

        Restart();
        // Noted here so that the check further down can show that the reload after the restart
        // came from disk alone.
        var requests = f.Peer.RequestCount;
        Assert.True(manager.IsBundleCached("theme"));
        // A bundle of the same name that someone else loaded is unloaded first.
        var elsewhere = AssetBundle.LoadFromFile(loader.Cache.DataPath("theme_forest", Hash128.Of(bytes))!, 0, "theme_forest", out _)!;
        var reloaded = manager.LoadCachedAssetBundle("theme")!;
        Assert.Equal("forest", reloaded.LoadAsset<ThemeTemplate>("templates/theme")!.Name);
        Assert.True(f.LogSink.Contains(LogLevel.Error, "[HRLSDK][AssetBundles] Asset bundle \"theme_forest\" was previously loaded, unloading silently"));
        Assert.False(elsewhere.IsLoaded);
        Assert.Equal(requests, f.Peer.RequestCount);

        // A new address for the id: the entry is replaced without deleting; the old version goes after the new download.
        var second = Bundle("forest-2", new Color32(1, 2, 3));
        f.Peer.AddBundle("/v2/theme_forest", second);
        // The last part of an address names the cache folder, so both addresses share theme_forest
        // and their versions differ only by hash.
        manager.HandleInitCall(InitWith(("theme", Url("/v2/theme_forest"))));
        Assert.Equal([Hash128.Of(bytes).ToString()], CacheVersions("theme_forest"));
        Assert.Equal("forest-2", Load("theme")!.LoadAsset<ThemeTemplate>("theme")!.Name);
        Assert.Equal([Hash128.Of(second).ToString()], CacheVersions("theme_forest"));
    }

    /// <summary>
    /// Pairs each kind of bad download with a piece of the message that must be logged for it.
    /// </summary>
    public static TheoryData<string, string> RefusedDownloads => new()
    {
        { "crc", "CRC mismatch" },
        { "entry", "not a readable bundle: entry \"../../escape.png\" refused" },
        { "no-manifest", "[HRLSDK][AssetBundles] Failed to load manifest for asset bundle" },
        { "no-bundle", "http error: True" },
        { "empty-name", "cannot name a cache folder" },
    };

    [Theory]
    [MemberData(nameof(RefusedDownloads))]
    public void A_download_that_does_not_check_out_fails_and_leaves_the_cache_untouched(string kind, string logged)
    {
        var good = Bundle("forest", new Color32(0, 0, 0));
        var path = "/bundles/" + kind;
        // The no-manifest kind needs no case: nothing is served for it, so the request for the
        // manifest already fails.
        switch (kind)
        {
            case "crc":
                // The served bytes are those of another bundle than the manifest describes, so the
                // checksum comparison must fail.
                f.Peer.AddFile(path, Bundle("other", new Color32(9, 9, 9)));
                f.Peer.AddFile(path + ".manifest", AssetBundleBuilder.ManifestFor(good), "text/plain");
                break;
            case "entry":
                // The manifest matches this bundle, so the checksum passes and the refusal comes
                // from the entry name that leads out of the folder.
                f.Peer.AddBundle(path, new AssetBundleBuilder().AddText("ok.json", "{}").Add("../../escape.png", [1]).Build());
                break;
            case "no-bundle":
                // The manifest is there but the bundle is not, which moves the failure to the
                // second request.
                f.Peer.AddFile(path + ".manifest", AssetBundleBuilder.ManifestFor(good), "text/plain");
                break;
            case "empty-name":
                // An address that ends in a slash has no last part, so there is nothing to name a
                // cache folder with.
                path = "/bundles/";
                f.Peer.AddFile("/bundles/.manifest", AssetBundleBuilder.ManifestFor(good), "text/plain");
                break;
        }
        manager.HandleInitCall(InitWith(("id", Url(path))));

        Assert.Null(Load("id"));
        Assert.True(manager.IsBundleFailed("id"));
        Assert.False(manager.IsBundleCached("id"));
        Assert.True(f.LogSink.Contains(logged));
        // Counts files and not folders, since an attempt may leave the cache folder itself behind
        // or never create it.
        Assert.Empty(Directory.Exists(loader.Cache.Root) ? Directory.GetFiles(loader.Cache.Root, "*", SearchOption.AllDirectories) : []);
        // Searches the fixture's whole folder, because a path with two steps up would land outside
        // the bundle's own folder.
        Assert.Empty(Directory.GetFiles(f.Root, "escape.png", SearchOption.AllDirectories));
        Assert.Single(BundleEvents("fail"));

        // Failed until the next request, which starts afresh.
        Assert.True(manager.IsBundleFailed("id"));
        // The last checks need a download that gets under way, so the address without a name is
        // left out of them.
        if (kind == "empty-name") return;
        // Started but not awaited: the new attempt is still running, and that alone must clear the
        // failed state.
        Assert.False(f.Loop.Start(() => manager.DownloadBundle("id")).IsCompleted);
        Assert.False(manager.IsBundleFailed("id"));
    }

    [Fact]
    public void Bundles_download_one_at_a_time_in_queue_order_and_a_bundle_moved_up_goes_next()
    {
        foreach (var name in new[] { "a", "b", "c" }) f.Peer.AddBundle("/q/" + name, Bundle(name, new Color32(1, 1, 1)));
        manager.HandleInitCall(InitWith(("a", Url("/q/a")), ("b", Url("/q/b")), ("c", Url("/q/c"))));

        // All requests are made within one loop call, so the queue is complete before the first
        // download can move on.
        var tasks = f.Loop.StartCall(() =>
        {
            var a = manager.DownloadBundle("a");
            var b = manager.DownloadBundle("b");
            var c = manager.DownloadBundle("c");
            // Asking again for a queued bundle returns the task already there and adds no second
            // download.
            Assert.Same(b, manager.DownloadBundle("b"));
            manager.SetBundleLoadHighPriority("c");
            // The tasks are wrapped in an array, so awaiting this call does not wait for the
            // downloads, and the queue can still be inspected.
            return Task.FromResult(new[] { a, b, c });
        });
        var all = f.Loop.Await(tasks);
        // Bundle a is at the head already and keeps its place; raising c only moves it in front of
        // b.
        Assert.Equal([Url("/q/a"), Url("/q/c"), Url("/q/b")], loader.QueuedUrls);
        f.Loop.Await(Task.WhenAll(all));

        Assert.Equal(["/q/a.manifest", "/q/a", "/q/c.manifest", "/q/c", "/q/b.manifest", "/q/b"], f.Peer.Requests.Select(r => r.Path));
        // The peer's highest number of simultaneous requests is one, so neither bundles nor
        // manifests overlap.
        Assert.Equal(1, f.Peer.MaxInFlight);
        Assert.True(manager.IsBundleCached("b"));
        Assert.Equal(1f, manager.GetAssetsLoadingProgress(["a", "b", "c"]));
    }

    [Fact]
    public void A_bundle_removed_from_the_cache_since_its_download_is_fetched_again_with_a_fresh_completion()
    {
        var bytes = Bundle("forest", new Color32(5, 5, 5));
        f.Peer.AddBundle("/b/theme", bytes);
        manager.HandleInitCall(InitWith(("theme", Url("/b/theme"))));
        Assert.NotNull(Load("theme"));

        // The data file goes behind the engine's back: still reported cached, but the cached load gives none.
        manager.LoadCachedAssetBundle("theme")!.Unload(true);
        var dataPath = loader.Cache.DataPath("theme", Hash128.Of(bytes))!;
        File.Delete(dataPath);
        Assert.True(manager.IsBundleCached("theme"));
        Assert.Null(manager.LoadCachedAssetBundle("theme"));
        // The reason names the step that failed: here the missing file, further down the load of a
        // damaged one.
        Assert.Equal("File.Exists", f.Server.Analytics.Named(AssetBundleLoader.LoadCachedFailedEvent).Single().PayloadString!["reason"]);

        // Damaged data fails the CRC check of the cached load.
        File.WriteAllBytes(dataPath, [1, 2, 3]);
        Assert.Null(manager.LoadCachedAssetBundle("theme"));
        Assert.Equal("AssetBundle.LoadFromFile", f.Server.Analytics.Named(AssetBundleLoader.LoadCachedFailedEvent).Last().PayloadString!["reason"]);
        Assert.True(f.LogSink.Contains(LogLevel.Error, "[HRLSDK][AssetBundles] Failed to load asset bundle \"theme\" from file at path: \"" + dataPath + "\""));

        // Removed from the cache: a new request queues it again and does not report done while it downloads.
        Assert.True(loader.Cache.ClearAllCachedVersions("theme"));
        // Holds back the peer's answer, so the state in the middle of the download can be
        // inspected.
        var gate = new Gate();
        f.Peer.Enqueue(new Fault.Hold(gate) { PathFilter = "/b/theme" });
        var download = f.Loop.Start(() => manager.DownloadBundle("theme"));
        // While the new download runs, the earlier completion must not show through: the task is
        // open, no bundle is given and progress is back at 0.
        Assert.False(download.IsCompleted);
        Assert.Null(manager.LoadCachedAssetBundle("theme"));
        Assert.Equal(0f, manager.BundleProgress("theme"));
        // Waits until the request has really reached the gate; only then does opening it release
        // the download.
        f.Loop.RunUntil(() => gate.Reached);
        gate.Open();
        f.Loop.Await(download);
        Assert.Equal(5, manager.LoadCachedAssetBundle("theme")!.LoadAsset<Texture>("icon")!.GetPixel(0, 0).R);
    }

    /// <summary>
    /// Puts a bundle in the state a finished download leaves: a manifest entry under the address
    /// and the data under name and hash. Both must come from the same bytes, because a cached load
    /// finds the file by the hash and checks it by the CRC.
    /// </summary>
    private void PutInCache(string url, byte[] bytes)
    {
        var hash = Hash128.Of(bytes);
        AssetBundleManifestManager.Cache[url] = new AssetBundleManifestManager.ManifestData { CRC = Crc32.Compute(bytes), Hash = hash.ToString() };
        loader.Cache.Store(AssetBundleLoader.NameOf(url), hash, Crc32.Compute(bytes), bytes);
    }

    [Fact]
    public void Bundles_that_leave_the_configuration_are_deleted_unless_persistent()
    {
        var bytes = Bundle("x", new Color32(0, 0, 0));
        foreach (var id in new[] { "kept", "dropped", "pinned" }) PutInCache(Url("/c/" + id), bytes);
        manager.HandleInitCall(InitWith(("kept", Url("/c/kept")), ("dropped", Url("/c/dropped")), ("pinned", Url("/c/pinned"))));
        // Marked before the second init call, which no longer lists the bundle and would delete it
        // otherwise.
        manager.AddPersistentBundle("pinned");

        manager.HandleInitCall(InitWith(("kept", Url("/c/kept"))));

        Assert.Equal(["kept", "pinned"], manager.Config.Keys.Order());
        Assert.True(manager.IsBundleCached("kept"));
        Assert.True(manager.IsBundleCached("pinned"));
        // Asked of the loader by address, because the manager no longer knows the id and would
        // answer false for that reason alone.
        Assert.False(loader.IsBundleCached(Url("/c/dropped")));
        Assert.Null(AssetBundleManifestManager.GetManifestCached(Url("/c/dropped")));
        Assert.True(f.LogSink.Contains("[HRLSDK][AssetBundles] Deleting asset bundle \"dropped\""));
        Assert.Equal("complete", f.Server.Analytics.Named(AnalyticEvents.AssetBundleDelete).Single().ArgumentValue);

        Restart();
        // No init call has come since the restart, so the configuration and the persistent ids
        // were read from storage.
        Assert.Equal(["kept", "pinned"], manager.Config.Keys.Order());
        Assert.Equal(["pinned"], manager.PersistentBundleIds);
        // Without its protection, pinned is treated like any bundle missing from the next init
        // call and drops out of the configuration.
        manager.RemovePersistentBundle("pinned");
        manager.HandleInitCall(InitWith(("kept", Url("/c/kept"))));
        Assert.Equal(["kept"], manager.Config.Keys);
        // An init call without a configuration changes nothing.
        manager.HandleInitCall(new InitCallResponse());
        Assert.Equal(["kept"], manager.Config.Keys);
    }

    /// <summary>Serves built-in files by name, as the app's embedded resources would.</summary>
    private sealed class BuiltInFiles(Dictionary<string, byte[]> files) : IResourceProvider
    {
        /// <summary>
        /// Answers only for a known path asked for as exactly TextAsset; otherwise it returns false
        /// with a null asset.
        /// </summary>
        public bool TryLoad(string path, Type type, out object? asset)
        {
            asset = files.TryGetValue(path, out var bytes) && type == typeof(TextAsset) ? new TextAsset(path, bytes) : null;
            return asset is not null;
        }
    }

    [Fact]
    public void Built_in_bundles_count_as_cached_load_from_memory_survive_init_calls_and_yield_to_a_cached_server_version()
    {
        Resources.AddProvider(new BuiltInFiles(new() { ["Bundles/season_a.bundle"] = Bundle("built-in", new Color32(9, 9, 9)) }));
        // Only season_a has a file behind it. The missing and escape entries are listed but can't
        // be loaded, and remote is turned away because its address does not use resources.
        manager.AddBuiltInBundles(new AssetBundleConfig
        {
            ["season_a"] = new() { Url = "resources://Bundles/season_a.bundle" },
            ["missing"] = new() { Url = "resources://Bundles/missing.bundle" },
            ["remote"] = new() { Url = Url("/c/remote") },
            ["escape"] = new() { Url = "resources://../secret.bundle" },
        });
        Assert.Equal(["escape", "missing", "season_a"], manager.BuiltInBundles.Keys.Order());
        Assert.True(f.LogSink.Contains("Built-in bundle \"remote\" must have a \"resources://\" address"));

        Assert.True(manager.IsBundleCached("season_a"));
        Assert.False(manager.IsBundleCached("missing"));
        Assert.False(manager.IsBundleCached("escape"));
        // A built-in bundle counts as fully loaded without a download, which the request count of
        // 0 below confirms.
        Assert.Equal(1f, manager.BundleProgress("season_a"));
        Assert.False(manager.IsBundleFailed("season_a"));
        Assert.Equal("built-in", Load("season_a")!.LoadAsset<ThemeTemplate>("theme")!.Name);
        Assert.Equal(0, f.Peer.RequestCount);

        // An init call without the id keeps it; a server version of the id is used once it is cached.
        manager.HandleInitCall(InitWith(("other", Url("/c/other"))));
        Assert.True(manager.IsBundleCached("season_a"));
        f.Peer.AddBundle("/c/season_a", Bundle("server", new Color32(1, 1, 1)));
        // The server version is now configured but not yet cached, so the id still counts as
        // cached through its built-in copy.
        manager.HandleInitCall(InitWith(("season_a", Url("/c/season_a"))));
        Assert.True(manager.IsBundleCached("season_a"));
        // Unloads the built-in copy first; as long as it was loaded, the next request could return
        // the same object instead of the server version.
        manager.LoadCachedAssetBundle("season_a")!.Unload(false);
        // Fetches through the loader by address, which fills the cache without the manager's
        // queue. The returned true only gives the awaited call a value.
        f.Loop.Await(f.Loop.StartCall(async () => { await loader.LoadAssetBundleToCache(Url("/c/season_a")); return true; }));
        Assert.Equal("server", manager.LoadCachedAssetBundle("season_a")!.LoadAsset<ThemeTemplate>("theme")!.Name);
    }

    [Fact]
    public void The_download_of_all_bundles_waits_the_remote_delay_once_and_can_skip_it()
    {
        // The delay of 30 seconds has to be configured before the init calls that read it.
        SDK.RemoteConfig = new RemoteConfig(() => "{\"autoloading_assets_delay\":30}");
        f.Peer.AddBundle("/d/one", Bundle("one", new Color32(0, 0, 0)));
        manager.AutoDownload = false;
        // With AutoDownload off no delay begins, even though one is configured.
        manager.HandleInitCall(InitWith(("one", Url("/d/one"))));
        Assert.False(manager.IsDownloadAllDelayed);

        manager.AutoDownload = true;
        manager.HandleInitCall(InitWith(("one", Url("/d/one"))));
        // A repeated init call neither adds a second timer nor lengthens the one that is running.
        manager.HandleInitCall(InitWith(("one", Url("/d/one"))));
        Assert.True(manager.IsDownloadAllDelayed);
        Assert.Equal(TimeSpan.FromSeconds(30), f.Loop.NextTimer!.Length);
        Assert.Equal(1, f.Loop.PendingTimers);
        f.Loop.AdvanceSeconds(29);
        // Lets the loop run for a moment, so a download begun too early would show up as a
        // request.
        f.Loop.RunFor(0.05);
        Assert.Equal(0, f.Peer.RequestCount);
        // Completes the 30 seconds, after which the download starts by itself.
        f.Loop.AdvanceSeconds(1);
        f.Loop.RunUntil(() => manager.IsBundleCached("one"));
        Assert.False(manager.IsDownloadAllDelayed);
        Assert.False(f.LogSink.Contains("Skip delay"));

        f.Peer.AddBundle("/d/two", Bundle("two", new Color32(0, 0, 0)));
        manager.HandleInitCall(InitWith(("one", Url("/d/one")), ("two", Url("/d/two"))));
        // Brings the second bundle in without the clock being moved by another 30 seconds.
        manager.CancelDownloadAllAssetBundlesDelay();
        f.Loop.RunUntil(() => manager.IsBundleCached("two"));
        Assert.True(f.LogSink.Contains("[HRLSDK][AssetBundles] Skip delay. Start download all asset bundles now"));
    }

    [Fact]
    public void Invalid_ids_get_neutral_answers_and_progress_is_the_mean()
    {
        var bytes = Bundle("x", new Color32(0, 0, 0));
        // Ready is placed straight into the cache, while waiting is only configured; no download
        // is needed for either.
        PutInCache(Url("/p/ready"), bytes);
        manager.HandleInitCall(InitWith(("ready", Url("/p/ready")), ("waiting", Url("/p/waiting"))));
        Assert.NotNull(manager.LoadCachedAssetBundle("ready"));

        // Empty, null and unknown ids share one set of answers: not cached, failed, progress 0, no
        // bundle, and a download task that is complete at once. None of them throws.
        foreach (var id in new[] { "", null, "unknown" })
        {
            Assert.False(manager.IsBundleCached(id));
            Assert.True(manager.IsBundleFailed(id));
            Assert.Equal(0f, manager.BundleProgress(id));
            Assert.Null(manager.LoadCachedAssetBundle(id));
            Assert.Null(Load(id!));
            Assert.True(manager.DownloadBundle(id).IsCompleted);
        }
        Assert.True(f.LogSink.Contains(LogLevel.Error, "[HRLSDK][AssetBundles] Bundle id \"unknown\" is not present in config"));
        Assert.Equal(0.5f, manager.GetAssetsLoadingProgress(["ready", "waiting"]));
        // An unknown id counts as 0 but is still part of the divisor: (1 + 0 + 0) / 3, compared to
        // five decimals.
        Assert.Equal(1f / 3, manager.GetAssetsLoadingProgress(["ready", "waiting", "unknown"]), 5);
        // An empty list counts as complete, so a caller waiting for no bundles is not held up.
        Assert.Equal(1f, manager.GetAssetsLoadingProgress([]));
        Assert.Equal(0, f.Peer.RequestCount);
    }

    /// <summary>
    /// Line endings, spacing and the case of the hash don't matter, and the hash comes out in lower
    /// case. An unreadable CRC becomes 0 and the hash is kept, but a CRC on the wrong line, a
    /// malformed hash or too few lines reject the whole text.
    /// </summary>
    [Theory]
    [InlineData("v1\nCRC: 123\nx\ny\nz\n    Hash: 00112233445566778899aabbccddeeff\n", 123u, "00112233445566778899aabbccddeeff")]
    [InlineData("v1\r\nCRC: 77\r\nx\r\ny\r\nz\r\nHash:00112233445566778899AABBCCDDEEFF\r\n", 77u, "00112233445566778899aabbccddeeff")]
    [InlineData("v1\nCRC: twelve\nx\ny\nz\nHash: 00112233445566778899aabbccddeeff", 0u, "00112233445566778899aabbccddeeff")]
    [InlineData("v1\nx\nCRC: 123\ny\nz\nHash: 00112233445566778899aabbccddeeff", null, null)]
    [InlineData("v1\nCRC: 123\nx\ny\nz\nHash: not-a-hash", null, null)]
    [InlineData("CRC: 1\nCRC: 1\nHash: 00112233445566778899aabbccddeeff", null, null)]
    public void Manifest_texts_are_read_from_lines_two_and_six(string text, uint? crc, string? hash)
    {
        var data = AssetBundleManifestManager.Parse(text, "http://127.0.0.1/bundle");
        // A rejected text gives null data, so both expectations are null; that differs from the
        // row where the CRC is 0 and the hash is still read.
        Assert.Equal(crc, data?.CRC);
        Assert.Equal(hash, data?.Hash);
    }
}
