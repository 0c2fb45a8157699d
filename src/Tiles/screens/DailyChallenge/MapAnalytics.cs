namespace Tiles;

/// <summary>The map's analytics helper for a completed area (the home screen calls it once a polaroid has been shown).</summary>
public static class MapAnalytics
{
    public const string PolaroidUnlockedScreen = "Polaroid_Unlocked";

    public static void LogUserSeeAreaCompletedScreen(int levelNumber, string? assetBundleId) =>
        TileGameAnalytics.LogScreenInteraction(PolaroidUnlockedScreen, "level_id", levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Dictionary<string, string?> { ["asset_bundle_id"] = assetBundleId });
}
