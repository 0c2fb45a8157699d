using Platform;

namespace Tiles;

/// <summary>The teleporting state of one game: taps counted towards the next teleport and the order of positions.</summary>
public sealed class TeleportingTiles
{
    private readonly TeleportingTilesSchema schema;

    public TeleportingTiles(TeleportingTilesSchema schema) => this.schema = schema;

    public int TapsCount { get; private set; }

    /// <summary>The level's order of positions; none until the rule set sets it.</summary>
    public List<Vector3Int>? OrderedPositions { get; set; }

    public string? TeleportingMode => schema.Mode;

    public bool IsRandomMode => schema.IsRandomMode;

    public int TapCountToTeleport => schema.TapCountToTeleport;

    public event Action? TeleportRequested;

    /// <summary>One player tap; at the schema's count the taps start again from 0 and a teleport is requested.</summary>
    public void IncrementTapsCount()
    {
        TapsCount++;
        if (TapsCount < schema.TapCountToTeleport) return;
        TapsCount = 0;
        TeleportRequested?.Invoke();
    }
}
