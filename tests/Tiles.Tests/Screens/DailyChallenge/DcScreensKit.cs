using Harborlin;
using Harborlin.ProgressionEvents;
using Harborlin.UI;
using Platform.UI;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.Daily;
using Tiles.Tests.Progression;
using Tiles.Tests.UI;

namespace Tiles.Tests.Screens.DailyChallenge;

/// <summary>
/// A daily-challenge game's end on a headless host: the real screen stack with the daily-challenge result screen, a
/// live season of two pictures of two segments (the first segment won yesterday), and recorders for the game process,
/// reviver and ads.
/// </summary>
internal sealed class DcFinishKit : IDisposable
{
    private readonly UiTestHost ui = new();

    /// <param name="season">Changes the season before its progress is read.</param>
    /// <param name="seasonStart">The season's start from now (a day ago by default).</param>
    /// <param name="seasonEnd">The season's end from now (in a week by default).</param>
    /// <param name="clockUtc">Where the pinned clock starts (the test host's default otherwise); the host's zone is Berlin.</param>
    public DcFinishKit(Action<ScrapbookEvent>? season = null, TimeSpan? seasonStart = null, TimeSpan? seasonEnd = null, DateTimeOffset? clockUtc = null,
        bool wonYesterday = true)
    {
        if (clockUtc is { } at) Host.Clock.SetUtcNow(at);
        Platform.StaticState.ResetAll();
        Analytics.Init();
        SDK.Analytics = Analytics;
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig { Enabled = true };
        var now = Host.Clock.GetUtcNow();
        Rewards = new DailyChallengeRewards(new Inventory(), new Records(), new FakeRewardsScreenOpener());
        Model = new DailyChallengeModel(Manager, Progress, Rewards, new Blocks()) { UnlockingTime = now.AddDays(-30) };
        var added = DailyChallengeKit.AddSeason(Manager, 3, now + (seasonStart ?? TimeSpan.FromDays(-1)), now + (seasonEnd ?? TimeSpan.FromDays(7)), 0, 2, 2);
        season?.Invoke(added);
        if (wonYesterday) Progress.Get(3).CompletedSegmentDates.Add(now.AddDays(-1));
        Assets = new FakeSeasonArt();
        Buttons = new DailyChallengeButtonsProvider(Model, Assets, Navigations);
        Model.UpdateCurrentScrapbook();
        Model.DisplayedScrapbook = Model.CurrentScrapbook;
        Navigation = Ui.Canvas("Screens").GameObject.AddComponent<NavigationScreen>();
        UiScreenTemplates.CreateFactory(DailyChallengeScreens.Templates);
        Navigations.SetSceneNavigation(Navigation);
        Popups = new DailyChallengePopups(Navigation, Model);
        Navigation.ScreenPushed += screen =>
        {
            Pushed.Add(screen.GetType().Name);
            foreach (var instantiator in screen.GetComponentsInChildren<DailyChallengeButtonInstantiator>(true)) instantiator.Inject(Buttons, null!);
            if (screen is NewDailyChallengeMessageScreen message) message.Inject(Model, Assets);
            if (screen is DailyChallengeReminderScreen reminder) reminder.Inject(Model);
            if (screen is not DailyChallengeResultScreen result) return;
            result.Inject(Reviver, Process, GameModel, Ads, Ads);
            foreach (var view in result.GetComponentsInChildren<ReviveButtonView>(true)) view.Inject(VideoState, GameModel, Ads);
        };
        Flow = new GameFinishFlowDailyChallenge(Model, Rewards, Navigation, GameModel);
        Host.Frames(1);
    }

    public Platform.Testing.TestHost Host => ui.Host;

    public FakeSeasonArt Assets { get; }

    public NavigationContainer Navigations { get; } = new(null!);

    public DailyChallengeButtonsProvider Buttons { get; }

    public DailyChallengePopups Popups { get; private set; }

    /// <summary>The screens pushed, by class name, in order.</summary>
    public List<string> Pushed { get; } = new();

    /// <summary>The top screen of the stack.</summary>
    public UIScreenWithoutIntent? TopScreen => Navigation.Stack.Count > 0 ? Navigation.Stack[^1] : null;

    public RecordingAnalytics Analytics { get; } = new();

    public ScrapbookEventManager Manager { get; } = new();

    public ScrapbookProgressRepository Progress { get; } = new();

    public DailyChallengeRewards Rewards { get; }

    public DailyChallengeModel Model { get; }

    public NavigationScreen Navigation { get; }

    public GameModel GameModel { get; } = new(new StopwatchesContainerMock());

    public RecordingProcess Process { get; } = new();

    public RecordingReviver Reviver { get; } = new();

    public RecordingAds Ads { get; } = new();

    public Tiles.Tests.BoardView.PowerUps.FakeRewardedVideoState VideoState { get; } = new();

    public RecordingLogger Logger { get; } = new();

    public GameFinishFlowDailyChallenge Flow { get; }

    public DailyChallengeResultScreen? Top => Navigation.Stack.Count > 0 ? Navigation.Stack[^1] as DailyChallengeResultScreen : null;

    /// <summary>The current segment's game ends (its snapshot numbers the segment from 1).</summary>
    public void Finish(GameCompletionResult result, string? levelType = LevelType.Classic)
    {
        var segment = Model.CurrentScrapbook!.CurrentSegmentIndex;
        GameModel.TypeHelper = new GameTypeHelper(GameType.DailyChallenge, Logger, null!, null!, Flow);
        GameModel.Data = new GameModelData
        {
            GameTypeFlowHelper = new GameTypeFlowHelper(GameTypeFlow.DcCurrentScrapbook, new DcCurrentAdPlacements(), null),
            LevelNumber = segment,
        };
        var state = new GameStateData { LevelNumber = segment + 1, LevelTypesData = new LevelTypesData { LevelType = levelType } };
        Flow.FinishGame(new GameFinishData(result, state, GameTypeFlow.DcCurrentScrapbook));
        Host.Frames(2);
    }

    public void Dispose()
    {
        ui.Dispose();
        Platform.StaticState.ResetAll();
    }
}


/// <summary>Season art with the two button looks, or none when <see cref="HasArt"/> is off.</summary>
internal sealed class FakeSeasonArt : IDailyChallengeAssetProvider
{
    public bool HasArt { get; set; } = true;

    public DailyChallengeLook Button { get; } = new() { MainColor = new Platform.Color(0.2f, 0.3f, 0.8f, 1f), TextColor = Platform.Color.White };

    public DailyChallengeLook ScrapbookButton { get; } = new() { MainColor = new Platform.Color(0.8f, 0.3f, 0.2f, 1f) };

    public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId) =>
        HasArt ? new DailyChallengeAsset { DcButton = Button, DcScrapbookButton = ScrapbookButton } : null;
}
