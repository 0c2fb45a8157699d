namespace Tiles;

/// <summary>A journal of level usage for one game flow.</summary>
public interface ILevelUsageJournal
{
    string GameTypeFlow { get; }

    void AddLevelUsagesFromGameState(GameStateData gameStateData);

    void AddRetry(int levelNumber, int amount);

    LevelUsageData? GetLevelUsageData(int levelNumber, bool createIfMissing);
}
