namespace Tiles;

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
