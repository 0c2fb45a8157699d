using System.Numerics;
using Platform.DI;

namespace Tiles;

/// <summary>A pool of tile views of one tile type; views are made on demand and reused from game to game.</summary>
public sealed class TileViewPool : ComponentMemoryPool<Tile, BaseTileView>
{
    public TileViewPool(char tileType) => TileType = tileType;

    public char TileType { get; }

    protected override void Reinitialize(Tile tile, BaseTileView view) => view.SetTile(tile);

    protected override void OnDespawned(BaseTileView view)
    {
        base.OnDespawned(view);
        view.Reset();
        view.Transform.Rotation = Quaternion.Identity;
        view.Transform.LocalScale = Vector3.One;
    }
}
