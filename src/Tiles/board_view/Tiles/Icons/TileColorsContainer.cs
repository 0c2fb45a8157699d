using Platform;

namespace Tiles;

/// <summary>The three tints of tiles (red, green, blue, alpha).</summary>
public sealed class TileColorsContainer
{
    public Color BlockedColor { get; set; } = BoardPalette.Blocked;

    public Color TutorialBlockedColor { get; set; } = BoardPalette.TutorialBlocked;

    public Color TeleportingTileBlockedColor { get; set; } = BoardPalette.TeleportingTileBlocked;
}
