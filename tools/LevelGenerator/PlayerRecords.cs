using Tiles;

namespace LevelGenerator;

/// <summary>The records of one imagined player, in memory: how far they have won and their overall results.</summary>
public sealed class PlayerRecords : IRecords
{
    public int GameResultsCount { get; set; }

    public float WinRatePercent { get; set; } = float.NaN;

    public int LastLevelUnlockShown { get; set; }

    public int MaxLevelNumberRewarded { get; set; }

    public int LastLevelChapterCompleteShown { get; set; }

    public int MaxMapLevelUnlocked => MaxLevelNumberWon + 1;

    public int MaxLevelNumberWon { get; set; }

    public void AddRecord(int levelNumber, bool isVictory)
    {
        if (isVictory) MaxLevelNumberWon = Math.Max(MaxLevelNumberWon, levelNumber);
    }

    public bool HasWinRecord(int levelNumber) => levelNumber <= MaxLevelNumberWon;
}
