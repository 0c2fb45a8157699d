/*
 * Returns a new, empty cell per call and keeps no state.
 */
using Platform;

namespace Tiles;

/// <summary>Creates level cells.</summary>
public sealed class CellFactory
{
    public Cell Create(Vector3Int position) => new(position);
}
