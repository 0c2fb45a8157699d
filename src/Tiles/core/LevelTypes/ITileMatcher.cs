namespace Tiles;

/// <summary>Which group of the hand matches after a tile was added.</summary>
public interface ITileMatcher
{
    /// <summary>The group to match, in hand order, or none. <paramref name="tilesInHand"/> already holds <paramref name="addedTile"/>.</summary>
    Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile);
}
