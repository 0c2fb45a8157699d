using Platform.Rendering;

namespace Tiles;

/// <summary>The icons of a daily-challenge season, as its bundle's asset "TileIconsAsset" holds them.</summary>
public sealed class TileIconsAsset
{
    public TileIconsAsset(IReadOnlyList<Sprite> iconTextures) => IconTextures = iconTextures;

    public IReadOnlyList<Sprite> IconTextures { get; }
}
