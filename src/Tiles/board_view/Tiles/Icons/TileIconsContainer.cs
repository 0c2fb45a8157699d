using Platform.Rendering;

namespace Tiles;

/// <summary>The default icon set of the game scene.</summary>
public sealed class TileIconsContainer
{
    public TileIconsContainer(IReadOnlyList<Sprite>? icons) => Icons = icons;

    /// <summary>The painted default set.</summary>
    public static TileIconsContainer Default() => new(TileArt.DefaultIcons);

    public IReadOnlyList<Sprite>? Icons { get; }
}
