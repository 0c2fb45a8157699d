using Platform.Rendering;

namespace Tiles;

/// <summary>The icon pictures of a game type.</summary>
public interface ITileIconProvider
{
    /// <summary>The number of different icons that can be drawn.</summary>
    int IconsCount { get; }

    /// <summary>The picture of a tile's icon; none when the tile has no icon.</summary>
    Sprite? GetIcon(Tile tile);

    /// <summary>The picture of an icon id; none for an id outside the set.</summary>
    Sprite? GetIcon(int tileIcon);
}
