/*
 * Supplies fixed screen names for analytics events, with no logic or state. They are compile-time
 * constants, so code in another assembly keeps the old text of a changed value until it is
 * rebuilt.
 */
namespace Tiles;

/// <summary>The game's own screen names in analytics events (the SDK's are in <c>Harborlin.Analytics.ScreenNames</c>).</summary>
public static class TileGameScreenNames
{
    /// <summary>
    /// Has the same text as Scrapbook below, so the name alone cannot tell the two apart in events.
    /// </summary>
    public const string ScrapbookScreen = "Scrapbook";
    public const string ChestScreen = "Chest_Animation";
    public const string Scrapbook = "Scrapbook";
    public const string Match4Tutorial = "Match_Four_Tutorial";
    public const string GoalsTutorial = "Goals_Tutorial";
    public const string TeleportingTutorial = "Teleporting_Tutorial";
    /// <summary>
    /// This value and the next two start with "Tutorial_", while the three above end in
    /// "_Tutorial"; a search by prefix finds only one group.
    /// </summary>
    public const string UndoTutorial = "Tutorial_Undo";
    public const string MagicMatchTutorial = "Tutorial_MagicMatch";
    public const string ShuffleTutorial = "Tutorial_Shuffle";
    public const string AllLevelsCompleted = "All_Levels_Completed";
    public const string DailyChallengeUnlocked = "Daily_Challenge_Unlocked";
    public const string DailyChallengeNewScrapbook = "Daily_Challenge_New_Scrapbook";
    public const string DailyChallengeReminder = "Daily_Challenge_Reminder";
    public const string NewLevelsDownloading = "New_Levels_Downloading";
    public const string DailyGift = "Daily_Gift";
    public const string SoftUpdatePopup = "Soft_Update_Popup";
    public const string SoftUpdateReward = "Soft_Update_Reward";
    public const string ForceUpdatePopup = "Force_Update_Popup";
    /// <summary>
    /// The text says "Forced" where the popup's says "Force", so a "Force_Update" prefix does not
    /// match it.
    /// </summary>
    public const string ForceUpdateReward = "Forced_Update_Reward";
    public const string PolaroidUnlocked = "Polaroid_Unlocked";
    public const string JournalScreen = "Journal";
    public const string CategoryScreen = "Category";
    public const string PolaroidPanorama = "Polaroid_Panorama";
}
