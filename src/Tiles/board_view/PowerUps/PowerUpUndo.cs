namespace Tiles;

/// <summary>Undo: the tile that entered the hand last goes back to its place on the board.</summary>
public sealed class PowerUpUndo(PowerUpServices services) : BasePowerUp(services)
{
    public override string Type => PowerUpConstants.Undo;

    protected override string KeyWasUsed => "was_used_undo";

    protected override string EventFirstTime => "First_Undo";

    protected override string HapticFeedbackPlacement => HapticFeedbackPlacements.Undo;

    protected override bool UseInternal()
    {
        if (!CanUse() || Hand is not { } hand || Board is not { } board) return false;
        var tile = hand.RemoveLastTile();
        if (tile is null) return false;
        board.AddTile(tile);
        return true;
    }

    // Every tile that finishes its way back ends an undo (several in a row during a revive).
    protected override void OnTileAnimationCompleteMoveToBoard(Tile tile) => InvokeOnCompleted();
}
