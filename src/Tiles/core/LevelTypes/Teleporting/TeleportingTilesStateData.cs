/*
 * Holds a snapshot's teleporting figures, with counts already formatted as strings.
 */
namespace Tiles;

public sealed class TeleportingTilesStateData
{
    public string? TeleportingMode { get; set; }

    public string? TeleportingTilesAtTheStart { get; set; }

    public string? TeleportingTilesCleared { get; set; }
}
