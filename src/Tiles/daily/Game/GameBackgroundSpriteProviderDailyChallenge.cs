using Platform.Rendering;

namespace Tiles;

/// <summary>The live season's game background, from its art bundle; none without a live season or its art.</summary>
public sealed class GameBackgroundSpriteProviderDailyChallenge(IDailyChallengeModel model, IDailyChallengeAssetProvider assets) : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) =>
        assets.GetDailyChallengeAsset((model.CurrentScrapbook as Scrapbook)?.AssetBundleId)?.GameBackgroundSprite;
}
