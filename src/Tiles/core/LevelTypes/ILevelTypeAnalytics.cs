using Harborlin.Analytics;

namespace Tiles;

/// <summary>What a level type adds to the game's analytics payloads.</summary>
public interface ILevelTypeAnalytics
{
    void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload);

    void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload);

    void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload);
}
