namespace Tiles;

/// <summary>
/// The chapter level manager: the current chapter set and the level records of its packs, downloaded ahead of the
/// player (<see cref="TileGameChapterLevelManager"/>).
/// </summary>
public interface ITileGameChapterLevelManager
{
    /// <summary>Raised when a newly loaded chapter set has become current.</summary>
    event Action? ChaptersConfigLoaded;

    /// <summary>Address of the chapter-set file to use.</summary>
    string? ChaptersConfigUrl { get; set; }

    /// <summary>Packs whose first level is at or below this number are downloaded.</summary>
    int DownloadTillLevelNumber { get; set; }

    /// <summary>The current set's id, or -1 without one.</summary>
    int ChaptersConfigId { get; }

    /// <summary>The current chapter set; none before one is loaded.</summary>
    TileGameChaptersConfig? ChaptersConfig { get; }

    /// <summary>Loads the chapter set if needed and downloads the packs up to the limit.</summary>
    Task Update();

    /// <summary>The record of a level read from its stored pack; none without chapter set, pack, file or line.</summary>
    LevelConfig? GetLevelConfig(int levelNumber);

    /// <summary>True when the current chapter set has a chapter holding the level; false without a chapter set.</summary>
    bool DoesLevelExist(int levelNumber);

    /// <summary>The levels whose records list rewards, read from the pack files on the device.</summary>
    List<LevelWithRewards> GetLevelsWithRewards();

    /// <summary>Picks the chapter set of the active experiment variant, else the stored or built-in one, and makes it current.</summary>
    void ResolveCurrentConfig();
}

/// <summary>What the difficulty adjustment reads of the player's records.</summary>
public interface IRecordsProvider
{
    /// <summary>Number of stored results, 0 to 150.</summary>
    int GameResultsCount { get; }

    /// <summary>Wins × 100 / number of stored results (not a number while none is stored).</summary>
    float WinRatePercent { get; }
}

/// <summary>The player's map progress (<see cref="Records"/>).</summary>
public interface IRecords : IRecordsProvider
{
    /// <summary>The highest level whose unlock the map has animated.</summary>
    int LastLevelUnlockShown { get; set; }

    /// <summary>The highest level whose pending rewards were given.</summary>
    int MaxLevelNumberRewarded { get; set; }

    /// <summary>The level at which the last chapter-complete sequence was shown.</summary>
    int LastLevelChapterCompleteShown { get; set; }

    /// <summary>The highest level the player may start from the map: one past the highest won.</summary>
    int MaxMapLevelUnlocked { get; }

    /// <summary>Records one finished map game.</summary>
    void AddRecord(int levelNumber, bool isVictory);

    /// <summary>True when the level was won before (playing it again is a replay).</summary>
    bool HasWinRecord(int levelNumber);

    /// <summary>The highest level number ever won (preference "tiles_last_level_won", default 0).</summary>
    int MaxLevelNumberWon { get; }
}

/// <summary>
/// The snapshot of one game, built by the game type's event logger. Only the members the level usage journal reads
/// are declared here; the progression and analytics code declares the rest in its own part of the class.
/// </summary>
public sealed partial class GameStateData
{
    public int LevelNumber { get; set; }

    /// <summary>The game flow ("SagaSequential", "SagaRandom", "DcCurrentScrapbook", ...).</summary>
    public string? GameTypeFlow { get; set; }

    /// <summary>Uses per power-up id ("powerup_undo", "powerup_magicmatch", "powerup_shuffle").</summary>
    public Dictionary<string, int>? PowerUpsUsage { get; set; }

    public int RewardedRevivesReceived { get; set; }
}
