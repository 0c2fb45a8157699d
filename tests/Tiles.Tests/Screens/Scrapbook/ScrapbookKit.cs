/*
 * Builds the surroundings the scrapbook screen needs to run without a device: a test host with its
 * own clock, the real event manager, rewards and daily-challenge model, a container and the
 * navigation component. The constructor replaces process-wide state (clock, reachability,
 * configuration, synchronization context), so one kit may be alive at a time and Dispose has to
 * undo it. Tests add seasons and progress first and then call Open, which pumps the host until the
 * screen has settled. The fakes below it complete at once, record their calls and can be told to
 * refuse or fail.
 */
using Harborlin.Analytics;
using Harborlin.ProgressionEvents;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.Core;
using Tiles.Tests.Progression;

namespace Tiles.Tests.Screens.Scrapbook;

/// <summary>
/// The scrapbook screen headless: a 540 × 960 host whose clock the season reads, a real daily-challenge model over
/// seasons added as the events file would, the game's screen stack on a canvas, and recording stand-ins for the play
/// flow, the ads, the messages, the way back to the map and the transition.
/// </summary>
internal sealed class ScrapbookKit : IDisposable
{
    /// <summary>
    /// Captured by an initializer, before the constructor installs the host's context, so Dispose
    /// can put it back.
    /// </summary>
    private readonly SynchronizationContext? previous = SynchronizationContext.Current;

    public ScrapbookKit(DateTime? startUtc = null, string zone = "UTC")
    {
        // Runs before the manager, rewards and model are created below. Blocks, Progress and the
        // fakes are property initializers and therefore already exist at this point.
        StaticState.ResetAll();
        Host = new TestHost(new TestHostOptions { StartUtc = startUtc ?? new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc), TimeZone = zone });
        // Awaited continuations are posted to the engine's main thread, so they run as the host is
        // pumped.
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThread);
        Host.Resize(540, 960);
        Platform.Assets.Resources.AddAssembly(typeof(UiScreenTemplates).Assembly);
        // Season code then reads the host's time, so advancing the host also moves seasons and
        // countdowns. This comes before the model is built.
        Clock.Use(Host.Clock);
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig { Enabled = true };
        // Evaluates Online at each query, so a test can go offline after the kit is built.
        NetworkReachability.Use(() => Online ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable);

        Manager = new ScrapbookEventManager();
        Rewards = new DailyChallengeRewards(new Inventory(), new Records(), new FakeRewardsScreenOpener());
        Rewards.SetNavigation(new FakeNavigation(new List<string>()));
        Model = new DailyChallengeModel(Manager, Progress, Rewards, Blocks);

        UiScreenTemplates.CreateFactory(ScrapbookScreenTemplate.Template);
        var canvas = Ui.Canvas("Screens");
        Container = Container.CreateProject(c =>
        {
            c.Bind<Blocks>().FromInstance(Blocks);
            c.Bind<DailyChallengeModel>().FromInstance(Model);
            c.Bind<IScrapbookPlayFlow>().FromInstance(Play);
            c.Bind<IScrapbookMessages>().FromInstance(Messages);
            c.Bind<INavigationHelper>().FromInstance(Helper);
            c.Bind<ITransitionsView>().FromInstance(Transitions);
            c.Bind<ILiveOpsCreativesQueue>().FromInstance(Creatives);
            // One object serves both ad interfaces, so interstitials and rewarded videos land in
            // the same Placements list in the order they were shown.
            c.Bind<IInterstitialAds>().FromInstance(Ads);
            c.Bind<IRewardedVideoAds>().FromInstance(Ads);
            c.Bind<IRewardedVideoStateProvider>().FromInstance(VideoState);
            c.Bind<ITileGameConfig>().FromMethod(_ => TileGameConfig.Instance).AsSingle();
            c.Bind<IUIScreenPrefabProvider>().FromInstance(new UiScreenPrefabProviderFromConfigAsset([ScrapbookScreenTemplate.Template, UiScreenTemplates.SimplePopup]));
        });
        Navigation = canvas.GameObject.AddComponent<TileGameNavigation>();
        // The component is created by AddComponent and not by the container, so its dependencies
        // have to be injected afterwards.
        Container.Inject(Navigation);
    }

    public TestHost Host { get; }

    public Container Container { get; }

    public TileGameNavigation Navigation { get; }

    public Blocks Blocks { get; } = new();

    public ScrapbookEventManager Manager { get; }

    public ScrapbookProgressRepository Progress { get; } = new();

    public DailyChallengeRewards Rewards { get; }

    public DailyChallengeModel Model { get; }

    public FakePlayFlow Play { get; } = new();

    public FakeMessages Messages { get; } = new();

    public FakeHelper Helper { get; } = new();

    public FakeTransitions Transitions { get; } = new();

    public FakeCreatives Creatives { get; } = new();

    public FakeAds Ads { get; } = new();

    public FakeVideoState VideoState { get; } = new();

    public bool Online { get; set; } = true;

    /// <summary>
    /// Moves on as the host runs; a test that needs a fixed moment, such as a season's end, has to
    /// keep it in a variable.
    /// </summary>
    public DateTimeOffset Now => Host.Clock.GetUtcNow();

    /// <summary>Adds a season with pictures of the given segment counts (ids 100 × picture + segment).</summary>
    public ScrapbookEvent Season(int id, DateTimeOffset start, DateTimeOffset end, params int[] segments)
    {
        // Picture numbers start at 1 but the ids use the zero-based index: counts 2, 3 give ids 0,
        // 1 and 100, 101, 102. A count of 0 makes a picture without segments, which the
        // invalid-season test relies on.
        Manager.DebugAddEvent(new ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig>
        {
            Id = id, CountdownStartTime = start, StartTime = start, EndTime = end, TitleTranslationKey = "season_" + id,
            Levels = segments.Select((n, p) => new ProgressionEventLevel<ScrapbookEventLevelConfig>
            {
                Number = p + 1,
                Config = new ScrapbookEventLevelConfig { Segments = Enumerable.Range(0, n).Select(i => (LevelConfig?)new LevelConfig { Id = 100 * p + i }).ToList() },
            }).ToList(),
        });
        return Manager.Events[id];
    }

    /// <summary>The daily challenge unlocked a month ago, a live season of 2 + 3 segments around now and a past one.</summary>
    public void LiveAndPastSeasons()
    {
        // Sixty days back lies before season 7's start forty days back, so both seasons begin
        // after the unlocking.
        Model.UnlockingTime = Now.AddDays(-60);
        Season(7, Now.AddDays(-40), Now.AddDays(-20), 2, 2);
        Season(12, Now.AddDays(-2), Now.AddDays(10), 2, 3);
    }

    /// <summary>Records <paramref name="count"/> won segments of a season (a day apart, before today).</summary>
    public void Won(int id, int count)
    {
        var progress = Progress.Get(id);
        // The wins start five days back and are 0.1 day (2.4 hours) apart, so five of them end 4.6
        // days back. None falls on today, which leaves the day's free segment unused.
        for (var i = 0; i < count; i++) progress.CompletedSegmentDates.Add(Now.AddDays(-5 + i * 0.1));
        progress.Save();
    }

    /// <summary>Opens the screen as the navigation helper does and runs until its opening sequence has ended.</summary>
    public ScrapbookScreen Open(int id = -1)
    {
        // Id -1 asks for no particular season: the live one opens if there is one, otherwise the
        // empty page.
        var task = Navigation.NavigateTo<ScrapbookScreen, ScrapbookScreenIntent>(new ScrapbookScreenIntent { ScrapbookId = id }, true, true);
        var screen = Host.RunUntilComplete(task, TimeSpan.FromSeconds(5));
        // The navigation task ends before the opening sequence does, so the sequence and the
        // buttons are waited for separately; a test reading holds or bar states earlier would
        // catch them half way.
        Host.RunUntil(() => screen.OpeningTask.IsCompleted && screen.NavigationButtons!.IsInitialized, TimeSpan.FromSeconds(20), "the scrapbook's opening");
        Host.Frames(2);
        return screen;
    }

    /// <summary>
    /// The host goes first, while its context and clock are still installed; the overrides are
    /// removed next and the static state is reset last. It has to bear a second call, because one
    /// test disposes its kit early and the test class disposes it again.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previous);
        NetworkReachability.Use(null);
        Clock.Use(null);
        StaticState.ResetAll();
    }
}

internal sealed class FakePlayFlow : IScrapbookPlayFlow
{
    public int Plays { get; private set; }

    public int Unlocks { get; private set; }

    public bool AcceptPlay { get; set; } = true;

    public bool AcceptUnlock { get; set; } = true;

    public Exception? PlayFailure { get; set; }

    public bool PlayGame()
    {
        // Counted before the failure or refusal, so Plays is the number of attempts, not of games
        // started.
        Plays++;
        if (PlayFailure is not null) throw PlayFailure;
        return AcceptPlay;
    }

    public bool UnlockNextLevel()
    {
        Unlocks++;
        return AcceptUnlock;
    }
}

internal sealed class FakeMessages : IScrapbookMessages
{
    public List<string> Shown { get; } = new();

    public Task ShowDcRequiresInternetPopup()
    {
        Shown.Add("internet");
        return Task.CompletedTask;
    }

    public Task ShowDcMoreAdventuresPopup()
    {
        Shown.Add("more_adventures");
        return Task.CompletedTask;
    }
}

/// <summary>
/// Records where the screen wanted to go and stays put, so the screen under test remains open after
/// a tap.
/// </summary>
internal sealed class FakeHelper : INavigationHelper
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Handlers are dropped, so MapShown is never raised in these tests.
    /// </summary>
    public event Action? MapShown
    {
        add { }
        remove { }
    }

    public Task ShowMap(string? screenSource, int levelNumber)
    {
        Calls.Add("map " + screenSource + " " + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Task.CompletedTask;
    }

    public Task ShowDailyChallengesScreen(int scrapbookId)
    {
        Calls.Add("scrapbook " + scrapbookId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Task.CompletedTask;
    }
}

/// <summary>
/// Both waits are already complete, so a transition adds no time to an opening.
/// </summary>
internal sealed class FakeTransitions : ITransitionsView
{
    public void Show() { }

    public void StopOnIdle(bool stopOnIdle) { }

    public Task WaitForMidPoint() => Task.CompletedTask;

    public Task WaitForEndPoint() => Task.CompletedTask;
}

internal sealed class FakeCreatives : ILiveOpsCreativesQueue
{
    public Exception? Failure { get; set; }

    /// <summary>
    /// The failure arrives as a faulted task, not as a throw from the call itself, so it surfaces
    /// where the screen awaits it.
    /// </summary>
    public Task TryShowCreative(INavigation navigation) => Failure is null ? Task.CompletedTask : Task.FromException(Failure);
}

/// <summary>Ads that record their placements; a rewarded video is answered by the test through <see cref="Answer"/>.</summary>
internal sealed class FakeAds : IInterstitialAds, IRewardedVideoAds
{
    /// <summary>
    /// Kept after an answer and replaced only by the next video, which lets a test report the same
    /// end twice.
    /// </summary>
    private Action<bool>? pendingVideo;

    public List<string> Placements { get; } = new();

    public bool HasCachedRewardedVideo { get; set; } = true;

    public Exception? ShowFailure { get; set; }

    public void ShowInterstitial(string? placement, Action completed)
    {
        Placements.Add("interstitial " + placement);
        // Completes inside the call, so whatever follows the interstitial has happened by the time
        // a tap returns.
        completed();
    }

    public Harborlin.Ads.AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null)
    {
        // Throws before anything is recorded: Placements stays as it was and no callback is
        // stored, so a later Answer does nothing if no earlier video was shown.
        if (ShowFailure is not null) throw ShowFailure;
        Placements.Add("rewarded " + placement);
        pendingVideo = completed;
        return new Harborlin.Ads.AdShowResult(true, Task.FromResult(true));
    }

    /// <summary>The video's end as the ad network reports it (possibly more than once).</summary>
    public void Answer(bool watched) => pendingVideo?.Invoke(watched);
}

internal sealed class FakeVideoState : IRewardedVideoStateProvider
{
    private RewardedVideoState state = RewardedVideoState.AdReady;

    public event Action<RewardedVideoState>? StateUpdated;

    public RewardedVideoState State
    {
        get => state;
        set
        {
            // Stored before the event, so a listener reading State sees the new value. The event
            // is raised even when the value is unchanged.
            state = value;
            StateUpdated?.Invoke(value);
        }
    }

    /// <summary>
    /// The event is null without subscribers, which counts as 0.
    /// </summary>
    public int Listeners => StateUpdated?.GetInvocationList().Length ?? 0;
}
