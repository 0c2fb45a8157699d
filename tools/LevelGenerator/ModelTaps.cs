using System.Globalization;
using Platform;
using Tiles;

namespace LevelGenerator;

/// <summary>
/// Taps on the game's own model, as the board presenter reports them: the tile goes to the hand by a player tap,
/// its view lands (a full hand loses there), and at the end the views still shown are counted, which is where the
/// game decides a win.
/// </summary>
public static class ModelTaps
{
    /// <summary>Taps the free tile at <paramref name="position"/>; false when there is none or the play refuses it.</summary>
    public static bool Tap(IGame game, Vector3Int position)
    {
        if (game.IsFinished || game.Board[position] is not { } tile || tile.HasTilesAbove) return false;
        game.MoveToHand(tile, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);
        if (tile.State == TileStates.OnBoard) return false;
        game.HandleTileViewMovedToHand(tile);
        return true;
    }

    /// <summary>Counts the tile views still shown (board and hand) and lets the play decide; true when it is won.</summary>
    public static bool Settle(IGame game)
    {
        var counts = TileType.AllTypes.ToDictionary(t => t, _ => 0);
        foreach (var tile in game.Board) counts[tile.TileType]++;
        foreach (var tile in game.Hand.Tiles) counts[tile.TileType]++;
        game.HandleTileViewCountChanged(counts);
        return game.State == GameStates.Victory;
    }

    /// <summary>
    /// Plays <paramref name="taps"/> on the play and tells what went wrong, or none when the play ends in a win (a
    /// goals play may be won before the last tap).
    /// </summary>
    public static string? Replay(IGame game, IReadOnlyList<Vector3Int> taps)
    {
        for (var i = 0; i < taps.Count && !game.IsFinished; i++)
        {
            if (!Tap(game, taps[i])) return string.Create(CultureInfo.InvariantCulture, $"tap {i + 1} at {taps[i]} is refused");
            if (game.State is GameStates.LossRevivable or GameStates.Loss) return string.Create(CultureInfo.InvariantCulture, $"tap {i + 1} at {taps[i]} fills the hand");
        }

        if (!game.IsFinished) return "the taps end before the play does";
        return Settle(game) ? null : "the play ends in " + game.State;
    }
}
