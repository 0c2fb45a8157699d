namespace Tiles;

/// <summary>
/// The chapter level manager as the game core uses it: the current chapter set and the level records of its packs.
/// The progression subsystem implements it over its downloads.
/// </summary>
public interface ITileGameChapterLevelManager
{
    /// <summary>True when the current chapter set has a chapter holding the level; false without a chapter set.</summary>
    bool DoesLevelExist(int levelNumber);

    /// <summary>The record of a level read from its stored pack; none without chapter set, pack, file or line.</summary>
    LevelConfig? GetLevelConfig(int levelNumber);
}
