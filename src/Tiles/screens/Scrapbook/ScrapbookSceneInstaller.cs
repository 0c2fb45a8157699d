using Platform.DI;

namespace Tiles;

/// <summary>What the map scene binds for the scrapbook screen (before the daily challenge's stand-ins, which it replaces).</summary>
public static class ScrapbookSceneInstaller
{
    public static void Install(Container c)
    {
        if (!c.HasBinding<IScrapbookMessages>()) c.Bind<IScrapbookMessages>().To<ScrapbookMessagePopups>().AsSingle();
        if (!c.HasBinding<IScrapbookPlayFlow>()) c.Bind<IScrapbookPlayFlow>().To<DailyChallengePlayFlow>().AsSingle();
        if (!c.HasBinding<IDailyChallengeScreenOpener>()) c.Bind<IDailyChallengeScreenOpener>().To<ScrapbookScreenOpener>().AsSingle();
        if (!c.HasBinding<IRewardedVideoAds>()) c.Bind<IRewardedVideoAds>().FromMethod(ctx => ctx.Container.Resolve<TileGameAdManager>()).AsSingle();
    }
}
