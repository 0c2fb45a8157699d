namespace Tiles;

/// <summary>Fills the journals when a map game ends.</summary>
public interface ILevelUsageLogger
{
    void HandleGameFinished(bool justWon, GameStateData gameStateData);
}
