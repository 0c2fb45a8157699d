namespace Tiles;

/// <summary>The placements the game asks haptic feedback for.</summary>
public static class HapticFeedbackPlacements
{
    public const string TileTap = "tile_tap";
    public const string TileMatch = "tile_match";
    public const string Undo = "undo";
    public const string Shuffle = "shuffle";
    public const string MagicMatch = "magic_match";
}
