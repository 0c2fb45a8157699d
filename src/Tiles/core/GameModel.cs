using Platform;

namespace Tiles;

/// <summary>The game flows.</summary>
public static class GameTypeFlow
{
    public const string SagaSequential = "SagaSequential";
    public const string SagaRandom = "SagaRandom";
    public const string DcCurrentScrapbook = "DcCurrentScrapbook";
    public const string DcPastScrapbook = "DcPastScrapbook";
}

/// <summary>The game types.</summary>
public static class GameType
{
    public const string SagaMap = "Classic";
    public const string DailyChallenge = "Daily_Challenge";
}

/// <summary>A game flow with its ad placements and, for the map, its next-level provider.</summary>
public sealed class GameTypeFlowHelper
{
    public GameTypeFlowHelper(string gameTypeFlow, IFlowAdPlacements adPlacements, ILevelNumberProvider? levelNumberProvider)
    {
        GameTypeFlow = gameTypeFlow;
        AdPlacements = adPlacements;
        LevelNumberProvider = levelNumberProvider;
    }

    public string GameTypeFlow { get; }

    public IFlowAdPlacements AdPlacements { get; }

    public ILevelNumberProvider? LevelNumberProvider { get; }
}

/// <summary>The flow helpers by flow name.</summary>
public sealed class GameTypeFlowHelperProvider
{
    private readonly Dictionary<string, GameTypeFlowHelper> helpers = new(StringComparer.Ordinal);

    public GameTypeFlowHelperProvider(IEnumerable<GameTypeFlowHelper> helpers)
    {
        foreach (var helper in helpers) this.helpers[helper.GameTypeFlow] = helper;
    }

    /// <summary>The helper of a flow; a flow without one is a lookup failure.</summary>
    public GameTypeFlowHelper Get(string gameTypeFlow) =>
        helpers.TryGetValue(gameTypeFlow, out var helper) ? helper : throw new KeyNotFoundException("There is no game type flow helper for " + gameTypeFlow);
}

/// <summary>The flow helpers of the process.</summary>
public static class GameTypeFlowHelpers
{
    /// <summary>
    /// One helper per flow. A past scrapbook plays with the daily challenge's placements and, like the current one,
    /// has no next level.
    /// </summary>
    public static GameTypeFlowHelper[] Create(
        IFlowAdPlacements sagaPlacements,
        IFlowAdPlacements sagaRandomPlacements,
        IFlowAdPlacements dailyChallengePlacements,
        ILevelNumberProvider sagaLevelNumberProvider,
        ILevelNumberProvider sagaRandomLevelNumberProvider) =>
    [
        new(GameTypeFlow.SagaSequential, sagaPlacements, sagaLevelNumberProvider),
        new(GameTypeFlow.SagaRandom, sagaRandomPlacements, sagaRandomLevelNumberProvider),
        new(GameTypeFlow.DcCurrentScrapbook, dailyChallengePlacements, null),
        new(GameTypeFlow.DcPastScrapbook, dailyChallengePlacements, null),
    ];
}

/// <summary>The input of one game.</summary>
public sealed class GameModelData
{
    public GameTypeFlowHelper? GameTypeFlowHelper { get; set; }

    public Level? Level { get; set; }

    public int LevelNumber { get; set; }

    /// <summary>Shift of the icon ids for the chapter.</summary>
    public int IconsOffset { get; set; }

    /// <summary>The screen the game was started from, for analytics.</summary>
    public string? GameSourceScreenName { get; set; }

    /// <summary>Placement of the interstitial before the game.</summary>
    public string? ToGameAdPlacement { get; set; }

    /// <summary>Present only for a tutorial game: "App_Start", "Map" or "Settings".</summary>
    public string? TutorialSource { get; set; }
}

/// <summary>The current game, started from a <see cref="GameModelData"/>; one for the whole process.</summary>
public interface IGameModel : IGameTutorialState
{
    IGame? Game { get; }

    Level? Level { get; }

    int LevelNumber { get; }

    int IconsOffset { get; }

    GameTypeHelper? TypeHelper { get; }

    GameTypeFlowHelper? TypeFlowHelper { get; }

    /// <summary>The snapshot of the current game from the game type's event logger.</summary>
    GameStateData? GetGameStateData();

    bool IsTutorial { get; }

    /// <summary>"App_Start", "Map" or "Settings" for a first-time tutorial game, else none.</summary>
    string? TutorialSource { get; }

    new bool IsTutorialActive { get; set; }

    bool IsFirstTimeTutorial { get; }

    bool IsPowerUpTutorialActive { get; set; }
}

public sealed class GameModel : IGameModel
{
    public const string TutorialSourceAppStart = "App_Start";
    public const string TutorialSourceMap = "Map";
    public const string TutorialSourceSettings = "Settings";

    private readonly IStopwatchesContainer stopwatches;
    private GameModelData? data;

    public GameModel(IStopwatchesContainer stopwatches) => this.stopwatches = stopwatches;

    /// <summary>The input of the current game; an empty one on first read.</summary>
    public GameModelData Data
    {
        get => data ??= new GameModelData();
        set => data = value;
    }

    public IGame? Game { get; set; }

    public GameTypeHelper? TypeHelper { get; set; }

    public Level? Level => Data.Level;

    public int LevelNumber => Data.LevelNumber;

    public int IconsOffset => Data.IconsOffset;

    public GameTypeFlowHelper? TypeFlowHelper => Data.GameTypeFlowHelper;

    public string? ToGameAdPlacement => Data.ToGameAdPlacement;

    public string? GameSourceScreenName => Data.GameSourceScreenName;

    public string? TutorialSource => Data.TutorialSource;

    public bool IsTutorial => TutorialSource is not null;

    public bool IsTutorialActive { get; set; }

    public bool IsFirstTimeTutorial => TutorialSource is TutorialSourceAppStart or TutorialSourceMap;

    public bool IsPowerUpTutorialActive { get; set; }

    public GameStateData? GetGameStateData()
    {
        if (Game is not { } game || TypeHelper is not { } helper) return null;
        return helper.GameEventLogger.GetStateDataForGame(
            game, LevelNumber, Level?.Hash, stopwatches.GetTimeSeconds(StopwatchIds.Game), TypeFlowHelper?.GameTypeFlow);
    }

    /// <summary>Clears the input, the game, the type helper and the tutorial flag; the power-up tutorial flag stays.</summary>
    public void Reset()
    {
        data = null;
        Game = null;
        TypeHelper = null;
        IsTutorialActive = false;
    }
}

/// <summary>What the game type's finish flow receives.</summary>
public sealed class GameFinishData
{
    public GameFinishData(GameCompletionResult result, GameStateData? gameStateData, string? gameTypeFlow)
    {
        Result = result;
        GameStateData = gameStateData;
        GameTypeFlow = gameTypeFlow;
    }

    public GameCompletionResult Result { get; }

    public GameStateData? GameStateData { get; }

    public string? GameTypeFlow { get; }
}
