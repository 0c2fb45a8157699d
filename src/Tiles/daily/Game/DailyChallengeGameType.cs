using Harborlin;
using Platform.DI;

namespace Tiles;

/// <summary>The daily challenge's game type in the game scene: its logger, finish flow, way home, background, icons and power-up rule.</summary>
public static class DailyChallengeGameType
{
    public static void Install(Container c)
    {
        c.Bind<GameFinishFlowDailyChallenge>().To<GameFinishFlowDailyChallenge>().AsSingle();
        c.Bind<TileIconsAssetProviderAssetBundles, IInitializable, IDisposable>().FromMethod(ctx => new TileIconsAssetProviderAssetBundles(
            ctx.Container.Resolve<TileIconsContainer>(), ctx.Container.Resolve<IDailyChallengeModel>(), ctx.Container.Resolve<GameEvents>(),
            CachedTileIcons)).AsSingle();
        c.Bind<GameTypeHelper>().FromMethod(ctx => new GameTypeHelper(
            GameType.DailyChallenge,
            new GameEventLoggerDailyChallenge(ctx.Container.Resolve<IDailyChallengeModel>()),
            new HomeScreenTransitionDailyChallenge(ctx.Container.Resolve<INavigationHelper>(), ctx.Container.Resolve<DailyChallengeModel>()),
            new GameBackgroundSpriteProviderDailyChallenge(ctx.Container.Resolve<IDailyChallengeModel>(), ctx.Container.Resolve<IDailyChallengeAssetProvider>()),
            ctx.Container.Resolve<GameFinishFlowDailyChallenge>(),
            ctx.Container.Resolve<TileIconsAssetProviderAssetBundles>(),
            new DailyChallengePowerUpHelper(ctx.Container.Resolve<IPowerUpSettings>()))).AsSingle();
    }

    /// <summary>A season's tile icons from its cached bundle; none while the bundle is not cached.</summary>
    public static TileIconsAsset? CachedTileIcons(string key)
    {
        var bundles = SDK.AssetBundles;
        if (!bundles.IsBundleCached(key) || bundles.LoadCachedAssetBundle(key) is not { } bundle) return null;
        return DailyChallengeBundleFormat.ReadIcons(bundle);
    }
}
