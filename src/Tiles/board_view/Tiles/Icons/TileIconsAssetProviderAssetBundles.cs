using Platform;
using Platform.DI;
using Platform.Rendering;

namespace Tiles;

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
