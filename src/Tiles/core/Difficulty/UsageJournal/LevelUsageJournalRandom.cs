namespace Tiles;

/// <summary>
/// The journal of random levels, in memory only: a level accumulates usage only while the same level number is
/// asked for in a row.
/// </summary>
public sealed class LevelUsageJournalRandom : ILevelUsageJournal
{
    private int lastLevelNumber;
    private LevelUsageData? lastUsage;

    public string GameTypeFlow => DdaHelper.SagaRandomFlow;

    public LevelUsageData? GetLevelUsageData(int levelNumber, bool createIfMissing)
    {
        if (levelNumber != lastLevelNumber || lastUsage is null) lastUsage = new LevelUsageData();
        lastLevelNumber = levelNumber;
        return lastUsage;
    }

    public void AddLevelUsagesFromGameState(GameStateData gameStateData) =>
        GetLevelUsageData(gameStateData.LevelNumber, true)!.AddUsage(gameStateData);

    public void AddRetry(int levelNumber, int amount) => GetLevelUsageData(levelNumber, true)!.RetryUsage += amount;
}
