namespace Tiles;

/// <summary>Debug action: completes a goal by moving the tiles it still needs into the hand.</summary>
public sealed class GoalsCheats(IGameModel gameModel)
{
    public bool EnableCompletingGoals { get; set; }

    public void CompleteGoal(Goal goal)
    {
        if (gameModel.Game is not { } game) return;
        var remaining = Math.Max(goal.TilesCount, 0);
        var need = (int)Math.Ceiling(remaining / 3.0) * 3 - game.Hand.Tiles.Count(t => t.TileIcon == goal.TileIcon);
        if (need <= 0) return;
        var tiles = game.Board.IterateFromTopToBottom(t => t.TileIcon == goal.TileIcon).Take(need).ToList();
        foreach (var tile in tiles) game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: false, moveImmediate: false);
    }
}
