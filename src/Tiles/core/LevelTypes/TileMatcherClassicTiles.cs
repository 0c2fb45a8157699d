/*
 * Checks the added tile's type, then lets TileGroups count the hand by icon alone. Exactly three
 * tiles match; two or four give null.
 */
namespace Tiles;

/// <summary>Three tiles of one icon ('t' and 'j' alike) match.</summary>
public sealed class TileMatcherClassicTiles : ITileMatcher
{
    public const int MatchCount = 3;

    public Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile)
    {
        if (!TileType.IsNormalTile(addedTile.TileType)) return null;
        return TileGroups.Collect(tilesInHand, MatchCount, addedTile.TileIcon, null);
    }

    public Tile[]? CollectTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile, Tile[]?[] groups)
    {
        if (!TileType.IsNormalTile(addedTile.TileType)) return null;
        // The result may be the array kept in groups, which the next group of that size
        // overwrites.
        return TileGroups.Collect(tilesInHand, MatchCount, addedTile.TileIcon, null, groups);
    }
}
