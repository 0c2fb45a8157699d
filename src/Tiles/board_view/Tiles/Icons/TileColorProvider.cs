using Platform;

namespace Tiles;

/// <summary>A tile's tint from its situation: darkened by a tutorial, covered, covered teleporting, or free.</summary>
public sealed class TileColorProvider
{
    private readonly TileColorsContainer colorsContainer;

    public TileColorProvider(TileColorsContainer colorsContainer) => this.colorsContainer = colorsContainer;

    public Color BlockedColor => colorsContainer.BlockedColor;

    public Color TutorialBlockedColor => colorsContainer.TutorialBlockedColor;

    public Color TeleportingTileBlockedColor => colorsContainer.TeleportingTileBlockedColor;

    public Color GetColor(Tile tile)
    {
        if (tile.IsDarkened) return Blend(TutorialBlockedColor);
        if (tile.HasTilesAbove && tile.TileType == TileType.Teleporting) return TeleportingTileBlockedColor;
        if (!tile.IsOnBoard || !tile.HasTilesAbove) return Color.White;
        return Blend(BlockedColor);
    }

    /// <summary>White moved towards the colour by the colour's alpha, on all four channels.</summary>
    public static Color Blend(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(1 + (c.R - 1) * a, 1 + (c.G - 1) * a, 1 + (c.B - 1) * a, 1 + (c.A - 1) * a);
    }
}
