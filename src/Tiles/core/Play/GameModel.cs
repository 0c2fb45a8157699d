/*
 * Holds what is known about the current game: the input data, the play, the helper of its game
 * type and the tutorial flags. Most read-only properties pass through to Data, so replacing Data
 * changes them together, and they work before any input is set.
 */
namespace Tiles;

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

    /// <summary>
    /// A tutorial opened from the settings is a tutorial but not a first-time one.
    /// </summary>
    public bool IsFirstTimeTutorial => TutorialSource is TutorialSourceAppStart or TutorialSourceMap;

    public bool IsPowerUpTutorialActive { get; set; }

    public GameStateData? GetGameStateData()
    {
        // Gives null until both the play and the helper are set, so a snapshot must be taken
        // before either is cleared.
        if (Game is not { } game || TypeHelper is not { } helper) return null;
        return helper.GameEventLogger.GetStateDataForGame(
            game, LevelNumber, Level?.Hash, stopwatches.GetTimeSeconds(StopwatchIds.Game), TypeFlowHelper?.GameTypeFlow);
    }

    /// <summary>Clears the input, the game, the type helper and the tutorial flag; the power-up tutorial flag stays.</summary>
    public void Reset()
    {
        // The next read of Data makes an empty input, so Level becomes null, LevelNumber 0 and
        // IsTutorial false.
        data = null;
        Game = null;
        TypeHelper = null;
        IsTutorialActive = false;
    }
}
