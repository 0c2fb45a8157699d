using Platform;

namespace Tiles;

/// <summary>
/// The geometry of the stacked layers. Even layers share one grid; odd layers use a grid shifted by half a cell in
/// both directions, so a position overlaps four positions of a layer of the other parity (its quarter positions) and
/// the one at the same (x, y) of a layer of the same parity.
/// </summary>
public interface ITilePositionProvider
{
    /// <summary>Writes the four quarter positions of <paramref name="position"/> on the layer below into <paramref name="positions"/> (length 4).</summary>
    void FillPositionsBelow(Vector3Int position, Vector3Int[] positions);

    /// <summary>Writes the four quarter positions of <paramref name="position"/> on the layer above into <paramref name="positions"/> (length 4).</summary>
    void FillPositionsAbove(Vector3Int position, Vector3Int[] positions);

    /// <summary>Clears <paramref name="list"/> and fills it with every position of every lower layer that <paramref name="position"/> overlaps.</summary>
    void FillAllPositionsBelow(Vector3Int position, List<Vector3Int> list);
}
