namespace Tiles;

/// <summary>Finds a season's art by its main bundle's id.</summary>
public interface IDailyChallengeAssetProvider
{
    DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId);
}
