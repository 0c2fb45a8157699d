namespace Tiles;

/// <summary>
/// The game's configuration facade as the game core reads it: built-in defaults overlaid by remote configuration
/// and experiment variants. The application shell implements it.
/// </summary>
public interface ITileGameConfig
{
    /// <summary>The stored debug-play override when set, else the remote bool "enable_debug_play".</summary>
    bool EnableDebugPlay => false;

    /// <summary>Remote bool "increase_tiles_size" (default true): small layouts get big tiles.</summary>
    bool ShouldIncreaseTileSizeSmallGrids { get; }

    /// <summary>Remote section "tutorial2"; its seed deals every board while a tutorial is active.</summary>
    Tutorial2Config Tutorial2Config { get; }

    /// <summary>The debug override, else the remote bool "enable_play_every_level".</summary>
    bool EnablePlayEveryLevel { get; }

    /// <summary>Remote int "min_levels_downloaded" (default 30): levels to have downloaded beyond the highest won.</summary>
    int MinLevelNeeded { get; }

    /// <summary>The debug override preference "EnableDebugAdsOverride" when set, else the remote bool "enable_debug_ads": every ad becomes the debug ad screen.</summary>
    bool EnableDebugAds => false;

    /// <summary>The remote section "mg_ad_config" (a default object when the section is absent).</summary>
    TileAdConfig TileAdConfig => new();
}
