namespace Tiles;

/// <summary>An asset provider that never has art (for tools and previews; bound nowhere).</summary>
public sealed class MockDailyChallengeAssetProvider : IDailyChallengeAssetProvider
{
    public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId) => null;
}
