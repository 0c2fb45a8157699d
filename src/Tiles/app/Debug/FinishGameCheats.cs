namespace Tiles;

/// <summary>Ends the current play at once with a win or a loss, never while tiles, power-ups or animations are busy.</summary>
public sealed class FinishGameCheats(IGameModel gameModel, Blocks blocks)
{
    /// <summary>Whether the game screen shows its win and lose buttons (for the process only).</summary>
    public bool EnableGameScreenWinLoseButtons { get; set; }

    /// <summary>True while any power-up gate is held.</summary>
    public bool IsWinLoseBlocked => blocks.PowerUpBlocks.IsAnyBlocked;

    public void ForceWinGame()
    {
        if (IsWinLoseBlocked || gameModel.Game is not { } game) return;
        game.ForceWinGame();
    }

    /// <summary>A fresh play ends in a revivable loss, a revived one in the final loss.</summary>
    public void ForceLoseGame()
    {
        if (IsWinLoseBlocked || gameModel.Game is not { } game) return;
        game.ForceLoseGame();
    }
}
