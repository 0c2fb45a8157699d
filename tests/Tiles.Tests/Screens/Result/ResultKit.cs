/*
 * Builds the end of a map game without its scene: records, inventory, rewards, a screen stack and
 * the finish flow, wired to fakes that write down what they are asked. A test calls WonUpTo for
 * earlier progress, then Finish, which fills the game model and runs the flow. When a result
 * screen is pushed, the ScreenPushed handler gives it the recorders, and what the screen does then
 * shows in their lists and counters. The kit sets and resets static state, so two of them must not
 * live at the same time.
 */
using Harborlin;
using Harborlin.Ads;
using Harborlin.Analytics;
using Harborlin.Rewards;
using Harborlin.UI;
using Platform.Rendering;
using Platform.UI;
using Tiles.ChapterManagement;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.Progression;
using Tiles.Tests.UI;

namespace Tiles.Tests.Screens;

/// <summary>
/// A map game's end on a headless host: the real screen stack with the game's templates, records, pending rewards and
/// the finish flow over a chapter set of two chapters of 10 levels (level 5 gives a chest of 2 undos, the first
/// chapter's end a shuffle); the game process, reviver, ads and next-level launch are recorders. Every result
/// screen pushed is handed the recorders as the game scene's container would.
/// </summary>
internal sealed class ResultKit : IDisposable
{
    private readonly UiTestHost ui = new();

    public ResultKit(MapConfig? map = null, Platform.Scene.Template[]? templates = null)
    {
        // The reset comes before the default reward and SDK.Analytics are set, so it cannot touch
        // them.
        Platform.StaticState.ResetAll();
        TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;
        Analytics.Init();
        SDK.Analytics = Analytics;
        Map = map ?? new MapConfig();
        // Chapter 10 covers levels 1 to 10 and chapter 11 levels 11 to 20, which matches the level
        // pack's range. The level 5 chest below lies inside the first chapter, so a win at 3 is
        // partway to a reward.
        var set = new TileGameChaptersConfig
        {
            Id = 1,
            Chapters =
            [
                new TileGameChapterConfig { Id = 10, Name = "meadow", LevelsCount = 10, Rewards = [new Reward { RewardType = "power_up_shuffle", Quantity = 1 }] },
                new TileGameChapterConfig { Id = 11, Name = "seaside", LevelsCount = 10 },
            ],
            LevelPackConfigs = [new LevelPackConfig { From = 1, To = 20 }],
        };
        set.Initialize();
        Chapters.ChaptersConfig = set;
        Chapters.LevelRewards[5] = [new Reward { RewardType = "power_up_undo", Quantity = 2 }];
        Records = new Records();
        Inventory = new Inventory();
        Rewards = new Rewards(Inventory, Records, Chapters, RewardScreens, new RewardsModel());
        Rewards.Initialize();
        Navigation = Ui.Canvas("Screens").GameObject.AddComponent<NavigationScreen>();
        UiScreenTemplates.CreateFactory(templates ?? []);
        // Rewards is built before the navigation exists, so it receives it in a separate call.
        Rewards.SetNavigation(Navigation);
        Model = new GameModel(new StopwatchesContainerMock());
        Camera = new Platform.Scene.GameObject("Camera").AddComponent<Camera>();
        // Attached before the flow can push a screen, as the result screen gets its collaborators
        // here and nowhere else in the kit. Ads goes in twice because one recorder plays both the
        // interstitial and the rewarded part.
        Navigation.ScreenPushed += screen =>
        {
            if (screen is RewardsScreen rewardsScreen) rewardsScreen.Inject(Inventory, Camera);
            if (screen is not ResultScreen result) return;
            result.Inject(Process, Model, Reviver, Ads, Ads, Rewards, NextLevel, Chapters);
            foreach (var view in result.GetComponentsInChildren<ReviveButtonView>(true)) view.Inject(VideoState, Model, Ads);
        };
        Flow = new GameFinishFlowMap(Records, Chapters, Rewards, Navigation, Model, new Backgrounds(), () => Task.CompletedTask, () => Map);
        Host.Frames(1);
    }

    public Platform.Testing.TestHost Host => ui.Host;

    public RecordingAnalytics Analytics { get; } = new();

    public MapConfig Map { get; }

    public RewardChapterManager Chapters { get; } = new();

    public Records Records { get; }

    public Inventory Inventory { get; }

    public Rewards Rewards { get; }

    public FakeRewardsScreenOpener RewardScreens { get; } = new();

    public NavigationScreen Navigation { get; }

    public GameModel Model { get; }

    public Camera Camera { get; }

    public RecordingProcess Process { get; } = new();

    public RecordingReviver Reviver { get; } = new();

    public RecordingAds Ads { get; } = new();

    public Tiles.Tests.BoardView.PowerUps.FakeRewardedVideoState VideoState { get; } = new();

    public RecordingNextLevel NextLevel { get; } = new();

    public RecordingLogger Logger { get; } = new();

    public GameFinishFlowMap Flow { get; }

    /// <summary>
    /// The last stack entry is the top. Null means an empty stack or another kind of screen on top,
    /// such as a RewardsScreen.
    /// </summary>
    public ResultScreen? Top => Navigation.Stack.Count > 0 ? Navigation.Stack[^1] as ResultScreen : null;

    /// <summary>Wins the levels up to <paramref name="level"/> in the records, as earlier games would have.</summary>
    public void WonUpTo(int level)
    {
        // The won records and the rewarded level move together, so after WonUpTo(5) the level 5
        // chest counts as already given.
        for (var i = 1; i <= level; i++) Records.AddRecord(i, true);
        Rewards.Model.MaxLevelNumberRewarded = level;
    }

    /// <summary>Sets the running game (a map game of the flow, a tutorial when asked) and hands its end to the finish flow.</summary>
    public void Finish(int level, GameCompletionResult result, string flow = GameTypeFlow.SagaSequential, string? levelType = LevelType.Classic, string? tutorialSource = null)
    {
        // The model is filled before FinishGame because the flow was built with this same model.
        // The level number goes into both the model's data and the state snapshot, which keeps the
        // two in step.
        Model.TypeHelper = new GameTypeHelper(GameType.SagaMap, Logger, new Backgrounds(), new Backgrounds(), Flow);
        Model.Data = new GameModelData
        {
            GameTypeFlowHelper = new GameTypeFlowHelper(flow, flow == GameTypeFlow.SagaRandom ? new SagaRandomAdPlacements() : new SagaAdPlacements(), null),
            LevelNumber = level,
            TutorialSource = tutorialSource,
        };
        var state = new GameStateData { LevelNumber = level, LevelTypesData = new LevelTypesData { LevelType = levelType } };
        Flow.FinishGame(new GameFinishData(result, state, flow));
    }

    public int Logged(string name) => Analytics.Named(name).Count();

    /// <summary>
    /// Counts by ScreenName whatever the event's Name, so an interaction on the screen adds to the
    /// number too.
    /// </summary>
    public int ScreensShown(string screenName) => Analytics.Events.Count(e => e.ScreenName == screenName);

    /// <summary>
    /// The host goes first, so static state touched while it shuts down is reset as well.
    /// </summary>
    public void Dispose()
    {
        ui.Dispose();
        Platform.StaticState.ResetAll();
    }

    private sealed class Backgrounds : IGameBackgroundSpriteProvider, IHomeScreenTransition
    {
        public Sprite? GetGameBackgroundSprite(int levelNumber) => null;

        public Task ShowHomeScreen(string? screenSource, int levelNumber) => Task.CompletedTask;
    }
}

/// <summary>
/// Calls holds one text per call, in call order, with the arguments after a verb: a replay from
/// "Game_End" with "game_lost_to_replay" becomes "replay Game_End game_lost_to_replay".
/// </summary>
internal sealed class RecordingProcess : IGameProcessControls
{
    public List<string> Calls { get; } = new();

    public Task ExitGame(string? sourceScreenName)
    {
        Calls.Add("exit " + sourceScreenName);
        return Task.CompletedTask;
    }

    public void ReplayGame(string? gameSourceScreenName, string? toGameAdPlacement) => Calls.Add("replay " + gameSourceScreenName + " " + toGameAdPlacement);

    public void IncrementRewardedReviveReceived() => Calls.Add("revive counted");
}

internal sealed class RecordingReviver : IRevivalPowerUps
{
    public int Revives { get; private set; }

    public bool UseRevivalPowerUps()
    {
        Revives++;
        return true;
    }
}

internal sealed class RecordingNextLevel : INextLevelLauncher
{
    public List<string> Calls { get; } = new();

    public void PlayNextLevel(string? sourceScreenName, string? adPlacement) => Calls.Add(sourceScreenName + " " + adPlacement);
}

/// <summary>Interstitials complete at once (and are listed); a rewarded video waits until the test ends it.</summary>
internal sealed class RecordingAds : IInterstitialAds, IRewardedVideoAds
{
    public List<string?> Interstitials { get; } = new();

    public List<string> RewardedVideos { get; } = new();

    /// <summary>
    /// The callback of the latest video; null until one is asked for, or when the caller passed
    /// none. A test calls it with true for a video watched to the end, and it stays set afterwards.
    /// </summary>
    public Action<bool>? PendingVideo { get; private set; }

    public bool HasCachedRewardedVideo { get; set; } = true;

    public void ShowInterstitial(string? placement, Action completed)
    {
        Interstitials.Add(placement);
        completed();
    }

    public AdShowResult ShowRewardedVideo(string placement, Action<bool>? completed = null, Dictionary<string, string?>? customAnalyticsParams = null)
    {
        RewardedVideos.Add(placement);
        PendingVideo = completed;
        // The returned task is already complete while the callback is still held back, so the
        // callback alone tells how the video ended.
        return new AdShowResult(true, Task.FromResult(true));
    }
}

/// <summary>Records the game ends and, as the map's logger does, clears a classic level's type on the snapshot.</summary>
internal sealed class RecordingLogger : IGameEventLogger
{
    public List<string> Ends { get; } = new();

    public void LogGameStart(string? screenSource, GameStateData gameStateData)
    {
    }

    public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData)
    {
        Ends.Add(endReason.ToString());
        // This changes the caller's own object. Finish uses Classic by default, so after a logged
        // end that snapshot's LevelType is null; other types and a missing LevelTypesData are left
        // alone.
        if (gameStateData.LevelTypesData is { LevelType: LevelType.Classic } data) data.LevelType = null;
    }

    public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData)
    {
    }

    public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new();
}
