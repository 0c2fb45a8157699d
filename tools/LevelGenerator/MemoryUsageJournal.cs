/*
 * Holds usage per level number in a dictionary that both adding methods fill through
 * GetLevelUsageData, until Clear empties it for the next history.
 */
using Tiles;

namespace LevelGenerator;

/// <summary>The usage journal of the map levels played in order, kept in memory for one imagined player.</summary>
public sealed class MemoryUsageJournal : ILevelUsageJournal
{
    private readonly Dictionary<int, LevelUsageData> usages = new();

    public string GameTypeFlow => DdaHelper.SagaSequentialFlow;

    public void Clear() => usages.Clear();

    public void AddLevelUsagesFromGameState(GameStateData gameStateData) =>
        GetLevelUsageData(gameStateData.LevelNumber, true)!.AddUsage(gameStateData);

    /// <summary>
    /// Amounts add up: calls with 2 and 3 raise the level's retries by 5.
    /// </summary>
    public void AddRetry(int levelNumber, int amount) => GetLevelUsageData(levelNumber, true)!.RetryUsage += amount;

    public LevelUsageData? GetLevelUsageData(int levelNumber, bool createIfMissing)
    {
        if (usages.TryGetValue(levelNumber, out var data)) return data;
        // Levels below 1 get no entry even when creation is asked for, so the adding methods need
        // a number from 1 up.
        if (!createIfMissing || levelNumber < 1) return null;
        return usages[levelNumber] = new LevelUsageData();
    }
}
