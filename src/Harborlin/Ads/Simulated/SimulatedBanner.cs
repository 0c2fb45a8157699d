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

    private void Request()
    {
        DropPaintedAhead();
        var expected = network.LoadExpectingCreative(SimulatedAdKind.Banner, AdUnit, answerLoaded ??= ad =>
        {
            if (Destroyed) return;
            Ad = ad;
            Loaded?.Invoke(ad);
            SimulatedAdScreen.BannersChanged();
        }, answerFailed ??= code =>
        {
            if (!Destroyed) LoadFailed?.Invoke(code);
        });
        // The strip of the creative the fill is expected to carry is painted while the load waits, off the main thread,
        // so the frame the banner arrives on does not paint it.
        if (expected is { } hash && !Destroyed && Ad is null) paintedAhead = SimulatedAdScreenView.PaintStripAhead(hash);
    }

    private CreativePaintedAhead? paintedAhead;

    /// <summary>The strip painted ahead for the banner's load, if any (tests).</summary>
    internal CreativePaintedAhead? PaintedAhead => paintedAhead;

    /// <summary>Takes the strip painted ahead (its drawing is made with the banner's first build).</summary>
    internal CreativePaintedAhead? TakePaintedAhead()
    {
        var taken = paintedAhead;
        paintedAhead = null;
        return taken;
    }

    private void DropPaintedAhead()
    {
        paintedAhead?.Drop();
        paintedAhead = null;
    }

    // The answer callbacks, made at the first load.
    private Action<SimulatedAd>? answerLoaded;
    private Action<int>? answerFailed;

    /// <summary>
    /// After a failed load, asks the network again once <paramref name="seconds"/> real seconds have passed, unless the
    /// banner was destroyed or has an ad by then (as a mediation SDK does with its own banners). The wait is a
    /// <see cref="RealTimeCallback"/> made at the first retry, so a banner that keeps failing costs nothing a retry; a
    /// wait ended by the engine stopping asks nothing. A retry asked for while one waits is the one that waits.
    /// </summary>
    internal void RetryAfter(float seconds)
    {
        if (retry is { IsWaiting: true }) return;
        (retry ??= new RealTimeCallback(Retry)).Start(TimeSpan.FromSeconds(Math.Max(0f, seconds)));
    }

    // The wait was let go before this runs: a load asked for now may fail at once and ask for the next retry.
    private void Retry(RealTimeWaitEnd end, Exception? error)
    {
        switch (end)
        {
            case RealTimeWaitEnd.Stopped:
                return; // the engine stopped before the retry was due
            case RealTimeWaitEnd.Failed:
                Log.Exception(error!, RetryFailedMessage);
                return;
        }
        try
        {
            if (!Destroyed && Ad is null) Request();
        }
        catch (OperationCanceledException)
        {
            // A stop met while asking ends the retry quietly too.
        }
        catch (Exception e)
        {
            Log.Exception(e, RetryFailedMessage);
        }
    }

    private const string RetryFailedMessage = "Flow '[HRLSDK][Ads] simulated banner retry' failed";
    private RealTimeCallback? retry;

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
        DropPaintedAhead();
        SimulatedAdScreen.BannersChanged();
    }

    public string NetworkName => network.Name;
}
