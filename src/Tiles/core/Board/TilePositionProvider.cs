/*
 * Computes which grid cells a tile overlaps on other layers, treating odd layers as shifted half a
 * cell towards positive X and Y from even ones. Both single-layer methods and the full downward
 * scan get their cells from FillQuarters.
 */
using Platform;

namespace Tiles;

public sealed class TilePositionProvider : ITilePositionProvider
{
    /// <summary>
    /// Scratch space reused by each FillAllPositionsBelow call, so calls on one instance must not
    /// overlap.
    /// </summary>
    private readonly Vector3Int[] quarters = new Vector3Int[4];

    /// <summary>
    /// The array needs at least four elements; from layer 0 the results lie on layer -1.
    /// </summary>
    public void FillPositionsBelow(Vector3Int position, Vector3Int[] positions) => FillQuarters(position, position.Z - 1, positions);

    public void FillPositionsAbove(Vector3Int position, Vector3Int[] positions) => FillQuarters(position, position.Z + 1, positions);

    public void FillAllPositionsBelow(Vector3Int position, List<Vector3Int> list)
    {
        list.Clear();
        // Layers of the other parity all use the same four quarter pairs.
        for (var z = position.Z - 1; z >= 0; z -= 2)
        {
            FillQuarters(position, z, quarters);
            list.Add(quarters[0]);
            list.Add(quarters[1]);
            list.Add(quarters[2]);
            list.Add(quarters[3]);
        }

        // Layers of equal parity align, so one cell each suffices: Z = 4 gives eight quarters
        // (layers 3, 1), then two cells (2, 0).
        for (var z = position.Z - 2; z >= 0; z -= 2)
            list.Add(new Vector3Int(position.X, position.Y, z));
    }

    /// <summary>The quarter positions of <paramref name="position"/>, in the fixed order, placed on layer <paramref name="layer"/>.</summary>
    private static void FillQuarters(Vector3Int position, int layer, Vector3Int[] positions)
    {
        int x = position.X, y = position.Y;
        // Parity comes from the source tile, not the target layer: even (3,3) touches X and Y 2 to
        // 3, odd (3,3) touches 3 to 4.
        if ((position.Z & 1) == 0)
        {
            positions[0] = new Vector3Int(x - 1, y, layer);
            positions[1] = new Vector3Int(x, y - 1, layer);
            positions[2] = new Vector3Int(x - 1, y - 1, layer);
            positions[3] = new Vector3Int(x, y, layer);
        }
        else
        {
            positions[0] = new Vector3Int(x, y, layer);
            positions[1] = new Vector3Int(x + 1, y, layer);
            positions[2] = new Vector3Int(x, y + 1, layer);
            positions[3] = new Vector3Int(x + 1, y + 1, layer);
        }
    }
}
