namespace Tiles;

/// <summary>The scrapbook screen's messages: the internet warning and the more-adventures note; each completes when closed.</summary>
public interface IScrapbookMessages
{
    Task ShowDcRequiresInternetPopup();

    Task ShowDcMoreAdventuresPopup();
}
