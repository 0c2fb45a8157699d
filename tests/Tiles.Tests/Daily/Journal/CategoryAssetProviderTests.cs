/*
 * Exercises CategoryAssetProvider against a scripted bundle manager, on a test host whose clock
 * the tests move by hand with Advance. A lookup is answered from a cached bundle when there is
 * one; otherwise it gets the fallback, and the id joins MissingBundles for the provider's retry
 * loop. The script decides how many loads of an id fail and records each attempt, so the tests
 * read the loop's timing from the length and order of that record. Start must come before any
 * lookup or advance, because it runs Initialize inside the host.
 */
using Harborlin;
using Harborlin.AssetBundles;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.Journal;

/// <summary>Category looks: the fallback while a bundle is missing, the retry loop on the engine's clock, arrivals read once.</summary>
[Collection("Global")]
public sealed class CategoryAssetProviderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random suffix gives every
    /// test a folder of its own and its bundle files never mix with another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "catlook-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost host;
    private readonly ScriptedBundles bundles;

    /// <summary>
    /// The static state is reset before the host is built, so nothing left by an earlier test
    /// reaches it. The folder has to exist before the first bundle is written.
    /// </summary>
    public CategoryAssetProviderTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        host = new TestHost();
        bundles = new ScriptedBundles(folder);
    }

    /// <summary>
    /// The folder goes last. An IOException while deleting it is swallowed, so a file still held
    /// open leaves a temporary folder behind instead of failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// One shared instance, so the tests can tell the fallback from a loaded look by reference,
    /// whatever colours the two have.
    /// </summary>
    private static readonly TileGameCategoryBundle Fallback = new() { BackgroundColor = Color.White };

    /// <summary>
    /// Initialize runs in the host's start callback. The caller disposes the provider itself, since
    /// Dispose of the test class only knows the host.
    /// </summary>
    private CategoryAssetProvider Start()
    {
        var provider = new CategoryAssetProvider(() => Fallback, () => bundles);
        host.Start(() =>
        {
            provider.Initialize();
            return Task.CompletedTask;
        });
        return provider;
    }

    [Fact]
    public void A_cached_bundle_is_read_at_once_and_remembered()
    {
        bundles.Cache("cat_one", "#112233");
        var provider = Start();
        var look = provider.GetCategoryBundle("cat_one");
        Assert.NotSame(Fallback, look);
        // The document gives six digits; the parsed colour is opaque, so an FF alpha is appended
        // when it is written back.
        Assert.Equal("#112233FF", look.BackgroundColor.ToHex());
        Assert.NotNull(look.CategoryImage);
        // The second lookup must return the same object without another read, which the count of
        // one cached load proves. An empty id gets the fallback.
        Assert.Same(look, provider.GetCategoryBundle("cat_one"));
        Assert.Equal(1, bundles.CachedLoads);
        Assert.Same(Fallback, provider.GetCategoryBundle(""));
        provider.Dispose();
    }

    /// <summary>
    /// The attempts fall at about 1, 11, 31, 31 and 41 seconds. The advances add up to 1.1, 10.6,
    /// 11.6, 30.6, 32.1, 40.1 and 41.1 seconds, so each check stands just before or just after an
    /// attempt.
    /// </summary>
    [Fact]
    public void A_missing_look_falls_back_then_arrives_after_a_retry_on_the_engine_clock_and_the_loop_goes_on_for_the_others()
    {
        var provider = Start();
        bundles.Fail("cat_one", times: 1);
        bundles.Fail("cat_two", times: 2);
        Assert.Same(Fallback, provider.GetCategoryBundle("cat_one"));
        Assert.Same(Fallback, provider.GetCategoryBundle("cat_two"));
        // Asking again for an id that is already missing must not queue it twice, as the list
        // below shows.
        Assert.Same(Fallback, provider.GetCategoryBundle("cat_one"));
        Assert.Equal(["cat_one", "cat_two"], provider.MissingBundles);

        // Within a second the loop tries the first one; it fails and waits 10 s, the failed one going to the back.
        host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Equal(["cat_one"], bundles.Loads);
        Assert.Equal(["cat_two", "cat_one"], provider.MissingBundles);
        host.Advance(TimeSpan.FromSeconds(9.5));
        Assert.Single(bundles.Loads);

        // Second attempt (cat_two) fails again: now 20 s.
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["cat_one", "cat_two"], bundles.Loads);
        host.Advance(TimeSpan.FromSeconds(19));
        Assert.Equal(2, bundles.Loads.Count);
        host.Advance(TimeSpan.FromSeconds(1.5));
        // cat_one arrives; the count starts again, so cat_two is tried at once (its last failure) and waits 10 s.
        Assert.Equal(["cat_one", "cat_two", "cat_one", "cat_two"], bundles.Loads);
        // The look must come from the provider's own memory: a bundle delivered by LoadAssetBundle
        // is not entered among the script's cached ones.
        var arrived = provider.GetCategoryBundle("cat_one");
        Assert.NotSame(Fallback, arrived);
        Assert.Equal(["cat_two"], provider.MissingBundles);
        host.Advance(TimeSpan.FromSeconds(8));
        Assert.Equal(4, bundles.Loads.Count);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(5, bundles.Loads.Count);
        Assert.Empty(provider.MissingBundles);
        Assert.NotSame(Fallback, provider.GetCategoryBundle("cat_two"));
        // Nothing arrived is read twice, and an empty list only polls.
        Assert.Same(arrived, provider.GetCategoryBundle("cat_one"));
        host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(5, bundles.Loads.Count);
        provider.Dispose();
    }

    /// <summary>
    /// The first attempt comes at about 1 second and the clock stands at 1.1, so every later check
    /// keeps that 0.1 second margin past the moment an attempt is due.
    /// </summary>
    [Fact]
    public void The_retry_pause_is_capped_at_two_minutes()
    {
        var provider = Start();
        // More failures than the 15 attempts made here (the first plus 14 pauses), so no success
        // resets the pause.
        bundles.Fail("cat_one", times: 100);
        provider.GetCategoryBundle("cat_one");
        host.Advance(TimeSpan.FromSeconds(1.1));
        // Pauses of 10, 20, … 120 s, then 120 s again: each attempt comes exactly one pause after the one before.
        var expected = 1;
        foreach (var pause in new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 120, 120 })
        {
            // One second short of the pause the count must be unchanged; the next second brings
            // exactly one more attempt.
            host.Advance(TimeSpan.FromSeconds(pause - 1));
            Assert.Equal(expected, bundles.Loads.Count);
            host.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(++expected, bundles.Loads.Count);
        }
        provider.Dispose();
    }

    /// <summary>Bundles the test caches or lets load (after a number of failures), counting the loads.</summary>
    private sealed class ScriptedBundles(string folder) : IAssetBundleManager
    {
        /// <summary>
        /// Bundle file paths by id, filled only by Cache.
        /// </summary>
        private readonly Dictionary<string, string> cached = new(StringComparer.Ordinal);
        /// <summary>
        /// Failures still to come for each id; an id without an entry loads at the first attempt.
        /// </summary>
        private readonly Dictionary<string, int> failures = new(StringComparer.Ordinal);

        /// <summary>
        /// Ids in the order they were asked for. Failed attempts are included, which is what makes
        /// the retry times visible.
        /// </summary>
        public List<string> Loads { get; } = new();

        public int CachedLoads { get; private set; }

        public void Cache(string id, string background) => cached[id] = Write(id, background);

        public void Fail(string id, int times) => failures[id] = times;

        /// <summary>
        /// Builds a real bundle file, an image plus the JSON document that names it, so the
        /// provider's own parsing runs on it. The random part of the file name lets one id be
        /// written more than once.
        /// </summary>
        private string Write(string id, string background)
        {
            var image = new Texture(4, 4, id);
            image.Fill(new Color32(10, 20, 30));
            var document = new TileGameCategoryBundle.Document
            {
                Name = TileGameCategoryBundle.NameForAssetInBundle,
                BackgroundColor = background,
                TopGradientColor = "#FF0000",
                BottomGradientColor = "#00FF00",
                CategoryGradientColor = [new() { Time = 0f, Color = "#0000FF" }],
                CategoryImage = "image.png",
            };
            var bytes = new AssetBundleBuilder().AddTexture("image.png", image)
                .AddText(TileGameCategoryBundle.NameForAssetInBundle + ".json", JSON.Serialize(document)).Build();
            var path = Path.Combine(folder, id + "-" + Guid.NewGuid().ToString("N") + ".bundle");
            File.WriteAllBytes(path, bytes);
            return path;
        }

        public bool AutoDownload { get; set; }

        public void Init() { }

        public bool IsBundleCached(string? assetBundleId) => assetBundleId is not null && cached.ContainsKey(assetBundleId);

        public bool IsBundleFailed(string? assetBundleId) => false;

        public float BundleProgress(string? assetBundleId) => 0f;

        public float GetAssetsLoadingProgress(IReadOnlyCollection<string> assetBundleIds) => 0f;

        public Task DownloadBundle(string? assetBundleId) => Task.CompletedTask;

        /// <summary>
        /// Only a hit is counted; an unknown or null id returns null and leaves CachedLoads as it
        /// was.
        /// </summary>
        public AssetBundle? LoadCachedAssetBundle(string? assetBundleId)
        {
            if (assetBundleId is null || !cached.TryGetValue(assetBundleId, out var path)) return null;
            CachedLoads++;
            return AssetBundle.LoadFromFile(path, 0, assetBundleId + "-" + Guid.NewGuid().ToString("N"), out _);
        }

        /// <summary>
        /// Completes synchronously, so the time between attempts comes from the loop's pauses
        /// alone. With Fail(id, 2) the count goes 2, 1, 0: two calls return null and the third
        /// writes and loads a bundle.
        /// </summary>
        public Task<AssetBundle?> LoadAssetBundle(string? assetBundleId)
        {
            Loads.Add(assetBundleId!);
            if (failures.TryGetValue(assetBundleId!, out var left) && left > 0)
            {
                failures[assetBundleId!] = left - 1;
                return Task.FromResult<AssetBundle?>(null);
            }
            var path = Write(assetBundleId!, "#445566");
            return Task.FromResult(AssetBundle.LoadFromFile(path, 0, assetBundleId + "-" + Guid.NewGuid().ToString("N"), out _));
        }

        public void SetBundleLoadHighPriority(string? assetBundleId) { }

        public void AddPersistentBundle(string assetBundleId) { }

        public void RemovePersistentBundle(string assetBundleId) { }

        public void CancelDownloadAllAssetBundlesDelay() { }
    }
}
