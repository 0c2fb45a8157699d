namespace Tiles;

/// <summary>Records a finished game's result, queues its rewards and opens the game type's result screen.</summary>
public interface IGameFinishFlow
{
    void FinishGame(GameFinishData gameFinishData);
}
