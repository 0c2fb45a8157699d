using Platform;
using Platform.DI;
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

/// <summary>The default icon set of the game scene.</summary>
public sealed class TileIconsContainer
{
    public TileIconsContainer(IReadOnlyList<Sprite>? icons) => Icons = icons;

    /// <summary>The painted default set.</summary>
    public static TileIconsContainer Default() => new(TileArt.DefaultIcons);

    public IReadOnlyList<Sprite>? Icons { get; }
}

/// <summary>The icons of a daily-challenge season, as its bundle's asset "TileIconsAsset" holds them.</summary>
public sealed class TileIconsAsset
{
    public TileIconsAsset(IReadOnlyList<Sprite> iconTextures) => IconTextures = iconTextures;

    public IReadOnlyList<Sprite> IconTextures { get; }
}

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
        if (icons is null || tileIcon < 0 || tileIcon >= n) return null;
        var offset = IconsOffset;
        return offset > 0 && offset < n ? icons[(tileIcon + offset) % n] : icons[tileIcon];
    }
}

/// <summary>
/// Daily-challenge games: the season's icons (from its cached tile-icons bundle) followed by the default set from
/// index 11 on; ids wrap around the combined list.
/// </summary>
public sealed class TileIconsAssetProviderAssetBundles : ITileIconProvider, IInitializable, IDisposable
{
    public const string TileIconsAssetName = "TileIconsAsset";
    public const int OffsetIndex = 11;

    private readonly TileIconsContainer? iconsContainer;
    private readonly IDailyChallengeModel? dailyChallengeModel;
    private readonly GameEvents gameEvents;
    private readonly Func<string, TileIconsAsset?> loadCachedAsset;
    private TileIconsAsset? tileIconsAsset;
    private List<Sprite> icons = new();

    /// <param name="loadCachedAsset">Gives the "TileIconsAsset" of a cached bundle by its key, or none when the bundle is not cached.</param>
    public TileIconsAssetProviderAssetBundles(TileIconsContainer? iconsContainer, IDailyChallengeModel? dailyChallengeModel, GameEvents gameEvents,
        Func<string, TileIconsAsset?> loadCachedAsset)
    {
        this.iconsContainer = iconsContainer;
        this.dailyChallengeModel = dailyChallengeModel;
        this.gameEvents = gameEvents;
        this.loadCachedAsset = loadCachedAsset;
        RefreshIcons(null);
    }

    public IReadOnlyList<Sprite> Icons => icons;

    public int IconsCount => icons.Count;

    public void Initialize() => gameEvents.GameModelInitialized += RefreshIcons;

    public void Dispose() => gameEvents.GameModelInitialized -= RefreshIcons;

    public Sprite? GetIcon(Tile tile) => GetIcon(tile.TileIcon);

    // An empty list (no season asset and no default icons past index 10) shows no icon.
    public Sprite? GetIcon(int tileIcon) => tileIcon < 0 || icons.Count == 0 ? null : icons[tileIcon % icons.Count];

    private void RefreshIcons(IGameModel? _)
    {
        var key = dailyChallengeModel?.CurrentScrapbook?.TileIconsAssetBundleKey;
        if (!string.IsNullOrWhiteSpace(key))
        {
            try
            {
                if (loadCachedAsset(key) is { } asset) tileIconsAsset = asset;
            }
            catch (Exception e)
            {
                Log.Exception(e, "Loading the season's tile icons failed");
            }
        }

        var list = new List<Sprite>();
        if (tileIconsAsset is not null) list.AddRange(tileIconsAsset.IconTextures);
        if (iconsContainer?.Icons is { } defaults)
        {
            for (var i = OffsetIndex; i < defaults.Count; i++) list.Add(defaults[i]);
        }

        icons = list;
    }
}

/// <summary>The three tints of tiles (red, green, blue, alpha).</summary>
public sealed class TileColorsContainer
{
    public Color BlockedColor { get; set; } = BoardPalette.Blocked;

    public Color TutorialBlockedColor { get; set; } = BoardPalette.TutorialBlocked;

    public Color TeleportingTileBlockedColor { get; set; } = BoardPalette.TeleportingTileBlocked;
}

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
