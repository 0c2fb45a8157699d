using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>Chooses the daily-challenge button of the live season (or the closest one) from its art bundle.</summary>
public sealed class DailyChallengeButtonsProvider(DailyChallengeModel model, IDailyChallengeAssetProvider assets, NavigationContainer navigations)
{
    /// <summary>
    /// The season's button while it has started and not ended (its scrapbook variant while a daily-challenge screen or
    /// pop-up is open); none without a season, its art or that look.
    /// </summary>
    public Template? GetDailyChallengeButtonFromBundle()
    {
        var scrapbook = ShouldShowScrapbookButton;
        return GetDailyChallengeButtonLook(scrapbook) is { } look ? DcEntryButton.FromLook(look, scrapbook) : null;
    }

    /// <summary>The season's button look (or its scrapbook variant) under the same conditions; none otherwise.</summary>
    public DailyChallengeLook? GetDailyChallengeButtonLook(bool scrapbookVariant)
    {
        var now = Clock.Provider.GetUtcNow();
        var season = model.CurrentScrapbook ?? model.GetClosestScrapbook(now);
        if (season is null || now < season.StartTime || season.TimeRemaining <= TimeSpan.Zero) return null;
        if (assets.GetDailyChallengeAsset(season.AssetBundleId) is not { } asset) return null;
        return scrapbookVariant ? asset.DcScrapbookButton : asset.DcButton;
    }

    /// <summary>The scrapbook screen, the announcement or the reminder is open on the scene's screen stack.</summary>
    public bool ShouldShowScrapbookButton
    {
        get
        {
            if (navigations.SceneNavigation?.Stack is not { } stack) return false;
            if (stack.IsAnyScreenOpen(typeof(NewDailyChallengeMessageScreen), typeof(DailyChallengeReminderScreen))) return true;
            foreach (var screen in stack)
                if (screen?.GetType().Name == ScrapbookScreenName) return true;
            return false;
        }
    }

    /// <summary>The scrapbook screen's class name (the screen lives in its own part of the game).</summary>
    public const string ScrapbookScreenName = "ScrapbookScreen";
}
