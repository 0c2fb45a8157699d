/*
 * Answers only when the added tile is a match-four tile, then looks for exactly four in the hand
 * with its icon.
 */
namespace Tiles;

/// <summary>Four match-four ('g') tiles match.</summary>
public sealed class TileMatcherMatch4 : ITileMatcher
{
    public const int MatchCount = 4;

    public Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile)
    {
        if (addedTile.TileType != TileType.Match4) return null;
        // Passing the type as well keeps tiles of another type with the same icon out of the
        // count.
        return TileGroups.Collect(tilesInHand, MatchCount, addedTile.TileIcon, addedTile.TileType);
    }

    public Tile[]? CollectTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile, Tile[]?[] groups)
    {
        if (addedTile.TileType != TileType.Match4) return null;
        return TileGroups.Collect(tilesInHand, MatchCount, addedTile.TileIcon, addedTile.TileType, groups);
    }
}
