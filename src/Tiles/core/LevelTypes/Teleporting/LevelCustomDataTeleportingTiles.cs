using Platform;

namespace Tiles;

/// <summary>The order of the teleporting positions of a level, kept in its custom data.</summary>
public sealed class LevelCustomDataTeleportingTiles
{
    public LevelCustomDataTeleportingTiles()
    {
    }

    public LevelCustomDataTeleportingTiles(List<Vector3Int> positionsOrder) => PositionsOrder = positionsOrder;

    public List<Vector3Int> PositionsOrder { get; } = new();

    /// <summary>Raised with the position and whether it was added (false: removed).</summary>
    public event Action<Vector3Int, bool>? PositionsOrderModified;

    public void AddPosition(Vector3Int position)
    {
        PositionsOrder.Add(position);
        PositionsOrderModified?.Invoke(position, true);
    }

    public void RemovePosition(Vector3Int position)
    {
        PositionsOrder.Remove(position);
        PositionsOrderModified?.Invoke(position, false);
    }
}
