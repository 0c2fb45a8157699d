using Platform.DI;

namespace Tiles;

/// <summary>The scrapbook's two messages from the map scene's daily-challenge pop-ups.</summary>
public sealed class ScrapbookMessagePopups(DailyChallengePopups popups) : IScrapbookMessages
{
    public Task ShowDcRequiresInternetPopup() => popups.ShowDcRequiresInternetPopup();

    public Task ShowDcMoreAdventuresPopup() => popups.ShowDcMoreAdventuresPopup();
}

/// <summary>Opens the scrapbook screen through the map scene's navigation helper.</summary>
public sealed class ScrapbookScreenOpener(INavigationHelper navigationHelper) : IDailyChallengeScreenOpener
{
    public bool CanOpen => true;

    public Task ShowDailyChallengesScreen(int scrapbookId) => navigationHelper.ShowDailyChallengesScreen(scrapbookId);
}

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

/// <summary>The map scene's daily challenge as the scrapbook screen's play flow: a call counts as accepted when it was done.</summary>
public sealed class DailyChallengePlayFlow(DailyChallenge dailyChallenge) : IScrapbookPlayFlow
{
    public bool PlayGame() => dailyChallenge.PlayGame() == DailyChallengeCallResult.Done;

    public bool UnlockNextLevel() => dailyChallenge.UnlockNextLevel() == DailyChallengeCallResult.Done;
}
