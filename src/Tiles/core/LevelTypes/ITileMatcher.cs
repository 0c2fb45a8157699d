namespace Tiles;

/// <summary>Which group of the hand matches after a tile was added.</summary>
public interface ITileMatcher
{
    /// <summary>The group to match, in hand order, or none. <paramref name="tilesInHand"/> already holds <paramref name="addedTile"/>.</summary>
    Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile);

    /// <summary>
    /// The same group written into the caller's array of its size (<paramref name="groups"/>[size], made when missing),
    /// so a hand that matches again and again makes its arrays once; the caller's array is written again at its next
    /// match. By default the group is made as <see cref="GetTilesToMatch(IReadOnlyList{Tile}, Tile)"/> makes it.
    /// </summary>
    Tile[]? CollectTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile, Tile[]?[] groups) => GetTilesToMatch(tilesInHand, addedTile);
}
