using Harborlin.Ads.Simulated;
using Platform;
using Platform.Testing;
using Xunit;

namespace Harborlin.Tests.Ads;

/// <summary>The simulated network's loads: each answers once, with its own answer, at its own delay.</summary>
[Collection("Global")]
public sealed class SimulatedAdNetworkTests : IDisposable
{
    public SimulatedAdNetworkTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static SimulatedAdNetwork Network() => new("sim", AdsFixture.QuietNetwork(), new SeededRandom(4));

    /// <summary>
    /// Loads that overlap, follow one another and start inside another's answer each get their own answer (scripted,
    /// in order) after their own delay; a load not answered yet when the engine stops answers nothing. Once warm, a
    /// load answered with an error costs nothing, and a filled one only its ad (each a new one, never changed later).
    /// </summary>
    [Fact]
    public void Each_load_gets_its_own_answer_once_and_a_load_costs_nothing_but_the_ad_it_fills()
    {
        var host = new TestHost();
        var previous = SynchronizationContext.Current;
        // The test body is the game's main thread: answers resume at the engine's drains.
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            var network = Network();
            var answers = new List<string>();
            var ads = new List<SimulatedAd>();
            var errors = 0;
            Action<SimulatedAd> loaded = ad =>
            {
                ads.Add(ad);
                answers.Add(ad.AdUnit + " " + ad.CreativeId + " " + host.Time.RealtimeSinceStartupAsDouble.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            };
            Action<int> failed = code => answers.Add("error " + code + " " + host.Time.RealtimeSinceStartupAsDouble.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            network.Script(SimulatedAdKind.Rewarded, SimulatedLoad.Fill(creativeId: "a", delaySeconds: 2f), SimulatedLoad.NoFill(delaySeconds: 1f),
                SimulatedLoad.Fill(creativeId: "b", delaySeconds: 1f), SimulatedLoad.Fill(creativeId: "c", delaySeconds: 0.5f));
            network.Load(SimulatedAdKind.Rewarded, "u1", loaded, failed);
            network.Load(SimulatedAdKind.Rewarded, "u2", loaded, failed);
            // The third load starts inside the second's answer, on the waiter that answer just gave back.
            Action<int> failedThenLoad = code =>
            {
                failed(code);
                network.Load(SimulatedAdKind.Rewarded, "u3", loaded, failed);
            };
            network.Script(SimulatedAdKind.Interstitial, SimulatedLoad.NoFill(delaySeconds: 1f));
            network.Load(SimulatedAdKind.Interstitial, "i1", loaded, failedThenLoad);
            host.Advance(TimeSpan.FromSeconds(3));
            Assert.Equal(["error 204 1.0", "error 204 1.0", "u1 a 2.0", "u3 b 2.0"], answers);
            network.Load(SimulatedAdKind.Rewarded, "u4", loaded, failed);
            host.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal("u4 c 3.5", answers[^1]);
            Assert.Equal(3, ads.Distinct().Count());
            Assert.Equal(["u1", "u3", "u4"], ads.Select(a => a.AdUnit));

            // The first fills take ads the network made ahead, later ones new ads: each fill an ad of its own, and no
            // later fill changes what an earlier ad holds; a filled ad is never filled again.
            string Values(SimulatedAd a) => a.Kind + " " + a.AdUnit + " " + a.Network + " " + a.CreativeId + " " + a.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + a.ExpiresAt.Ticks;
            var held = ads.Select(Values).ToArray();
            network.Script(SimulatedAdKind.Interstitial, SimulatedLoad.Fill(delaySeconds: 0.5f), SimulatedLoad.Fill(delaySeconds: 0.5f));
            network.Load(SimulatedAdKind.Interstitial, "i2", loaded, failed);
            network.Load(SimulatedAdKind.Interstitial, "i3", loaded, failed);
            host.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(5, ads.Distinct().Count());
            Assert.Equal(held, ads.Take(3).Select(Values));
            Assert.Equal(["i2 sim-interstitial-4", "i3 sim-interstitial-5"], ads.Skip(3).Select(a => a.AdUnit + " " + a.CreativeId));
            Assert.Throws<InvalidOperationException>(() => ads[0].Fill(SimulatedAdKind.Banner, "x", "y", "z", null, 0, 1, DateTime.UtcNow));
            Assert.Equal(held[0], Values(ads[0]));

            var many = new SimulatedLoad[20];
            Array.Fill(many, SimulatedLoad.Error(delaySeconds: 1f));
            network.Script(SimulatedAdKind.Banner, many);
            Action<int> counted = _ => errors++;
            for (var i = 0; i < 2; i++)
            {
                network.Load(SimulatedAdKind.Banner, "b", loaded, counted);
                host.Advance(TimeSpan.FromSeconds(1));
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                network.Load(SimulatedAdKind.Banner, "b", loaded, counted);
                host.Advance(TimeSpan.FromSeconds(1));
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(12, errors);

            network.Script(SimulatedAdKind.Rewarded, SimulatedLoad.Fill(creativeId: "late", delaySeconds: 5f));
            network.Load(SimulatedAdKind.Rewarded, "u5", loaded, failed);
            host.Advance(TimeSpan.FromSeconds(1));
            host.Dispose();
            Assert.DoesNotContain(answers, a => a.StartsWith("u5", StringComparison.Ordinal));
        }
        finally
        {
            host.Dispose();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// A load told ahead which creative its fill will carry is told right: the fills waiting and due no later (the
    /// same due time counts when asked earlier) are answered first and take their numbers, other answers take none,
    /// and a scripted id is that id. Each earlier load is "kind+delay" for a fill, "kind-delay" for no fill.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("i+0.5", null)]
    [InlineData("i+2", null)]
    [InlineData("i+1", null)]
    [InlineData("i-0.5", null)]
    [InlineData("r+0.5 i+0.8 i-0.2 r+3", null)]
    [InlineData("i+0.5", "their-creative")]
    public void A_load_is_told_ahead_the_creative_its_fill_carries(string earlier, string? scriptedId)
    {
        var host = new TestHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            var network = Network();
            var ignored = new Action<SimulatedAd>(_ => { });
            foreach (var load in earlier.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kind = load[0] == 'i' ? SimulatedAdKind.Interstitial : SimulatedAdKind.Rewarded;
                var delay = float.Parse(load[2..], System.Globalization.CultureInfo.InvariantCulture);
                network.Script(kind, load[1] == '+' ? SimulatedLoad.Fill(delaySeconds: delay) : SimulatedLoad.NoFill(delaySeconds: delay));
                network.Load(kind, "u", ignored, _ => { });
            }
            network.Script(SimulatedAdKind.Banner, SimulatedLoad.Fill(creativeId: scriptedId), SimulatedLoad.NoFill());
            SimulatedAd? filled = null;
            var expected = network.LoadExpectingCreative(SimulatedAdKind.Banner, "b", ad => filled = ad, _ => { });
            host.Advance(TimeSpan.FromSeconds(4));
            Assert.NotNull(filled);
            Assert.Equal(filled!.CreativeId.GetHashCode(StringComparison.Ordinal), expected);
            if (scriptedId is not null) Assert.Equal(scriptedId, filled.CreativeId);

            // A load that will not fill is told nothing.
            Assert.Null(network.LoadExpectingCreative(SimulatedAdKind.Banner, "b", ignored, _ => { }));
        }
        finally
        {
            host.Dispose();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The first mediation's stand-in answers every unit through one set of callbacks: each answer names its own
    /// load's unit, a filled ad is ready under that unit only, and the first load of a unit the game has not used
    /// before costs no more than any later load (nothing, when it is not filled).
    /// </summary>
    [Fact]
    public void The_first_mediations_stand_in_names_each_answers_own_unit_and_a_units_first_load_costs_nothing_of_its_own()
    {
        var host = new TestHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            var network = Network();
            var sdk = new SimulatedMaxSdk(network);
            // Kept as they come (no text made in the answer, so the measured loads below count only the SDK's own).
            var answers = new List<(string Kind, string Unit, string? AdUnit, string? Creative, int Code)>(64);
            sdk.InterstitialLoaded += (unit, ad) => answers.Add(("interstitial", unit, ad.AdUnit, ad.CreativeId, 0));
            sdk.InterstitialLoadFailed += (unit, code) => answers.Add(("interstitial", unit, null, null, code));
            sdk.RewardedLoaded += (unit, ad) => answers.Add(("rewarded", unit, ad.AdUnit, ad.CreativeId, 0));
            sdk.RewardedLoadFailed += (unit, code) => answers.Add(("rewarded", unit, null, null, code));
            string Text((string Kind, string Unit, string? AdUnit, string? Creative, int Code) a) =>
                a.Creative is null ? a.Kind + " " + a.Unit + " error " + a.Code : a.Kind + " " + a.Unit + " " + a.AdUnit + " " + a.Creative;

            network.Script(SimulatedAdKind.Rewarded, SimulatedLoad.Fill(creativeId: "r1", delaySeconds: 2f), SimulatedLoad.NoFill(delaySeconds: 1f));
            network.Script(SimulatedAdKind.Interstitial, SimulatedLoad.Error(delaySeconds: 0.5f), SimulatedLoad.Fill(creativeId: "i1", delaySeconds: 1.5f));
            sdk.LoadRewarded("r-a");
            sdk.LoadRewarded("r-b");
            sdk.LoadInterstitial("i-a");
            sdk.LoadInterstitial("i-b");
            host.Advance(TimeSpan.FromSeconds(3));
            Assert.Equal(["interstitial i-a error " + SimulatedErrorCodes.NetworkError, "rewarded r-b error " + SimulatedErrorCodes.NoFill,
                "interstitial i-b i-b i1", "rewarded r-a r-a r1"], answers.Select(Text));
            Assert.True(sdk.IsRewardedReady("r-a"));
            Assert.False(sdk.IsRewardedReady("r-b"));
            Assert.True(sdk.IsInterstitialReady("i-b"));
            Assert.False(sdk.IsInterstitialReady("i-a"));

            var errors = new SimulatedLoad[8];
            Array.Fill(errors, SimulatedLoad.Error(delaySeconds: 1f));
            network.Script(SimulatedAdKind.Rewarded, errors);
            network.Script(SimulatedAdKind.Interstitial, errors);
            // A round of errors like the measured one warms what a load goes through, for units used before.
            sdk.LoadRewarded("r-a");
            sdk.LoadInterstitial("i-a");
            host.Advance(TimeSpan.FromSeconds(1));
            answers.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            sdk.LoadRewarded("r-new");
            sdk.LoadInterstitial("i-new");
            host.Advance(TimeSpan.FromSeconds(1));
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(["rewarded r-new error " + SimulatedErrorCodes.NetworkError, "interstitial i-new error " + SimulatedErrorCodes.NetworkError],
                answers.Select(Text));
            Assert.Equal(0, bytes);
        }
        finally
        {
            host.Dispose();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
