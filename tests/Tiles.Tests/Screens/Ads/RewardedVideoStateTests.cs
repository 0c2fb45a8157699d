/*
 * Tests how RewardedVideoStateProvider turns a cached video and network reachability into one of
 * three states and reports changes. Each test sets up the fakes, creates the provider as a
 * component in a test host, and moves time or frames forward by hand while StateUpdated events are
 * collected. The Ads fake counts reads of its cache flag, which reveals how many polls are
 * running. AdsStart controls when the ad manager counts as initialised, since no event may be
 * raised before that. The last test covers the mapping of states to badge, button, term and
 * analytics text.
 */
using Harborlin;
using Harborlin.Ads;
using Harborlin.Analytics;
using Platform;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.Screens;

[Collection("Global")]
public sealed class RewardedVideoStateTests : IDisposable
{
    private readonly TestHost host;
    private readonly Ads ads = new();
    private readonly AdsStart start = new();
    /// <summary>
    /// Read afresh by the reachability callback on each query, so a test can go on- or offline
    /// midway.
    /// </summary>
    private bool online = true;

    public RewardedVideoStateTests()
    {
        // Static state is cleared before the host is built and again after it is disposed, so
        // nothing carries over between tests in either direction.
        StaticState.ResetAll();
        host = new TestHost();
        NetworkReachability.Use(() => online ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable);
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    private (RewardedVideoStateProvider Provider, List<RewardedVideoState> Events) Provider()
    {
        var provider = new GameObject("RewardedVideoStateProvider").AddComponent<RewardedVideoStateProvider>();
        provider.Construct(ads, start);
        var events = new List<RewardedVideoState>();
        // Subscribed before the first frame runs, so an event raised in that frame is caught too.
        provider.StateUpdated += events.Add;
        host.Frames(1);
        return (provider, events);
    }

    /// <summary>
    /// A cached video wins even when offline; the network only decides between loading and no
    /// internet when nothing is cached.
    /// </summary>
    [Theory]
    [InlineData(true, true, RewardedVideoState.AdReady)]
    [InlineData(true, false, RewardedVideoState.AdReady)]
    [InlineData(false, true, RewardedVideoState.AdLoading)]
    [InlineData(false, false, RewardedVideoState.NoAdNoInternet)]
    public void BeforeTheAdManagerHasStartedTheStateReadsButNothingIsRaisedThenItsStartReportsItOnce(bool cached, bool isOnline, RewardedVideoState expected)
    {
        ads.Cached = cached;
        online = isOnline;
        var (provider, events) = Provider();
        host.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(expected, provider.State);
        Assert.Empty(events);
        Assert.False(provider.IsPolling);

        start.Complete();
        host.Advance(TimeSpan.FromSeconds(3));
        // Three more seconds of polling add no second event, because an unchanged state is not
        // reported again.
        Assert.Equal([expected], events);
        Assert.True(provider.IsPolling);
    }

    [Fact]
    public void AVideoCachedWhileOfflineIsReadyWithinASecondAndAConsumedOneIsGoneOnTheNextFrame()
    {
        // Sets the flag without raising the completion event: a provider created after the ad
        // manager has started must begin by itself.
        start.Initialized = true;
        online = false;
        var (_, events) = Provider();
        Assert.Equal([RewardedVideoState.NoAdNoInternet], events);

        ads.Cached = true;
        // Slightly more than a second, so that one poll is sure to fall inside it.
        host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.Equal([RewardedVideoState.NoAdNoInternet, RewardedVideoState.AdReady], events);

        ads.Cached = false;
        // A single frame is enough here: while a video is ready the state is watched each frame,
        // so a used one is not offered for up to a second.
        host.Frames(1);
        Assert.Equal(RewardedVideoState.NoAdNoInternet, events[^1]);
        online = true;
        host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.Equal([RewardedVideoState.NoAdNoInternet, RewardedVideoState.AdReady, RewardedVideoState.NoAdNoInternet, RewardedVideoState.AdLoading], events);
    }

    [Fact]
    public void RemoteConfigurationUpdatesRestartThePollSoOnlyOneRuns()
    {
        start.Initialized = true;
        ads.Cached = true;
        var (provider, events) = Provider();
        host.Frames(2);
        // Measures the cache reads of a single poll in one frame. If a configuration update
        // started a second poll beside the first, the same frame would read more often.
        var readsPerFrame = Reads(() => host.Frames(1));

        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?> { ["power_up_for_ad_count"] = 2 });
        SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?> { ["power_up_for_ad_count"] = 3 });
        host.Frames(2);

        Assert.Equal(readsPerFrame, Reads(() => host.Frames(1)));
        Assert.True(provider.IsPolling);
        // Restarting the poll must not report the unchanged state again.
        Assert.Equal([RewardedVideoState.AdReady], events);
    }

    private int Reads(Action run)
    {
        var before = ads.Reads;
        run();
        return ads.Reads - before;
    }

    [Fact]
    public void EachStateHasItsBadgeReviveLookTermAndAnalyticsTextAndAnUnknownOneIsRefused()
    {
        // The rows follow the order of the enum's values. A state added to the enum makes the
        // lists differ in length, so the test fails until its mappings are listed.
        Assert.Equal(
            [
                (PowerupStatusBadgeStates.AdReady, ReviveButtonStates.AdReady, "daily_challenge/watch_ad", "available"),
                (PowerupStatusBadgeStates.AdLoading, ReviveButtonStates.AdLoading, "daily_challenge/segment_ad_loading", "loading"),
                (PowerupStatusBadgeStates.AdNoNetwork, ReviveButtonStates.NoAdNoInternet, "daily_challenge/segment_no_internet", "wifi"),
            ],
            Enum.GetValues<RewardedVideoState>().Select(s => (s.GetPowerUpStatusBadgeStates(), s.GetReviveButtonState(), s.GetDcSegmentLocTerm(), s.GetRewardedVideoStatusString())));

        // A value outside the enum: the analytics text falls back to empty, while the three
        // display mappings throw.
        var unknown = (RewardedVideoState)7;
        Assert.Equal(string.Empty, unknown.GetRewardedVideoStatusString());
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => unknown.GetPowerUpStatusBadgeStates()).ParamName);
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => unknown.GetReviveButtonState()).ParamName);
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(() => unknown.GetDcSegmentLocTerm()).ParamName);
    }

    private sealed class Ads : IRewardedVideoAds
    {
        private bool cached;

        public int Reads { get; private set; }

        /// <summary>
        /// Write-only, so tests cannot add to Reads by looking at the flag; reading goes through
        /// HasCachedRewardedVideo, which counts.
        /// </summary>
        public bool Cached { set => cached = value; }

        public bool HasCachedRewardedVideo
        {
            get
            {
                Reads++;
                return cached;
            }
        }

        /// <summary>
        /// The state provider has only to look at the cache, so showing a video here fails the
        /// test.
        /// </summary>
        public AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null) =>
            throw new NotSupportedException();
    }

    private sealed class AdsStart : IAdsInitialization
    {
        public bool Initialized { get; set; }

        public event Action? InitializeCompleted;

        /// <summary>
        /// Sets the flag before raising the event, so a handler that checks Initialized already
        /// sees true.
        /// </summary>
        public void Complete()
        {
            Initialized = true;
            InitializeCompleted?.Invoke();
        }
    }
}
