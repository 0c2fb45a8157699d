/*
 * Routes a tile to the pool keyed by its type character, for spawning and again for return.
 */
using Platform;

namespace Tiles;

/// <summary>Hands out and takes back tile views, one pool per tile type character.</summary>
public sealed class TileViewProvider
{
    private readonly Dictionary<char, TileViewPool> pools = new();

    public TileViewProvider(IEnumerable<TileViewPool> pools)
    {
        // If two pools share a tile type, the later one silently replaces the earlier.
        foreach (var pool in pools) this.pools[pool.TileType] = pool;
    }

    public IReadOnlyDictionary<char, TileViewPool> Pools => pools;

    public bool HasPool(char tileType) => pools.ContainsKey(tileType);

    public BaseTileView? Spawn(Tile tile)
    {
        if (pools.TryGetValue(tile.TileType, out var pool)) return pool.Spawn(tile);
        Log.Error($"Can't spawn tile view because there is no pool for tile type {tile.TileType}");
        return null;
    }

    public void Despawn(BaseTileView view)
    {
        // The pool is found through the view's current tile, so a view with no tile is ignored.
        if (view.Tile is { } tile && pools.TryGetValue(tile.TileType, out var pool)) pool.Despawn(view);
    }
}
