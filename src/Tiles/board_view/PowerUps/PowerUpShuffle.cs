/*
 * Takes the board's layout, clears the board and has the generator fill it again from that layout.
 * UseInternal then lists the new tiles in shufflingTiles, and OnTileAnimationCompleteShuffle
 * strikes them off until the last one completes the power-up.
 */
namespace Tiles;

/// <summary>Shuffle: the icons of the tiles on the board are dealt anew over the same positions.</summary>
public sealed class PowerUpShuffle : BasePowerUp
{
    private readonly List<Tile> shufflingTiles = new();
    private readonly IBoardGenerator boardGenerator;

    public PowerUpShuffle(PowerUpServices services, IBoardGenerator boardGenerator)
        : base(services)
    {
        this.boardGenerator = boardGenerator;
        services.GameProcess.GameStopped += _ => shufflingTiles.Clear();
    }

    public override string Type => PowerUpConstants.Shuffle;

    /// <summary>A shuffle's tiles are still flying to their new places.</summary>
    public bool IsShuffling => shufflingTiles.Count > 0;

    protected override string KeyWasUsed => "was_used_shuffle";

    protected override string EventFirstTime => "First_Shuffle";

    protected override string HapticFeedbackPlacement => HapticFeedbackPlacements.Shuffle;

    /// <summary>
    /// Needs a board; UseInternal checks for one before calling.
    /// </summary>
    public LevelLayout GetCurrentLayout() => BoardShuffle.GetCurrentLayout(Board!);

    protected override bool UseInternal()
    {
        if (!CanUse() || Board is not { IsEmpty: false } board) return false;
        // Must be read before ClearTiles, which removes the tiles it is built from.
        var layout = GetCurrentLayout();
        board.ClearTiles();
        boardGenerator.SetBoardTiles(board, layout);
        shufflingTiles.Clear();
        foreach (var layer in board.Tiles)
        {
            foreach (var pair in layer) shufflingTiles.Add(pair.Value);
        }

        return true;
    }

    protected override void OnTileAnimationCompleteShuffle(Tile tile)
    {
        if (shufflingTiles.Count == 0) return;
        // Only a tile still listed can end the shuffle, so a repeated report does not complete it
        // twice.
        if (shufflingTiles.Remove(tile) && shufflingTiles.Count == 0) InvokeOnCompleted();
    }
}
