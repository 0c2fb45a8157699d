using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// The desktop stand-in of the pre-bid SDK that bids for interstitial and banner slots before the mediation SDK
/// loads them. Bids answer after a short delay; scripted answers come first, then the success rate decides.
/// </summary>
public sealed class SimulatedPrebidSdk
{
    /// <summary>The key the pre-bid network data is handed to the mediation SDK under.</summary>
    public const string NetworkKey = "prebid";

    private static SimulatedPrebidSdk? instance;
    private readonly Queue<bool> scripted = new();
    private readonly IRandom random;

    static SimulatedPrebidSdk() => StaticState.Register(() => instance = null);

    public SimulatedPrebidSdk(IRandom? random = null) => this.random = random ?? new SeededRandom();

    public static SimulatedPrebidSdk Instance => instance ??= new SimulatedPrebidSdk();

    public static void Use(SimulatedPrebidSdk? sdk) => instance = sdk;

    public string? AppKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool LoggingEnabled { get; set; }
    public bool TestMode { get; set; }
    public string? Mediation { get; set; }
    public float SuccessRate { get; set; } = 0.8f;
    public float AnswerDelaySeconds { get; set; } = 0.3f;

    /// <summary>Every bid request: the kind ("interstitial" or "banner"), the slot and the size.</summary>
    public List<(string Kind, string? Slot, int Width, int Height)> Requests { get; } = new();

    public void Initialize(string appKey)
    {
        AppKey = appKey;
        IsInitialized = true;
    }

    public void Script(params bool[] outcomes)
    {
        foreach (var outcome in outcomes) scripted.Enqueue(outcome);
    }

    public SimulatedBidRequest RequestInterstitial(string? slotId, Action<SimulatedBid> success, Action<string> failure) =>
        Request("interstitial", slotId, 0, 0, success, failure);

    public SimulatedBidRequest RequestBanner(string? slotId, int width, int height, Action<SimulatedBid> success, Action<string> failure) =>
        Request("banner", slotId, width, height, success, failure);

    private SimulatedBidRequest Request(string kind, string? slotId, int width, int height, Action<SimulatedBid> success, Action<string> failure)
    {
        Requests.Add((kind, slotId, width, height));
        var request = new SimulatedBidRequest();
        var wins = scripted.Count > 0 ? scripted.Dequeue() : random.NextDouble() < SuccessRate;
        var price = Math.Round(0.5 + random.NextDouble() * 4.5, 2);
        Answer(request, () =>
        {
            if (string.IsNullOrEmpty(slotId)) failure("no slot");
            else if (wins) success(new SimulatedBid(slotId, price));
            else failure("no bid");
        }).Forget("[HRLSDK][Ads] simulated bid");
        return request;
    }

    private async Task Answer(SimulatedBidRequest request, Action answer)
    {
        await Wait.RealSeconds(AnswerDelaySeconds);
        if (!request.Stopped) answer();
    }
}
