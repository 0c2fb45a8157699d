namespace Tiles;

/// <summary>The scrapbook's two messages from the map scene's daily-challenge pop-ups.</summary>
public sealed class ScrapbookMessagePopups(DailyChallengePopups popups) : IScrapbookMessages
{
    public Task ShowDcRequiresInternetPopup() => popups.ShowDcRequiresInternetPopup();

    public Task ShowDcMoreAdventuresPopup() => popups.ShowDcMoreAdventuresPopup();
}
