using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>A banner strip of the simulated network.</summary>
public sealed class SimulatedBanner
{
    private readonly SimulatedAdNetwork network;
    private bool visible;

    internal SimulatedBanner(SimulatedAdNetwork network, string adUnit, BannerPosition position)
    {
        this.network = network;
        AdUnit = adUnit;
        Position = position;
        SimulatedAdScreen.Track(this);
        Request();
    }

    private void Request() => network.Load(SimulatedAdKind.Banner, AdUnit, answerLoaded ??= ad =>
    {
        if (Destroyed) return;
        Ad = ad;
        Loaded?.Invoke(ad);
        SimulatedAdScreen.BannersChanged();
    }, answerFailed ??= code =>
    {
        if (!Destroyed) LoadFailed?.Invoke(code);
    });

    // The answer callbacks, made at the first load.
    private Action<SimulatedAd>? answerLoaded;
    private Action<int>? answerFailed;

    /// <summary>
    /// After a failed load, asks the network again once <paramref name="seconds"/> real seconds have passed, unless the
    /// banner was destroyed or has an ad by then (as a mediation SDK does with its own banners).
    /// </summary>
    internal async Task RetryAfter(float seconds)
    {
        await Wait.RealSeconds(Math.Max(0f, seconds));
        if (!Destroyed && Ad is null) Request();
    }

    public string AdUnit { get; }

    /// <summary>Top for <see cref="BannerPosition.Top"/>, the bottom for anything else.</summary>
    public BannerPosition Position { get; }

    public bool AtTop => Position == BannerPosition.Top;

    public SimulatedAd? Ad { get; private set; }

    public bool Destroyed { get; private set; }

    public bool Visible
    {
        get => visible && !Destroyed;
        set
        {
            visible = value;
            SimulatedAdScreen.BannersChanged();
        }
    }

    public event Action<SimulatedAd>? Loaded;
    public event Action<int>? LoadFailed;
    public event Action<SimulatedAd>? Clicked;

    public void Click()
    {
        if (Visible && Ad is { } ad) Clicked?.Invoke(ad);
    }

    public void Destroy()
    {
        Destroyed = true;
        SimulatedAdScreen.BannersChanged();
    }

    public string NetworkName => network.Name;
}
