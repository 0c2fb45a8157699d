/*
 * Starts the game through GameStartKit with chosen stored records and checks which level Play
 * launches, or which pop-up appears instead. Won supplies the records, StartedGame waits for the
 * launch and returns the game's data, and Describe flattens that data for comparison. For missing
 * or unreadable levels, FaultyLevels is bound in place of the level manager and forwards to a real
 * one. The last test plays no tiles: it sets the progress by hand and reads the analytics queue
 * from disk.
 */
using System.Text;
using Harborlin.Analytics;
using Platform;
using Platform.DI;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Progression.Flow;

/// <summary>The map's level flow in the whole game, headless and offline on the built-in levels.</summary>
[Collection("Global")]
public sealed class MapGameFlowTests
{
    private static GameModelData StartedGame(GameStartKit kit)
    {
        // DismissOverlays acts as well as answers, so it stands first in the chain and runs on
        // each poll. The wait can end only on a poll where it returns false, the game scene is
        // active, no transition runs and a game exists.
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && !kit.Loader.IsDuringTransition
            && kit.Project.Resolve<GameModel>().Game is not null, TimeSpan.FromSeconds(20), "the game");
        return kit.Project.Resolve<GameModel>().Data;
    }

    /// <summary>A player who won up to the level and has seen every unlock and reward on the map.</summary>
    private static Dictionary<string, int> Won(int level) => new()
    {
        [Records.KeyLastLevelWon] = level,
        [Records.KeyLastLevelUnlockShown] = level + 1,
        [Records.KeyMaxLevelNumberRewarded] = level,
        [Records.KeyLastLevelChapterCompleteShown] = level,
    };

    /// <summary>
    /// The ad placement is quoted so that an empty one shows as '', and a null tutorial source is
    /// written as "none".
    /// </summary>
    private static string Describe(GameModelData data) =>
        $"level {data.LevelNumber}, {data.GameTypeFlowHelper?.GameTypeFlow}, from {data.GameSourceScreenName}, ad '{data.ToGameAdPlacement}', "
        + $"tutorial {data.TutorialSource ?? "none"}, icons {data.IconsOffset}";

    /// <summary>
    /// The number is the highest level won: 12 stores 12 as won and 13 as the last unlock shown,
    /// and Play must launch level 13. The -1 of the first start stores -1 and 0.
    /// </summary>
    public static TheoryData<string, int, string> NextLevelCases => new()
    {
        // The first start with the tutorial due plays level 1 as the first-time tutorial, without the map.
        { "first start", -1, "level 1, SagaSequential, from App_Start, ad '', tutorial App_Start, icons 0" },
        // Play on the home screen: the level after the highest won, with its chapter's icons.
        { "play", 0, "level 1, SagaSequential, from Map, ad 'saga_to_game', tutorial none, icons 0" },
        { "play", 12, "level 13, SagaSequential, from Map, ad 'saga_to_game', tutorial none, icons 4" },
        { "play", 149, "level 150, SagaSequential, from Map, ad 'saga_to_game', tutorial none, icons 28" },
    };

    [Theory]
    [MemberData(nameof(NextLevelCases))]
    public void TheNextLevelIsChosenAndLaunchedIntoTheGameScene(string how, int won, string expected)
    {
        // The row's name also steers the test: "first start" leaves the tutorial due and touches
        // nothing, as the app enters the game by itself, while "play" goes through the home
        // screen.
        using var kit = new GameStartKit(tutorialShown: how != "first start", storedInts: Won(won));
        if (how == "play")
        {
            kit.StartToHome();
            kit.PlayFromHome();
        }

        var data = StartedGame(kit);
        Assert.Equal(expected, Describe(data));
        Assert.NotNull(data.Level);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void ATutorialSwitchedOffByTheServerStartsLevelOneWithoutItAndCountsItShown()
    {
        using var kit = new GameStartKit(tutorialShown: false);
        // The server's settings arrive during the splash.
        kit.Host.RunUntil(() => kit.App.Splash is not null, TimeSpan.FromSeconds(5), "the splash");
        // Must arrive after the splash exists and before the app decides on the tutorial; the
        // helper's answer is checked right after it.
        Harborlin.SDK.RemoteConfig.NewValuesFetched(new Dictionary<string, object?> { ["tutorial_ft"] = new Dictionary<string, object?> { ["enable"] = false } });
        var helper = kit.Project.Resolve<TutorialHelper>();
        Assert.False(helper.ShouldShowOnAppStart);

        var data = StartedGame(kit);

        Assert.Equal("level 1, SagaSequential, from App_Start, ad '', tutorial none, icons 0", Describe(data));
        // The tutorial counts as shown although it did not run, as the "tutorial none" above
        // proves.
        Assert.True(helper.WasTutorialShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PastTheLastLevelPlayOffersRandomLevelsWhichPlayInTheRandomFlow(bool online)
    {
        using var kit = new GameStartKit(storedInts: Won(150));
        // Set before the home screen is reached, so the pop-up sees the chosen reachability when
        // it picks its description. Both rows still go on to a random level.
        NetworkReachability.Use(() => online ? Reachability.ReachableViaLocalAreaNetwork : Reachability.NotReachable);
        kit.StartToHome();
        kit.TapPlay();
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is SagaMapCompleteScreen, TimeSpan.FromSeconds(5), "the all-levels-completed pop-up");
        var screen = (SagaMapCompleteScreen)kit.TopScreen!;
        Assert.Equal(online ? SagaMapCompleteScreen.TermDescription : SagaMapCompleteScreen.TermDescriptionOffline, screen.DescriptionTerm);
        kit.Host.Frames(40);
        kit.Host.Tap(kit.Host.ByText("Play random"));

        var data = StartedGame(kit);
        Assert.Equal(GameTypeFlow.SagaRandom, data.GameTypeFlowHelper?.GameTypeFlow);
        Assert.Equal(("All_Levels_Completed", "random_saga_to_game"), (data.GameSourceScreenName, data.ToGameAdPlacement));
        // The pick is random, so only its range is checked; both ends are included and level 1 is
        // not.
        Assert.InRange(data.LevelNumber, 2, 150);
    }

    [Fact]
    public void ClosingTheAllLevelsCompletedPopUpStartsNothingAndPlayOpensItAgain()
    {
        using var kit = new GameStartKit(storedInts: Won(150));
        kit.StartToHome();
        // The second round proves that closing the pop-up leaves Play able to open it again.
        for (var round = 0; round < 2; round++)
        {
            kit.TapPlay();
            kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is SagaMapCompleteScreen, TimeSpan.FromSeconds(5), "the pop-up");
            kit.Host.Frames(40);
            ((SagaMapCompleteScreen)kit.TopScreen!).Close();
            kit.Host.RunUntil(() => kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(5), "the home screen");
        }

        Assert.Equal(TileGameScenes.MetaScene, kit.ActiveScene);
        Assert.Null(kit.Project.Resolve<GameModel>().Game);
        // The pop-up's template came from its addressable package and went back when the pop-up closed.
        Assert.Contains(AddressableScreens.SagaMapCompleteAddress, Platform.Assets.Addressables.Registry.LoadLog);
        // After two openings no handle may be left, so each load needs its own release.
        Assert.Equal(0, Platform.Assets.Addressables.Registry.LiveHandles(AddressableScreens.SagaMapCompleteAddress));
    }

    [Fact]
    public void AMissingLevelShowsTheDownloadingPopUpWhichClosesWhenTheUpdateBringsItBack()
    {
        var levels = new FaultyLevels();
        // The factory runs when the container first resolves the manager, and only then does Inner
        // exist. Until that moment the test may touch just the wrapper's own settings, such as
        // Missing.
        using var kit = new GameStartKit(c => c.Bind<ITileGameChapterLevelManager>().FromMethod(ctx =>
        {
            levels.Inner = new TileGameChapterLevelManager(ctx.Container.Resolve<IClientExperimentVariantSelector>());
            return levels;
        }).AsSingle(), storedInts: Won(6));
        levels.Missing.Add(7);
        kit.StartToHome();
        // Set only once the home screen is reached: updates during startup pass straight through
        // uncounted, so the single update expected below belongs to the tap on Play.
        levels.HoldUpdates = new TaskCompletionSource();
        kit.TapPlay();
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is LevelDownloadingScreen, TimeSpan.FromSeconds(5), "the downloading pop-up");
        Assert.Equal(LevelDownloadingScreen.TermIncomplete, ((LevelDownloadingScreen)kit.TopScreen!).MessageTerm);
        Assert.Contains(kit.Host.Log.Entries, e => e.Message.Contains("Tried to play level number 7, but it's null.", StringComparison.Ordinal));
        Assert.Equal(1, levels.Updates);

        // The update ends and the level is readable again: the pop-up goes and Play starts the level.
        levels.Missing.Clear();
        // Missing has to be cleared before this, because the code waiting on the update may read
        // the level again as soon as the task completes.
        levels.HoldUpdates.SetResult();
        kit.Host.RunUntil(() => kit.TopScreen is HomeScreen, TimeSpan.FromSeconds(5), "the home screen");
        kit.PlayFromHome();
        Assert.Equal(7, StartedGame(kit).LevelNumber);
    }

    [Fact]
    public void ABrokenLevelShowsTheIncompatibleLevelPopUpAndStartsNothing()
    {
        var levels = new FaultyLevels();
        using var kit = new GameStartKit(c => c.Bind<ITileGameChapterLevelManager>().FromMethod(ctx =>
        {
            levels.Inner = new TileGameChapterLevelManager(ctx.Container.Resolve<IClientExperimentVariantSelector>());
            return levels;
        }).AsSingle());
        // No wins are stored here, so Play picks level 1, the one marked as broken.
        levels.Broken.Add(1);
        kit.StartToHome();
        kit.TapPlay();
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is IncompatibleLevelScreen, TimeSpan.FromSeconds(5), "the incompatible-level pop-up");
        // Leaves time for a wrongly started game to show itself before the scene is checked.
        kit.Host.Frames(60);

        Assert.Equal(TileGameScenes.MetaScene, kit.ActiveScene);
        Assert.Contains(kit.Host.Log.Entries, e => e.Message.Contains("Tried to play level number 1, but it's invalid.", StringComparison.Ordinal));
        Assert.Equal(0, levels.Updates);
    }

    [Fact]
    public void TheAnalyticsQueueHoldsTheGameStartMiddleAndEnd()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var game = kit.Project.Resolve<GameModel>().Game!;
        kit.Host.RunUntil(() => game.IsActive, TimeSpan.FromSeconds(10), "the deal");
        game.Progress = 0.6f;
        // A second step past the first must not log another Game_Mid; the count below expects
        // exactly one.
        game.Progress = 0.7f;
        // Leaving before the board is finished is what makes the logged end an "abandon".
        kit.BackToMap();
        kit.Host.Frames(5);

        // The queue is binary, but event names stay searchable: bytes that are not valid UTF-8
        // turn into replacement characters and leave ASCII text intact.
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(kit.Host.DataFolder, "hrl_analytics_binary_queue")));
        // Splitting on a name that occurs once gives two pieces, hence the minus one.
        int Count(string name) => text.Split(name).Length - 1;
        Assert.Equal((1, 1, 1), (Count("Game_Start"), Count("Game_Mid"), Count("Game_End")));
        Assert.True(text.IndexOf("Game_Start", StringComparison.Ordinal) < text.IndexOf("Game_Mid", StringComparison.Ordinal));
        Assert.True(text.IndexOf("Game_Mid", StringComparison.Ordinal) < text.IndexOf("Game_End", StringComparison.Ordinal));
        Assert.Contains("abandon", text, StringComparison.Ordinal);
    }

    /// <summary>The real chapter level manager with chosen levels missing or broken and updates that can be held.</summary>
    private sealed class FaultyLevels : ITileGameChapterLevelManager
    {
        public ITileGameChapterLevelManager Inner { get; set; } = null!;

        public HashSet<int> Missing { get; } = new();

        public HashSet<int> Broken { get; } = new();

        public TaskCompletionSource? HoldUpdates { get; set; }

        /// <summary>
        /// Counts only the calls made while HoldUpdates is set, including those made after its task
        /// has completed.
        /// </summary>
        public int Updates { get; private set; }

        public event Action? ChaptersConfigLoaded
        {
            add => Inner.ChaptersConfigLoaded += value;
            remove => Inner.ChaptersConfigLoaded -= value;
        }

        public string? ChaptersConfigUrl { get => Inner.ChaptersConfigUrl; set => Inner.ChaptersConfigUrl = value; }

        public int DownloadTillLevelNumber { get => Inner.DownloadTillLevelNumber; set => Inner.DownloadTillLevelNumber = value; }

        public int ChaptersConfigId => Inner.ChaptersConfigId;

        public TileGameChaptersConfig? ChaptersConfig => Inner.ChaptersConfig;

        public async Task Update()
        {
            if (HoldUpdates is { } hold)
            {
                Updates++;
                await hold.Task;
            }

            await Inner.Update();
        }

        /// <summary>
        /// Missing wins over Broken. A broken level is the real config with its first layer widened
        /// in place, so it must have a layout with at least one layer.
        /// </summary>
        public LevelConfig? GetLevelConfig(int levelNumber)
        {
            if (Missing.Contains(levelNumber)) return null;
            var config = Inner.GetLevelConfig(levelNumber);
            // A record this version cannot read: a layer far larger than any board.
            if (config is not null && Broken.Contains(levelNumber)) config.LayoutConfig!.Layers![0]!.Width = 500;
            return config;
        }

        /// <summary>
        /// Ignores Missing: a level whose config reads as null still exists if the real manager
        /// says so.
        /// </summary>
        public bool DoesLevelExist(int levelNumber) => Inner.DoesLevelExist(levelNumber);

        public List<LevelWithRewards> GetLevelsWithRewards() => Inner.GetLevelsWithRewards();

        public void ResolveCurrentConfig() => Inner.ResolveCurrentConfig();
    }
}
