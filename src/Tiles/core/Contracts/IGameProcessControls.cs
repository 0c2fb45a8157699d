namespace Tiles;

/// <summary>What a result screen asks of the game process: leave, replay, count a rewarded revive.</summary>
public interface IGameProcessControls
{
    Task ExitGame(string? sourceScreenName);

    void ReplayGame(string? gameSourceScreenName, string? toGameAdPlacement);

    void IncrementRewardedReviveReceived();
}
