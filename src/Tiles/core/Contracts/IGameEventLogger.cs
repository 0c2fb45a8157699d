using Harborlin.Analytics;

namespace Tiles;

/// <summary>Logs a game type's game events and builds its game snapshots.</summary>
public interface IGameEventLogger
{
    void LogGameStart(string? screenSource, GameStateData gameStateData);

    void LogGameEnd(GameEndReason endReason, GameStateData gameStateData);

    void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData);

    GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow);
}
