/*
 * Rearranges the teleporting tiles of the current game among the positions they already hold, so
 * the level's order stays valid for the next teleport. Teleport collects the tiles in that order,
 * lifts them all off the board, works out the destinations and puts them back, then has the board
 * recalculate and announce the change. The lists are fields reused by each call, so calls must not
 * overlap.
 */
using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>Moves the teleporting tiles still on the board: a derangement in random mode, one step along the order otherwise.</summary>
public sealed class TeleportingTilesMechanics
{
    public const string TilesTeleportingInProgress = "tiles_teleporting_in_progress";

    private readonly IGameModel gameModel;
    private readonly List<Tile> tiles = new();
    private readonly List<Vector3Int> destinations = new();
    private readonly List<int> permutation = new();

    public TeleportingTilesMechanics(IGameModel gameModel) => this.gameModel = gameModel;

    public void Block() => gameModel.Game?.SetBlockForTilesAndPowerUps(true, TilesTeleportingInProgress);

    public void Unblock() => gameModel.Game?.SetBlockForTilesAndPowerUps(false, TilesTeleportingInProgress);

    public void Teleport(TeleportingTiles teleportingTiles) => Teleport(teleportingTiles.OrderedPositions, teleportingTiles.IsRandomMode);

    public void Teleport(IReadOnlyList<Vector3Int>? orderedPositions, bool isRandomMode)
    {
        if (gameModel.Game?.Board is not { } board) return;
        tiles.Clear();
        if (orderedPositions is not null)
        {
            foreach (var position in orderedPositions)
            {
                // A position whose tile is gone is skipped, which closes the gap: with B empty in
                // A, B, C, the tile at A moves to C.
                if (board[position] is not { } tile) continue;
                if (tile.TileType == TileType.Teleporting)
                {
                    tiles.Add(tile);
                    continue;
                }

                Log.Error(string.Format(CultureInfo.InvariantCulture, "There is incorrect tile type for teleportation: it's {0}, when {1} is expected", tile.TileType, TileType.Teleporting));
            }
        }

        // One tile has nowhere else to go, and in random mode its only permutation has a fixed
        // point, so the shuffle loop would never end.
        if (tiles.Count < 2) return;
        // All tiles leave before any returns, because each destination is a position another of
        // them held.
        foreach (var tile in tiles)
        {
            board.RemoveTile(tile);
            Board.ClearAllAbovePositions(tile);
        }

        var n = tiles.Count;
        destinations.Clear();
        if (isRandomMode)
        {
            permutation.Clear();
            // Starts as the identity, so at least one shuffle follows, repeated until no tile
            // keeps its place.
            for (var i = 0; i < n; i++) permutation.Add(i);
            while (HasFixedPoint()) permutation.Shuffle();
            for (var i = 0; i < n; i++) destinations.Add(tiles[permutation[i]].Position);
        }
        else
        {
            // Three tiles at A, B, C get B, C, A; the modulo sends the last to the first.
            // Destinations are stored before any Position changes, or later tiles would read moved
            // ones.
            for (var i = 0; i < n; i++) destinations.Add(tiles[(i + 1) % n].Position);
        }

        for (var i = 0; i < n; i++)
        {
            tiles[i].Position = destinations[i];
            board.AddTile(tiles[i]);
        }

        board.RecalculateAllTilesAbove();
        board.InvokeTeleportation();
    }

    private bool HasFixedPoint()
    {
        for (var i = 0; i < permutation.Count; i++)
        {
            if (permutation[i] == i) return true;
        }

        return false;
    }
}
