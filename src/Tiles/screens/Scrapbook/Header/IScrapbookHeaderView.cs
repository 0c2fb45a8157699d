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

    /// <summary>The countdown, with the same countdown in every language (the label is sized for the longest).</summary>
    void SetTimerText(string text, IReadOnlyList<string>? everyLanguage = null);

    void SetCaptionLocalizeKey(string? key);
}
