/*
 * Fixes the text that identifies each screen, so callers share one spelling. The values are
 * compile-time constants, copied into assemblies that use them, so a changed value reaches those
 * only when they are rebuilt. No two values are equal, which keeps screens distinguishable by text
 * alone.
 */
namespace Harborlin.Analytics;

/// <summary>The SDK's screen names.</summary>
public static class ScreenNames
{
    public const string Game = "Game_Screen";
    public const string AppStart = "App_Start";
    public const string Splash = "Splash_Screen";
    public const string GameStart = "Game_Start";
    /// <summary>
    /// The value has no "Screen" suffix, unlike the member name, so the text cannot be derived from
    /// the identifier.
    /// </summary>
    public const string GameEndScreen = "Game_End";
    public const string DailyChallengeCalendar = "Daily_Challenge_Calendar";
    public const string Notification = "Notification";
    public const string Settings = "Settings";
    public const string Tutorial = "Tutorial";
    public const string TutorialPowerUp = "Tutorial_Power_Up";
    public const string Stats = "Statistics";
    public const string DailyChallengeTasks = "Daily_Challenge_Tasks";
    public const string Lobby = "Lobby";
    public const string GameInsights = "Game_Insights";
    public const string LanguagePopup = "Language_Menu";
    public const string DailyChallengeTutorial = "Daily_Challenge_Tutorial";
    /// <summary>
    /// Recorded as plain "Map"; a search for the member name will not find it.
    /// </summary>
    public const string ProgressionEventMap = "Map";
    public const string AwardCollection = "Award_Collection";
    public const string GameReset = "Game_Reset";
    public const string GameEndOptions = "Game_End_Options";
    public const string DailyBonus = "Daily_Bonus";
    public const string ChooseLevel = "Choose_Level";
    public const string NotEnoughVC = "Not_Enough_VC";
    public const string UnlockPopup = "Unlock_Popup";
    /// <summary>
    /// Also the prefix of the calendar, tasks and tutorial values, so match it whole, not by
    /// prefix.
    /// </summary>
    public const string DailyChallenge = "Daily_Challenge";
    public const string Tasks = "Tasks";
    public const string Customisation = "Customisation";
    public const string GDPR = "GDPR";
    public const string IDFA = "IDFA";
    public const string AllowNotifications = "Allow_Notifications";
    public const string RateUs = "Rate_Us";
    public const string IAPStore = "IAP_Store";
}
