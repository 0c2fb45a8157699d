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
