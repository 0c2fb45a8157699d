using AnalyticsEvent = Harborlin.Analytics.Event;

namespace Harborlin.UI;

/// <summary>The message pop-up's intent: texts or localisation keys (a key wins when set), the buttons and their actions.</summary>
public class SimplePopupIntent
{
    public bool HasNoButton { get; set; } = true;

    public string? Title { get; set; } = "Warning";

    public string? Message { get; set; }

    public string? YesButtonText { get; set; } = "Yes";

    public string? NoButtonText { get; set; } = "No";

    public string? TitleKey { get; set; }

    public string? MessageKey { get; set; }

    public string? YesButtonTextKey { get; set; }

    public string? NoButtonTextKey { get; set; }

    public Action? YesButtonAction { get; set; }

    public Action? NoButtonAction { get; set; }

    /// <summary>Logged when the pop-up is shown.</summary>
    public AnalyticsEvent? ScreenShownEvent { get; set; }
}
