using Platform;

namespace Harborlin.Ads.Simulated;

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
    // By kind: counting a load never adds to a table.
    private readonly int[] loadRequests = new int[Enum.GetValues<SimulatedAdKind>().Length];
    private readonly IRandom random;
    private int creativeSequence;

    public SimulatedAdNetwork(string name, SimulatedAdNetworkSettings? settings = null, IRandom? random = null)
    {
        Name = name;
        creativePrefixes = Array.ConvertAll(KindNames, kind => name + "-" + kind + "-");
        for (var i = 0; i < BlankAds; i++) blankAds.Push(SimulatedAd.Blank());
        Settings = settings ?? SimulatedAdNetworkSettings.FromBuildSettings();
        this.random = random ?? new SeededRandom();
    }

    public string Name { get; }

    public SimulatedAdNetworkSettings Settings { get; set; }

    /// <summary>Load requests received per kind.</summary>
    public int LoadRequests(SimulatedAdKind kind) => loadRequests[(int)kind];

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

    /// <summary>
    /// The same load, telling whether its answer will be a fill and, if so, the ordinal hash of the creative id the fill
    /// is expected to carry (<see cref="string.GetHashCode(StringComparison)"/>): the scripted id, or the numbered one
    /// its fill takes when the fills already waiting and due no later are answered first, as the engine's waits answer
    /// them. A drawing of the creative can so be made ahead of its answer. Null when the answer is no fill, or when the
    /// load was answered at once.
    /// </summary>
    internal int? LoadExpectingCreative(SimulatedAdKind kind, string adUnit, Action<SimulatedAd> loaded, Action<int> failed) =>
        Load(kind, adUnit, loaded, failed, null);

    private int? Load(SimulatedAdKind kind, string adUnit, Action<SimulatedAd> loaded, Action<int>? failed, Action<string, int>? unitFailed)
    {
        loadRequests[(int)kind]++;
        var answer = scripted.TryGetValue(kind, out var queue) && queue.Count > 0 ? queue.Dequeue() : Draw();
        var seconds = Math.Max(0f, answer.DelaySeconds ?? Settings.LoadDelaySeconds);
        var due = Time.RealtimeSinceStartupAsDouble + seconds;
        // Counted before this load joins the waiting ones: a wait asked for earlier is answered first at the same due time.
        var fillsBefore = 0;
        if (answer.Fills)
            foreach (var other in waiting)
                if (other.Fills && other.Due <= due) fillsBefore++;
        if (!spareLoads.TryPop(out var pending)) pending = new PendingLoad(this);
        if (!pending.Start(kind, adUnit, answer, loaded, failed, unitFailed, seconds, due) || !answer.Fills) return null;
        return answer.CreativeId is { } id ? id.GetHashCode(StringComparison.Ordinal) : NumberedIdHash(kind, creativeSequence + fillsBefore + 1);
    }

    /// <summary>The ordinal hash of the numbered creative id <paramref name="number"/> of <paramref name="kind"/>, made on the stack.</summary>
    internal int NumberedIdHash(SimulatedAdKind kind, int number) => SimulatedAd.NumberedIdHash(creativePrefixes[(int)kind], number);

    // The loads waiting for their answer (room for the few a game has out at once).
    private readonly List<PendingLoad> waiting = new(8);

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

    // The text of each kind's creative ids before their number ("max-rewarded-"), made with the network.
    private readonly string[] creativePrefixes;

    // The network's first fills (a session's first ad of each kind comes in its steady play, before any show) take an ad
    // made with the network; every fill still has an ad of its own, none is filled twice.
    private const int BlankAds = 3;
    private readonly Stack<SimulatedAd> blankAds = new(BlankAds);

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
        var revenue = answer.Revenue ?? PlausibleRevenue(kind);
        var expires = Clock.UtcNow.AddSeconds(Settings.ExpirySeconds);
        // A drawn creative id is the network's name, the kind and the fill's number: kept as its parts until read.
        var ad = blankAds.TryPop(out var blank) ? blank : SimulatedAd.Blank();
        loaded(answer.CreativeId is { } creative
            ? ad.Fill(kind, adUnit, network, creative, null, 0, revenue, expires)
            : ad.Fill(kind, adUnit, network, null, creativePrefixes[(int)kind], creativeSequence, revenue, expires));
    }

    // Loads waiting for their answer's delay; one goes back to the spares as its answer is given, before the answer
    // runs, so a load started by the answer's own callback can take it again.
    private readonly Stack<PendingLoad> spareLoads = new();

    /// <summary>
    /// One load waiting for its answer on a <see cref="RealTimeCallback"/> made with it: a load costs nothing of its own
    /// beyond the ad it fills. A load whose wait ends with the engine answers nothing.
    /// </summary>
    private sealed class PendingLoad
    {
        private readonly SimulatedAdNetwork network;
        private readonly RealTimeCallback wait;
        private SimulatedAdKind kind;
        private string adUnit = string.Empty;
        private SimulatedLoad? answer;
        private Action<SimulatedAd>? loaded;
        private Action<int>? failed;
        private Action<string, int>? unitFailed;

        public PendingLoad(SimulatedAdNetwork network)
        {
            this.network = network;
            wait = new RealTimeCallback(Resume);
        }

        /// <summary>Whether its answer fills (while it waits).</summary>
        public bool Fills { get; private set; }

        /// <summary>The real time it is answered at.</summary>
        public double Due { get; private set; }

        /// <summary>Starts the wait; false when it was answered at once.</summary>
        public bool Start(SimulatedAdKind kind, string adUnit, SimulatedLoad answer, Action<SimulatedAd> loaded, Action<int>? failed,
            Action<string, int>? unitFailed, float seconds, double due)
        {
            this.kind = kind;
            this.adUnit = adUnit;
            this.answer = answer;
            this.loaded = loaded;
            this.failed = failed;
            this.unitFailed = unitFailed;
            Fills = answer.Fills;
            Due = due;
            // A wait of no time is over at once: its answer runs inside the start.
            var span = TimeSpan.FromSeconds(seconds);
            var waits = span > TimeSpan.Zero;
            if (waits) network.waiting.Add(this);
            wait.Start(span);
            return waits;
        }

        private void Resume(RealTimeWaitEnd end, Exception? error)
        {
            var (k, unit, a, onLoaded, onFailed, onUnitFailed) = (kind, adUnit, answer!, loaded!, failed, unitFailed);
            answer = null;
            loaded = null;
            failed = null;
            unitFailed = null;
            adUnit = string.Empty;
            // A wait the engine's stop ended (before the answer was due) answers nothing; a failed one is logged.
            if (end == RealTimeWaitEnd.Failed) Log.Exception(error!, "[HRLSDK][Ads] simulated load");
            network.waiting.Remove(this);
            network.spareLoads.Push(this);
            if (end != RealTimeWaitEnd.Over) return;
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
