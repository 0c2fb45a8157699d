/*
 * Looks up a tile's sprite in the default icon set, shifted by the game model's current offset.
 * Both the set and the offset are read on each call, so no icon is cached here.
 */
using Platform.Rendering;

namespace Tiles;

/// <summary>Map games: the default set turned by the level's icons offset.</summary>
public sealed class TileIconWithOffsetProvider : ITileIconProvider
{
    private readonly IGameModel gameModel;
    private readonly TileIconsContainer iconsContainer;

    public TileIconWithOffsetProvider(IGameModel gameModel, TileIconsContainer iconsContainer)
    {
        this.gameModel = gameModel;
        this.iconsContainer = iconsContainer;
    }

    public int IconsCount => iconsContainer.Icons?.Count ?? 0;

    public IReadOnlyList<Sprite>? Icons => iconsContainer.Icons;

    public int IconsOffset => gameModel.IconsOffset;

    public Sprite? GetIcon(Tile tile) => GetIcon(tile.TileIcon);

    public Sprite? GetIcon(int tileIcon)
    {
        var icons = iconsContainer.Icons;
        var n = icons?.Count ?? 0;
        // An icon id outside the list gives null and is not wrapped; only the shifted index below
        // wraps.
        if (icons is null || tileIcon < 0 || tileIcon >= n) return null;
        var offset = IconsOffset;
        // With 40 icons and an offset of 5, id 38 gives (38 + 5) % 40 = 3; an offset outside 1 to
        // n - 1 leaves the id unshifted.
        return offset > 0 && offset < n ? icons[(tileIcon + offset) % n] : icons[tileIcon];
    }
}
