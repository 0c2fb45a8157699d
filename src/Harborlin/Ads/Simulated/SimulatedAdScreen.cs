using Platform;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// Where the simulated networks put their ads: at most one full-screen show and any number of banners. When an
/// engine runs, a persistent canvas above every other canvas draws them and takes their taps; without one (plain
/// tests) the state is kept and driven through the show and banner objects.
/// </summary>
public static class SimulatedAdScreen
{
    /// <summary>The sorting order of the ads' canvas: above the game's canvases and the touch blocker.</summary>
    public const int CanvasSortingOrder = 32100;

    public const string ObjectName = "SimulatedAds";

    private static readonly List<SimulatedBanner> Banners = new();
    private static SimulatedShow? current;
    private static SimulatedAdScreenView? view;

    static SimulatedAdScreen() => StaticState.Register(() =>
    {
        current = null;
        view = null;
        Banners.Clear();
    });

    /// <summary>The full-screen ad on screen, if any.</summary>
    public static SimulatedShow? Current => current;

    /// <summary>The banners that are visible now.</summary>
    public static IReadOnlyList<SimulatedBanner> VisibleBanners => Banners.Where(b => b.Visible && b.Ad is not null).ToList();

    /// <summary>The drawing object, when an engine runs.</summary>
    public static SimulatedAdScreenView? View => view is { Exists: true } ? view : null;

    internal static void Present(SimulatedShow show)
    {
        current = show;
        EnsureView()?.Rebuild();
    }

    internal static void Dismiss(SimulatedShow show)
    {
        if (!ReferenceEquals(current, show)) return;
        current = null;
        View?.Rebuild();
    }

    /// <summary>The banners made and not destroyed, in the order they were made.</summary>
    internal static List<SimulatedBanner> Tracked => Banners;

    /// <summary>
    /// Keeps a new banner; with an engine running, the ad screen makes a strip for it now, hidden, so the frame its ad
    /// arrives on builds nothing.
    /// </summary>
    internal static void Track(SimulatedBanner banner)
    {
        if (!Banners.Contains(banner)) Banners.Add(banner);
        EnsureView()?.PrepareStrips(Banners.Count);
    }

    internal static void BannersChanged()
    {
        Banners.RemoveAll(IsDestroyed);
        var anyShown = false;
        foreach (var b in Banners) anyShown |= b.Visible && b.Ad is not null;
        if (anyShown) EnsureView()?.Rebuild();
        else View?.Rebuild();
    }

    private static readonly Predicate<SimulatedBanner> IsDestroyed = b => b.Destroyed;

    private static SimulatedAdScreenView? EnsureView()
    {
        if (View is { } existing) return existing;
        if (Engine.Current is null) return null;
        var canvas = Ui.Canvas(ObjectName, CanvasSortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        view = canvas.GameObject.AddComponent<SimulatedAdScreenView>();
        return view;
    }
}
