/*
 * Wires a real GameProcess to fakes so that a test can drive it and then read what happened as one
 * ordered list of strings. ProcessRig creates the fakes around a shared journal, passes them to
 * the process and adds its own handlers for process and app events, so calls and events interleave
 * in the order they occur. The fakes' working asynchronous members return finished tasks, so
 * awaiting code runs straight on; only FakeAds can hold back its callbacks, until Close.
 * FakeNavigation throws on the routes it does not support, which turns an unexpected one into a
 * test failure.
 */
using Harborlin.Analytics;
using Harborlin.UI;
using Platform.Rendering;

namespace Tiles.Tests.Core;

/// <summary>Fakes of the screens, ads, game-type strategies and shell services the game process uses, recording into one journal.</summary>
internal sealed class ProcessRig
{
    public ProcessRig(int seed = 1, List<string>? journal = null)
    {
        // This must come before the fakes below, since each of them captures the list it is given.
        // Passing a list lets a test merge these entries with those of its own recorders.
        Journal = journal ?? new List<string>();
        Harness = new PlayHarness(seed, blockWhenFinished: false);
        Navigation = new FakeNavigation(Journal);
        Ads = new FakeAds(Journal);
        Logger = new FakeEventLogger(Journal);
        Finish = new FakeFinishFlow(Journal);
        Home = new FakeHomeTransition(Journal);
        Popups = new FakePopups(Journal);
        LiveOps = new FakeLiveOps(Journal);
        NavigationHelper = new FakeNavigationHelper(Journal);
        // Both helpers share one logger, home transition and finish flow, so their entries mix in
        // the journal and do not say which helper wrote them.
        Helpers =
        [
            new GameTypeHelper(GameType.SagaMap, Logger, Home, new NoBackground(), Finish),
            new GameTypeHelper(GameType.DailyChallenge, Logger, Home, new NoBackground(), Finish),
        ];
        // Pause, Records, AppEvents, Config and Focus come from property initializers, which C#
        // runs before the constructor body, so they are already set here. The process and the
        // harness work on the same GameModel, which is why Model and Game can read the process's
        // state.
        Process = new GameProcess(Harness.Factory, Navigation, Harness.Stopwatches, Pause, Harness.Blocks, Helpers, Records, Harness.Model,
            Harness.Events, new GameProcessScreens(Navigation, AppEvents), LiveOps, Ads, Popups, Config, Focus, NavigationHelper);
        // Handlers of an event run in the order they were added, so any that the rules attach
        // while being built run before the journal handlers below.
        Rules = new LevelTypeGameRules(Harness.Configs, Process);
        // These handlers are attached after the process exists, so an event raised inside its
        // constructor would leave no entry.
        AppEvents.FirstScreenRendered += () => Journal.Add("first screen rendered");
        Process.GameGenerated += _ => Journal.Add("generated");
        Process.GameStarted += _ => Journal.Add("started");
        Process.GameStopped += _ => Journal.Add("stopped");
    }

    public List<string> Journal { get; }

    public PlayHarness Harness { get; }

    public GameProcess Process { get; }

    public LevelTypeGameRules Rules { get; }

    public FakeNavigation Navigation { get; }

    public FakeAds Ads { get; }

    public FakeEventLogger Logger { get; }

    public FakeFinishFlow Finish { get; }

    public FakeHomeTransition Home { get; }

    public FakePopups Popups { get; }

    public FakeLiveOps LiveOps { get; }

    public FakeNavigationHelper NavigationHelper { get; }

    public GameTypeHelper[] Helpers { get; }

    public GamePause Pause { get; } = new();

    public FakeRecords Records { get; } = new() { WinRatePercent = 62.5f };

    public AppEvents AppEvents { get; } = new();

    public FakeTileGameConfig Config { get; } = new();

    public FakeFocus Focus { get; } = new();

    public GameModel Model => Harness.Model;

    /// <summary>
    /// Read from the model on each access, so it follows the current play and is null while the
    /// model holds no game.
    /// </summary>
    public IGame? Game => Model.Game;

    /// <summary>
    /// One instance serves every rig. Its placements carry the "saga" prefix, so a game-end
    /// placement that reaches FakeAds unchanged is journaled as "ad saga_game_end".
    /// </summary>
    public static readonly GameTypeFlowHelper SagaFlow = new(GameTypeFlow.SagaSequential, new Placements("saga"), null);

    /// <summary>
    /// Builds a new data object on each call. ToGameAdPlacement has no flow prefix, so "ad
    /// home_to_game" in the journal comes from this data, while "ad saga_home_to_game" comes from
    /// the flow's placements.
    /// </summary>
    public GameModelData Data(string levelType = LevelType.Classic, string? tutorial = null, string? source = "Map", int number = 3) => new()
    {
        GameTypeFlowHelper = SagaFlow,
        Level = Harness.Sample(levelType),
        LevelNumber = number,
        IconsOffset = 2,
        GameSourceScreenName = source,
        ToGameAdPlacement = "home_to_game",
        TutorialSource = tutorial,
    };

    /// <summary>A presenter for the current play, as the game screen would make.</summary>
    public ScriptedPresenter Present() => new(Game!, Harness.Events, Harness.Blocks);
}

/// <summary>
/// Gives every placement a different string, so a journal entry shows both the flow and the slot.
/// The suffix is not always the member's name: GameWonToNextLevel ends in "_next" and
/// GameLostToRevived in "_revive".
/// </summary>
internal sealed class Placements(string prefix) : IFlowAdPlacements
{
    public string? GamePostDeal => prefix + "_post_deal";
    public string? HomeToGame => prefix + "_home_to_game";
    public string? SettingsToHome => prefix + "_settings_to_home";
    public string? GameEnd => prefix + "_game_end";
    public string? GameWonToNextLevel => prefix + "_next";
    public string? GameWonToHome => prefix + "_won_home";
    public string? GameLostToHome => prefix + "_lost_home";
    public string? GameLostToReplay => prefix + "_lost_replay";
    public string? SettingsToReplay => prefix + "_settings_replay";
    public string? GameLostToRevived => prefix + "_revive";
    public string? PowerUpForAdNoConfirmation => prefix + "_power_up";
}

/// <summary>
/// Close only completes the close task, so code that awaits it continues without a screen being
/// popped or animated.
/// </summary>
internal sealed class TestDebugPlayScreen : DebugPlayScreen
{
    public override void Close() => CompleteCloseTask();
}

internal sealed class FakeNavigation(List<string> journal) : INavigation
{
    /// <summary>
    /// Overwritten by each two-type NavigateTo, and set to null when the intent is null or not a
    /// GameScreenIntent. Read it before the next navigation.
    /// </summary>
    public GameScreenIntent? LastIntent { get; private set; }

    public TestDebugPlayScreen? DebugScreen { get; private set; }

    /// <summary>
    /// The empty accessors accept handlers and drop them, so code under test can subscribe but is
    /// never called back.
    /// </summary>
    public event Action<UIScreenWithoutIntent>? ScreenSuspended { add { } remove { } }

    public event Action<UIScreenWithoutIntent>? ScreenResumed { add { } remove { } }

    public event Action<UIScreenWithoutIntent>? ScreenPushed { add { } remove { } }

    public IReadOnlyList<UIScreenWithoutIntent> Stack => [];

    public void PopToRoot(bool animated = true) => journal.Add($"pop to root {animated}");

    public Task<TScreen> NavigateTo<TScreen, TIntent>(TIntent? intent, bool pushWithOpenAnimation = true, bool popWithCloseAnimation = true)
        where TScreen : UIScreen<TIntent>
        where TIntent : class
    {
        // The flags are written as True or False after the screen's type name, so a test that
        // compares entries also fixes the animation choices.
        journal.Add($"navigate to {typeof(TScreen).Name} {pushWithOpenAnimation} {popWithCloseAnimation}");
        LastIntent = intent as GameScreenIntent;
        // The task is already finished and its screen is null: a caller may await it, but using
        // the result would throw.
        return Task.FromResult<TScreen>(null!);
    }

    public TScreen Push<TScreen>(bool animated = true)
        where TScreen : UIScreen<EmptyIntent>
    {
        // Written before the type check, so pushes that return null are journaled too.
        journal.Add($"push {typeof(TScreen).Name} {animated}");
        // Only the debug-play screen is handed back; callers of other pop-ups here do not use the screen.
        if (typeof(TScreen) != typeof(DebugPlayScreen)) return null!;
        // Each push makes a new screen, so a test must read DebugScreen after the push it wants to
        // close.
        DebugScreen = new TestDebugPlayScreen();
        // The detour through object is needed because the compiler cannot convert to an open
        // TScreen. It succeeds at run time, since the check above leaves only DebugPlayScreen, the
        // base of this class.
        return (TScreen)(object)DebugScreen;
    }

    public TScreen Push<TScreen, TIntent>(TIntent? intent, bool animated = true) where TScreen : UIScreen<TIntent> where TIntent : class =>
        throw new NotSupportedException();

    public TScreen Replace<TScreen, TIntent>(TIntent? intent) where TScreen : UIScreen<TIntent> where TIntent : class =>
        throw new NotSupportedException();

    public TScreen Replace<TScreen>() where TScreen : UIScreen<EmptyIntent> => throw new NotSupportedException();

    public Task<TScreen> NavigateTo<TScreen>(bool pushWithOpenAnimation = true, bool popWithCloseAnimation = true) where TScreen : UIScreen<EmptyIntent> =>
        throw new NotSupportedException();

    public Task Pop(bool animated = true) => throw new NotSupportedException();

    public void PopTo<TScreen>(bool animated = true) where TScreen : UIScreenWithoutIntent => throw new NotSupportedException();

    public void PopEverything(bool animated = true) => throw new NotSupportedException();

    public Task<bool> ShowPopup<TScreen>(SimplePopupIntent popupIntent, bool forceNativePopup = false) where TScreen : UIScreen<SimplePopupIntent> =>
        throw new NotSupportedException();

    /// <summary>
    /// Input switching is accepted but leaves no journal entry, so tests cannot check it through
    /// this fake.
    /// </summary>
    public void DisableInput(string key = NavigationScreen.DefaultInputKey)
    {
    }

    public void EnableInput(string key = NavigationScreen.DefaultInputKey)
    {
    }
}

/// <summary>Interstitials that complete at once, or later when <see cref="Deferred"/> is set.</summary>
internal sealed class FakeAds(List<string> journal) : IInterstitialAds
{
    /// <summary>
    /// First in, first out, so deferred ads complete in the order they were shown.
    /// </summary>
    private readonly Queue<Action> pending = new();

    /// <summary>
    /// Looked at only when an ad is shown. Setting it back to false does not release callbacks that
    /// are already queued; Close does.
    /// </summary>
    public bool Deferred { get; set; }

    public int Pending => pending.Count;

    public void ShowInterstitial(string? placement, Action completed)
    {
        // Written before the callback runs, so whatever the completion triggers appears after the
        // ad in the journal.
        journal.Add("ad " + placement);
        // Close tests the count again after each callback, so an ad shown from inside a callback
        // while Deferred is set completes in that same Close.
        if (Deferred) pending.Enqueue(completed);
        else completed();
    }

    /// <summary>The ads close (a later frame).</summary>
    public void Close()
    {
        while (pending.Count > 0) pending.Dequeue()();
    }
}

internal sealed class FakeEventLogger(List<string> journal) : IGameEventLogger
{
    /// <summary>
    /// Keeps the whole snapshot for detailed checks, because the journal line holds only the reason
    /// and the state.
    /// </summary>
    public List<(GameEndReason Reason, GameStateData Data)> Ends { get; } = new();

    public void LogGameStart(string? screenSource, GameStateData gameStateData) => journal.Add($"log start {screenSource} level {gameStateData.LevelNumber}");

    public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData)
    {
        Ends.Add((endReason, gameStateData));
        journal.Add($"log end {endReason} {gameStateData.State}");
    }

    /// <summary>
    /// Takes the state from the live game at the time of the call, whereas LogGameEnd uses the
    /// state stored in the snapshot.
    /// </summary>
    public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData) => journal.Add($"log replay {levelNumber} {game.State}");

    /// <summary>
    /// Copies the figures as they are at the call, so later moves do not alter State or MovesCount
    /// in the result. GameType is SagaMap for every game, including those of the daily challenge
    /// helper.
    /// </summary>
    public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new()
    {
        GameType = GameType.SagaMap,
        State = game.State,
        LevelNumber = levelNumber,
        LevelHash = levelHash,
        GameDurationSecs = gameDurationSecs,
        GameTypeFlow = gameTypeFlow,
        MovesCount = game.MovesCount,
        GameSeed = game.Board.Seed,
        LevelTypesData = new LevelTypesData(game),
    };
}

internal sealed class FakeFinishFlow(List<string> journal) : IGameFinishFlow
{
    /// <summary>
    /// Holds the complete finish data in call order; the journal shows only the result and the
    /// flow.
    /// </summary>
    public List<GameFinishData> Finished { get; } = new();

    public void FinishGame(GameFinishData gameFinishData)
    {
        Finished.Add(gameFinishData);
        journal.Add($"finish {gameFinishData.Result} {gameFinishData.GameTypeFlow}");
    }
}

internal sealed class FakeHomeTransition(List<string> journal) : IHomeScreenTransition
{
    public Task ShowHomeScreen(string? screenSource, int levelNumber)
    {
        journal.Add($"home {screenSource} {levelNumber}");
        return Task.CompletedTask;
    }
}

internal sealed class NoBackground : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) => null;
}

internal sealed class FakePopups(List<string> journal) : IPopupManagerHelper
{
    public Task ShowPopups(string sourceScreen, bool incrementGameStartCount)
    {
        journal.Add($"popups {sourceScreen} {incrementGameStartCount}");
        return Task.CompletedTask;
    }
}

internal sealed class FakeLiveOps(List<string> journal) : ILiveOpsCreativesQueue
{
    public Task TryShowCreative(INavigation navigation)
    {
        journal.Add("live ops");
        return Task.CompletedTask;
    }
}

internal sealed class FakeNavigationHelper(List<string> journal) : INavigationHelper
{
    public event Action? MapShown;

    public Task ShowMap(string? screenSource, int levelNumber)
    {
        journal.Add($"show map {screenSource} {levelNumber}");
        // Raised after the journal entry and before the task is returned, so a handler already
        // finds the "show map" line.
        MapShown?.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Leaves no journal entry, unlike ShowMap.
    /// </summary>
    public Task ShowDailyChallengesScreen(int scrapbookId) => Task.CompletedTask;
}

internal sealed class FakeFocus : IAppFocusEvents
{
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Runs the handlers at once on the caller's thread. Repeated values are not filtered, so
    /// Set(true) twice raises the event twice.
    /// </summary>
    public void Set(bool hasFocus) => FocusChanged?.Invoke(hasFocus);
}
