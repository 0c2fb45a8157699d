namespace Tiles;

/// <summary>What the scrapbook header logic drives in the header (the screen's top bar).</summary>
public interface IScrapbookHeaderView
{
    void SetScrapbookProgress(float value);

    /// <summary>The current-season look (true) or the past-season look.</summary>
    void SetCurrentScrapbookLook(bool current);

    void SetLeftArrowActive(bool active);

    void SetRightArrowActive(bool active);

    void SetRightArrowAttractUser(bool attract);

    void UpdateBreadcrumbs(int count, int selectedIndex);

    void SetTimerText(string text);

    void SetCaptionLocalizeKey(string? key);
}
