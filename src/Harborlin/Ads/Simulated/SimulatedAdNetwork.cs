using System.Globalization;
using Platform;

namespace Harborlin.Ads.Simulated;

public enum SimulatedAdKind
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Error codes of the simulated network.</summary>
public static class SimulatedErrorCodes
{
    public const int NoFill = 204;
    public const int NetworkError = -1009;
    public const int AdExpired = -5603;
    public const int AlreadyShowing = -23;
    public const int DisplayFailed = -5602;
    public const int NotReady = -24;
}

/// <summary>How the simulated network behaves. Read from build settings; tests set the members directly.</summary>
public sealed class SimulatedAdNetworkSettings
{
    public const string LoadDelaySetting = "ads_simulated_load_delay_seconds";
    public const string FillRateSetting = "ads_simulated_fill_rate";
    public const string FailureRateSetting = "ads_simulated_failure_rate";
    public const string DisplayFailureRateSetting = "ads_simulated_display_failure_rate";
    public const string InitDelaySetting = "ads_simulated_init_delay_seconds";
    public const string InterstitialCloseDelaySetting = "ads_simulated_interstitial_close_delay_seconds";
    public const string RewardedDurationSetting = "ads_simulated_rewarded_seconds";
    public const string ExpirySetting = "ads_simulated_expiry_seconds";

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Share of the loads that reach the network and find an ad (the others answer "no fill").</summary>
    public float FillRate { get; set; } = 0.9f;

    /// <summary>Share of the loads that fail before reaching the network (a network error).</summary>
    public float FailureRate { get; set; } = 0.05f;

    /// <summary>Share of the shows that fail to display.</summary>
    public float DisplayFailureRate { get; set; }

    /// <summary>Real seconds the SDK takes to initialise.</summary>
    public float InitDelaySeconds { get; set; } = 0.5f;

    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>Real seconds a rewarded video plays before it grants its reward.</summary>
    public float RewardedDurationSeconds { get; set; } = 10f;

    /// <summary>Real seconds a loaded ad stays usable.</summary>
    public float ExpirySeconds { get; set; } = 3600f;

    /// <summary>Real seconds before a network that retries its banners itself asks again after a failed banner load.</summary>
    public float BannerRetrySeconds { get; set; } = 10f;

    /// <summary>The settings of this build (environment or settings file), each falling back to its default when absent or unreadable.</summary>
    public static SimulatedAdNetworkSettings FromBuildSettings()
    {
        var s = new SimulatedAdNetworkSettings();
        s.LoadDelaySeconds = Read(LoadDelaySetting, s.LoadDelaySeconds, 0f, 600f);
        s.FillRate = Read(FillRateSetting, s.FillRate, 0f, 1f);
        s.FailureRate = Read(FailureRateSetting, s.FailureRate, 0f, 1f);
        s.DisplayFailureRate = Read(DisplayFailureRateSetting, s.DisplayFailureRate, 0f, 1f);
        s.InitDelaySeconds = Read(InitDelaySetting, s.InitDelaySeconds, 0f, 600f);
        s.InterstitialCloseDelaySeconds = Read(InterstitialCloseDelaySetting, s.InterstitialCloseDelaySeconds, 0f, 600f);
        s.RewardedDurationSeconds = Read(RewardedDurationSetting, s.RewardedDurationSeconds, 0f, 600f);
        s.ExpirySeconds = Read(ExpirySetting, s.ExpirySeconds, 1f, 86400f * 30);
        return s;
    }

    private static float Read(string name, float defaultValue, float min, float max)
    {
        var text = BuildSettings.Get(name, null);
        if (text is null) return defaultValue;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
        Platform.Log.InvalidData(string.Create(CultureInfo.InvariantCulture,
            $"[HRLSDK][Ads] The setting '{name}' is not a number from {min} to {max}; {defaultValue} is used."));
        return defaultValue;
    }
}

/// <summary>What the simulated network answers to one load: an ad (with its figures) or an error code, after a delay.</summary>
public sealed record SimulatedLoad(bool Fills, int ErrorCode = 0, string? Network = null, string? CreativeId = null, double? Revenue = null, float? DelaySeconds = null)
{
    public static SimulatedLoad Fill(string? network = null, double? revenue = null, string? creativeId = null, float? delaySeconds = null) =>
        new(true, 0, network, creativeId, revenue, delaySeconds);

    public static SimulatedLoad NoFill(float? delaySeconds = null) => new(false, SimulatedErrorCodes.NoFill, DelaySeconds: delaySeconds);

    public static SimulatedLoad Error(int code = SimulatedErrorCodes.NetworkError, float? delaySeconds = null) => new(false, code, DelaySeconds: delaySeconds);
}

/// <summary>One ad the simulated network filled.</summary>
public sealed class SimulatedAd
{
    private string? instanceId;

    internal SimulatedAd(SimulatedAdKind kind, string adUnit, string network, string creativeId, double revenue, DateTime expiresAt)
    {
        Kind = kind;
        AdUnit = adUnit;
        Network = network;
        CreativeId = creativeId;
        Revenue = revenue;
        ExpiresAt = expiresAt;
    }

    public SimulatedAdKind Kind { get; }
    public string AdUnit { get; }
    public string Network { get; }
    public string CreativeId { get; }
    /// <summary>Made when first asked for (the first mediation's stand-in never asks).</summary>
    public string InstanceId => instanceId ??= "sim-" + CreativeId;

    /// <summary>Revenue of one impression in US dollars.</summary>
    public double Revenue { get; }

    public DateTime ExpiresAt { get; internal set; }

    public bool IsExpired => Clock.UtcNow >= ExpiresAt;
}

/// <summary>
/// A desktop stand-in for an ad network behind a mediation SDK: loads answer after a delay with a fill or an error
/// (scripted answers first, then drawn by the fill and failure rates), full-screen shows run on the simulated ad
/// screen (an interstitial closes after a short wait, a rewarded video grants its reward only when it plays to its
/// end) and banners sit in a strip at the top or bottom. All answers arrive on the main thread through the engine's
/// waits.
/// </summary>
public sealed class SimulatedAdNetwork
{
    private static readonly string[] Networks = ["Northwind Ads", "Bluefin Exchange", "Kestrel Media", "Lumen Network"];

    private readonly Dictionary<SimulatedAdKind, Queue<SimulatedLoad>> scripted = new();
    private readonly Queue<int> scriptedDisplayFailures = new();
    private readonly Dictionary<SimulatedAdKind, int> loadRequests = new();
    private readonly IRandom random;
    private int creativeSequence;

    public SimulatedAdNetwork(string name, SimulatedAdNetworkSettings? settings = null, IRandom? random = null)
    {
        Name = name;
        Settings = settings ?? SimulatedAdNetworkSettings.FromBuildSettings();
        this.random = random ?? new SeededRandom();
    }

    public string Name { get; }

    public SimulatedAdNetworkSettings Settings { get; set; }

    /// <summary>Load requests received per kind.</summary>
    public int LoadRequests(SimulatedAdKind kind) => loadRequests.GetValueOrDefault(kind);

    /// <summary>Queues the answers of the next loads of a kind (used before the random draw).</summary>
    public void Script(SimulatedAdKind kind, params SimulatedLoad[] loads)
    {
        if (!scripted.TryGetValue(kind, out var queue)) scripted[kind] = queue = new Queue<SimulatedLoad>();
        foreach (var load in loads) queue.Enqueue(load);
    }

    /// <summary>Makes the next full-screen show fail to display with <paramref name="code"/>.</summary>
    public void ScriptDisplayFailure(int code = SimulatedErrorCodes.DisplayFailed) => scriptedDisplayFailures.Enqueue(code);

    /// <summary>Answers a load after its delay: <paramref name="loaded"/> with the ad, or <paramref name="failed"/> with an error code.</summary>
    public void Load(SimulatedAdKind kind, string adUnit, Action<SimulatedAd> loaded, Action<int> failed) => Load(kind, adUnit, loaded, failed, null);

    /// <summary>The same load with a failure callback that is handed the load's unit (one callback for every unit).</summary>
    public void Load(SimulatedAdKind kind, string adUnit, Action<SimulatedAd> loaded, Action<string, int> failed) => Load(kind, adUnit, loaded, null, failed);

    private void Load(SimulatedAdKind kind, string adUnit, Action<SimulatedAd> loaded, Action<int>? failed, Action<string, int>? unitFailed)
    {
        loadRequests[kind] = LoadRequests(kind) + 1;
        var answer = scripted.TryGetValue(kind, out var queue) && queue.Count > 0 ? queue.Dequeue() : Draw();
        if (!spareLoads.TryPop(out var pending)) pending = new PendingLoad(this);
        pending.Start(kind, adUnit, answer, loaded, failed, unitFailed, Math.Max(0f, answer.DelaySeconds ?? Settings.LoadDelaySeconds));
    }

    // The drawn answers carry nothing of their own, so each is made once.
    private static readonly SimulatedLoad DrawnError = SimulatedLoad.Error();
    private static readonly SimulatedLoad DrawnFill = SimulatedLoad.Fill();
    private static readonly SimulatedLoad DrawnNoFill = SimulatedLoad.NoFill();

    private SimulatedLoad Draw()
    {
        if (random.NextDouble() < Settings.FailureRate) return DrawnError;
        return random.NextDouble() < Settings.FillRate ? DrawnFill : DrawnNoFill;
    }

    private static readonly string[] KindNames = ["interstitial", "rewarded", "banner"];

    private void Answer(SimulatedAdKind kind, string adUnit, SimulatedLoad answer, Action<SimulatedAd> loaded, Action<int>? failed, Action<string, int>? unitFailed)
    {
        if (!answer.Fills)
        {
            if (failed is not null) failed(answer.ErrorCode);
            else unitFailed!(adUnit, answer.ErrorCode);
            return;
        }
        creativeSequence++;
        var network = answer.Network ?? Networks[random.Next(Networks.Length)];
        var creative = answer.CreativeId ?? string.Create(CultureInfo.InvariantCulture, $"{Name}-{KindNames[(int)kind]}-{creativeSequence}");
        var revenue = answer.Revenue ?? PlausibleRevenue(kind);
        loaded(new SimulatedAd(kind, adUnit, network, creative, revenue, Clock.UtcNow.AddSeconds(Settings.ExpirySeconds)));
    }

    // Loads waiting for their answer's delay; one goes back to the spares as its answer is given, before the answer
    // runs, so a load started by the answer's own callback can take it again.
    private readonly Stack<PendingLoad> spareLoads = new();

    /// <summary>
    /// One load waiting for its answer on a reused real-time wait, resumed through a callback made once: a load costs
    /// nothing of its own beyond the ad it fills. A load whose wait ends with the engine answers nothing.
    /// </summary>
    private sealed class PendingLoad
    {
        private readonly SimulatedAdNetwork network;
        private readonly Action resume;
        private SimulatedAdKind kind;
        private string adUnit = string.Empty;
        private SimulatedLoad? answer;
        private Action<SimulatedAd>? loaded;
        private Action<int>? failed;
        private Action<string, int>? unitFailed;
        private System.Runtime.CompilerServices.ValueTaskAwaiter wait;

        public PendingLoad(SimulatedAdNetwork network)
        {
            this.network = network;
            resume = Resume;
        }

        public void Start(SimulatedAdKind kind, string adUnit, SimulatedLoad answer, Action<SimulatedAd> loaded, Action<int>? failed,
            Action<string, int>? unitFailed, float seconds)
        {
            this.kind = kind;
            this.adUnit = adUnit;
            this.answer = answer;
            this.loaded = loaded;
            this.failed = failed;
            this.unitFailed = unitFailed;
            wait = Wait.RealDelayReused(TimeSpan.FromSeconds(seconds)).GetAwaiter();
            if (wait.IsCompleted) Resume();
            else wait.UnsafeOnCompleted(resume);
        }

        private void Resume()
        {
            var (k, unit, a, onLoaded, onFailed, onUnitFailed) = (kind, adUnit, answer!, loaded!, failed, unitFailed);
            answer = null;
            loaded = null;
            failed = null;
            unitFailed = null;
            adUnit = string.Empty;
            var over = false;
            try
            {
                wait.GetResult();
                over = true;
            }
            catch (OperationCanceledException)
            {
                // The engine stopped before the answer was due: nothing answers.
            }
            catch (Exception e)
            {
                Log.Exception(e, "[HRLSDK][Ads] simulated load");
            }
            wait = default;
            network.spareLoads.Push(this);
            if (!over) return;
            try
            {
                network.Answer(k, unit, a, onLoaded, onFailed, onUnitFailed);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[HRLSDK][Ads] simulated load");
            }
        }
    }

    // Typical impression values in US dollars: banners a fraction of a cent, interstitials around a cent, rewarded videos a few cents.
    private double PlausibleRevenue(SimulatedAdKind kind)
    {
        var (low, high) = kind switch
        {
            SimulatedAdKind.Banner => (0.0002, 0.0015),
            SimulatedAdKind.Interstitial => (0.004, 0.02),
            _ => (0.01, 0.045),
        };
        return Math.Round(low + random.NextDouble() * (high - low), 6);
    }

    /// <summary>Makes a loaded ad unusable now (for tests of the expiry check).</summary>
    public static void Expire(SimulatedAd ad) => ad.ExpiresAt = Clock.UtcNow;

    /// <summary>
    /// Puts a full-screen ad on the simulated ad screen. The show reports its display (the impression) or its display
    /// failure on the next frame, then clicks, the reward and the close as they happen.
    /// </summary>
    public SimulatedShow Show(SimulatedAd ad)
    {
        int? failure = null;
        if (scriptedDisplayFailures.Count > 0) failure = scriptedDisplayFailures.Dequeue();
        else if (ad.IsExpired) failure = SimulatedErrorCodes.AdExpired;
        else if (SimulatedAdScreen.Current is not null) failure = SimulatedErrorCodes.AlreadyShowing;
        else if (random.NextDouble() < Settings.DisplayFailureRate) failure = SimulatedErrorCodes.DisplayFailed;
        var show = new SimulatedShow(this, ad, failure);
        show.Begin().Forget("[HRLSDK][Ads] simulated show");
        return show;
    }

    /// <summary>A banner of this network for <paramref name="adUnit"/>, loaded at once; it shows when <see cref="SimulatedBanner.Visible"/> is set.</summary>
    public SimulatedBanner CreateBanner(string adUnit, BannerPosition position) => new(this, adUnit, position);
}

/// <summary>One full-screen ad on the simulated ad screen.</summary>
public sealed class SimulatedShow
{
    private readonly SimulatedAdNetwork network;
    private readonly int? displayFailure;
    private bool skipHeld;

    internal SimulatedShow(SimulatedAdNetwork network, SimulatedAd ad, int? displayFailure)
    {
        this.network = network;
        Ad = ad;
        this.displayFailure = displayFailure;
    }

    public SimulatedAd Ad { get; }

    public SimulatedAdNetwork Network => network;

    public bool IsRewarded => Ad.Kind == SimulatedAdKind.Rewarded;

    public DateTime StartedAt { get; private set; }

    /// <summary>True from the display to the close.</summary>
    public bool IsOnScreen { get; private set; }

    public bool IsOver { get; private set; }

    public bool RewardEarned { get; private set; }

    /// <summary>True once the close button is offered: at once for a rewarded video, after the short wait for an interstitial.</summary>
    public bool CloseAvailable { get; private set; }

    /// <summary>Seconds the rewarded video still plays (0 for an interstitial or once it has ended).</summary>
    public float RemainingSeconds =>
        !IsRewarded || RewardEarned || !IsOnScreen ? 0f
        : (float)Math.Max(0, network.Settings.RewardedDurationSeconds - (Clock.UtcNow - StartedAt).TotalSeconds);

    public event Action? Displayed;
    public event Action<int>? DisplayFailed;
    public event Action? Clicked;
    public event Action? Rewarded;
    public event Action? Closed;

    internal async Task Begin()
    {
        await Wait.NextFrame();
        if (displayFailure is { } code)
        {
            IsOver = true;
            DisplayFailed?.Invoke(code);
            return;
        }
        StartedAt = Clock.UtcNow;
        IsOnScreen = true;
        SimulatedAdScreen.Present(this);
        Displayed?.Invoke();
        if (IsRewarded)
        {
            CloseAvailable = true;
            await Wait.RealSeconds(network.Settings.RewardedDurationSeconds);
            // A press on "Skip ×" that began before the end decides: lifted on the button it skips, elsewhere the reward comes.
            while (skipHeld && !IsOver) await Wait.NextFrame();
            if (IsOver) return;
            RewardEarned = true;
            Rewarded?.Invoke();
        }
        else
        {
            await Wait.RealSeconds(network.Settings.InterstitialCloseDelaySeconds);
            if (!IsOver) CloseAvailable = true;
        }
    }

    /// <summary>
    /// The finger went down on (true) or came up from (false) the rewarded video's "Skip ×". While a press that began
    /// before the reward is held the reward waits, so a skip whose finger comes up just after the end still skips.
    /// </summary>
    public void HoldSkip(bool held)
    {
        if (held && (RewardEarned || !IsRewarded)) return;
        skipHeld = held;
    }

    /// <summary>A tap on the ad's creative.</summary>
    public void Click()
    {
        if (IsOnScreen && !IsOver) Clicked?.Invoke();
    }

    /// <summary>The close button (ignored until it is offered). A rewarded video closed before its end earns nothing.</summary>
    public bool Close()
    {
        if (!IsOnScreen || IsOver || !CloseAvailable) return false;
        End();
        return true;
    }

    /// <summary>Ends the show whatever its state (the ad screen went away).</summary>
    internal void Abort()
    {
        if (IsOnScreen && !IsOver) End();
    }

    private void End()
    {
        IsOver = true;
        IsOnScreen = false;
        SimulatedAdScreen.Dismiss(this);
        Closed?.Invoke();
    }
}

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
