using Harborlin;

namespace Tiles;

public static class AdVisualsHelper
{
    /// <summary>True when the ads configuration's placements are present and hold the key.</summary>
    public static bool GetIsAdVisuals(string placementAdKey) =>
        (SDK.Ads as Harborlin.Ads.AdManager)?.Config?.Placements is { Count: > 0 } placements && placements.ContainsKey(placementAdKey);
}
