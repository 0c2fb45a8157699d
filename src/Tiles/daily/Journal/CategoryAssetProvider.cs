using Harborlin;
using Harborlin.AssetBundles;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>
/// Category looks from their asset bundles. A bundle in the cache is read at once; a missing one is remembered and
/// the fallback look is given meanwhile, while a loop on the engine's real-time clock fetches the missing bundles one
/// after the other (woken a second after a bundle goes missing; it costs nothing while none is) (a failure waits 10 s, 20 s, … at most 120 s before the next attempt, and the failed bundle goes
/// to the back, so the others get their turn). A bundle that arrived is read and remembered once; screens opened
/// afterwards show it.
/// </summary>
public sealed class CategoryAssetProvider : ICategoryAssetProvider, IInitializable, IDisposable
{
    public const float RetryStepSeconds = 10f;
    public const float MaxRetrySeconds = 120f;

    private readonly Dictionary<string, TileGameCategoryBundle> currentBundles = new(StringComparer.Ordinal);
    private readonly List<string> missingBundles = new();
    private readonly Func<IAssetBundleManager?> bundles;
    private readonly Lazy<TileGameCategoryBundle> fallbackBundle;
    /// <summary>How long after a look goes missing the idle loop tries it (the looks a screen asks for come together).</summary>
    public static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(1000);

    private CancellationTokenSource? stop;
    // Completed when a bundle goes missing while the loop has nothing to do: the idle loop waits on it, not on a clock.
    private TaskCompletionSource? wake;

    public CategoryAssetProvider(Func<TileGameCategoryBundle> fallback, Func<IAssetBundleManager?>? bundles = null)
    {
        fallbackBundle = new Lazy<TileGameCategoryBundle>(fallback);
        this.bundles = bundles ?? (static () => SDK.AssetBundles);
    }

    /// <summary>The ids still to load, in the order they are tried.</summary>
    public IReadOnlyList<string> MissingBundles => missingBundles;

    public TileGameCategoryBundle Fallback => fallbackBundle.Value;

    /// <summary>Load attempts made by the loop (tests follow the retries with it).</summary>
    public int Attempts { get; private set; }

    /// <summary>Raised with the id when a missing bundle has arrived.</summary>
    public event Action<string>? BundleArrived;

    /// <summary>Starts the loading loop (the project container calls it once).</summary>
    public void Initialize()
    {
        if (stop is not null) return;
        stop = new CancellationTokenSource();
        LoadMissing(stop).Forget("the journal's category looks");
    }

    public void Dispose()
    {
        stop?.Cancel();
        stop = null;
    }

    public TileGameCategoryBundle GetCategoryBundle(string? bundleId)
    {
        if (string.IsNullOrEmpty(bundleId)) return Fallback;
        if (currentBundles.TryGetValue(bundleId, out var loaded)) return loaded;
        var manager = bundles();
        if (manager is not null && IsKnown(manager, bundleId) && manager.IsBundleCached(bundleId) && manager.LoadCachedAssetBundle(bundleId) is { } cached
            && Remember(bundleId, cached) is { } look)
            return look;
        if (!missingBundles.Contains(bundleId))
        {
            missingBundles.Add(bundleId);
            wake?.TrySetResult();
        }
        return Fallback;
    }

    /// <summary>
    /// Whether the bundle manager has an address for the id (configured by the server or built in). The manager logs an
    /// error for every question about an id it does not know; a look only the server has is such an id until its
    /// configuration arrives, which is no error of an offline game.
    /// </summary>
    public static bool IsKnown(IAssetBundleManager manager, string bundleId) =>
        manager is not AssetBundleManager known || known.Config.ContainsKey(bundleId) || known.BuiltInBundles.ContainsKey(bundleId);

    /// <summary>The built-in look: the bundle shipped with the game, or a plain painted one when even that cannot be read.</summary>
    public static TileGameCategoryBundle BuiltInFallback(IAssetBundleManager? manager, string fallbackBundleId)
    {
        if (manager is not null && IsKnown(manager, fallbackBundleId) && manager.IsBundleCached(fallbackBundleId) && manager.LoadCachedAssetBundle(fallbackBundleId) is { } bundle
            && TileGameCategoryBundle.Read(bundle) is { } look)
            return look;
        Log.Warning("[Journal] The built-in category look \"" + fallbackBundleId + "\" cannot be read; a plain one stands in");
        return new TileGameCategoryBundle
        {
            BackgroundColor = UiPalette.Surface,
            TopGradientColor = UiPalette.Secondary,
            BottomGradientColor = UiPalette.SecondaryDark,
            CategoryGradientColor = [new GradientKey(0f, UiPalette.Accent), new GradientKey(1f, UiPalette.AccentDark)],
        };
    }

    private TileGameCategoryBundle? Remember(string id, Platform.Assets.AssetBundle bundle)
    {
        var look = TileGameCategoryBundle.Read(bundle);
        if (look is null)
        {
            Log.InvalidData("[Journal] The category bundle \"" + id + "\" holds no readable " + TileGameCategoryBundle.NameForAssetInBundle);
            return null;
        }
        currentBundles[id] = look;
        missingBundles.Remove(id);
        return look;
    }

    private async Task LoadMissing(CancellationTokenSource source)
    {
        var token = source.Token;
        var failures = 0;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (missingBundles.Count == 0)
                {
                    var signal = wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    await using (token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), signal))
                        await signal.Task;
                    wake = null;
                    await Wait.RealDelay(IdlePoll, token);
                    continue;
                }

                var id = missingBundles[0];
                failures++;
                Attempts++;
                Platform.Assets.AssetBundle? bundle = null;
                try
                {
                    bundle = bundles() is { } manager && IsKnown(manager, id) ? await manager.LoadAssetBundle(id) : null;
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Warning("[Journal] Loading the category bundle \"" + id + "\" failed: " + e.Message);
                }

                if (token.IsCancellationRequested) return;
                // Already read meanwhile (from the cache, by a screen): nothing to do twice.
                if (currentBundles.ContainsKey(id))
                {
                    missingBundles.Remove(id);
                    failures = 0;
                    continue;
                }
                if (bundle is not null && Remember(id, bundle) is not null)
                {
                    failures = 0;
                    BundleArrived?.Invoke(id);
                    continue;
                }

                if (missingBundles.Remove(id)) missingBundles.Add(id);
                await SDK.RetryCooldown(failures * RetryStepSeconds, MaxRetrySeconds, source);
            }
        }
        catch (OperationCanceledException)
        {
            // The provider or the engine stopped.
        }
    }
}
