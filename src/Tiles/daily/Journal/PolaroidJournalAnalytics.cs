/*
 * Turns journal actions and screen openings into analytics events with text-only payloads and
 * passes them to TileGameAnalytics. Actions go through Interaction, except the polaroid scroll,
 * and openings go through Shown, which adds the game type and subgame. The class keeps no state
 * and works out nothing about the journal itself: callers supply the unseen flags and counts, so
 * they must read them before the same action marks anything as watched.
 */
using System.Globalization;
using Harborlin;

namespace Tiles;

/// <summary>The journal's analytics: one event per action on the journal button and the three journal screens.</summary>
public static class PolaroidJournalAnalytics
{
    /// <summary>
    /// The argument type of the interaction events; the events sent through Shown use "level" or
    /// "category_id" instead.
    /// </summary>
    public const string ArgumentScreenElement = "screen_element";
    public const string MapScreen = "Map";
    public const string JournalScreenName = TileGameScreenNames.JournalScreen;
    public const string CategoryScreenName = "Category";
    public const string PolaroidScreenName = TileGameScreenNames.PolaroidPanorama;

    private static string Status(bool unseen) => unseen ? "unseen" : "seen";

    /// <summary>
    /// The invariant culture keeps numbers identical on every device, whatever its language
    /// settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Looked up on each use, so a facade set later is picked up. The cast gives null for none or
    /// for another implementation, and the events then carry a null game type and subgame.
    /// </summary>
    private static Harborlin.Analytics.Analytics? Facade => SDK.Analytics as Harborlin.Analytics.Analytics;

    private static void Interaction(string screen, string element, Dictionary<string, string?>? payload) =>
        TileGameAnalytics.LogScreenInteraction(screen, ArgumentScreenElement, element, payload);

    private static void Shown(string screen, string argumentType, string argumentValue, Dictionary<string, string?> payload) =>
        TileGameAnalytics.LogScreenShown(screen, argumentType, argumentValue, Facade?.GameType, Facade?.Subgame, payload);

    public static void LogJournalButtonClick(bool hasUnseenCategory, bool hasUnseenPolaroid, string? source, int level) =>
        Interaction(MapScreen, "journal", new Dictionary<string, string?>
        {
            ["category_status"] = Status(hasUnseenCategory),
            ["polaroid_status"] = Status(hasUnseenPolaroid),
            ["source"] = source,
            ["level"] = Number(level),
        });

    /// <summary>The counts of the categories that have a collected polaroid, as the journal shows them.</summary>
    public readonly record struct JournalCounts(int Available, int UnseenIncomplete, int UnseenComplete, int SeenPolaroidUnseenComplete,
        int SeenPolaroidUnseenIncomplete, int SeenPolaroidSeenComplete, int SeenPolaroidSeenIncomplete);

    /// <summary>
    /// The counts are seven plain integers, so a swapped pair still compiles. In JournalCounts the
    /// first unseen pair runs incomplete then complete, while the two seen-polaroid pairs run
    /// complete then incomplete; named arguments avoid a mix-up.
    /// </summary>
    public static void LogJournalScreenShown(int level, JournalCounts counts) =>
        Shown(JournalScreenName, "level", Number(level), new Dictionary<string, string?>
        {
            ["category_available"] = Number(counts.Available),
            ["category_unseen_incomplete"] = Number(counts.UnseenIncomplete),
            ["category_unseen_complete"] = Number(counts.UnseenComplete),
            ["category_seen_polaroid_unseen_complete"] = Number(counts.SeenPolaroidUnseenComplete),
            ["category_seen_polaroid_unseen_incomplete"] = Number(counts.SeenPolaroidUnseenIncomplete),
            ["category_seen_polaroid_seen_complete"] = Number(counts.SeenPolaroidSeenComplete),
            ["category_seen_polaroid_seen_incomplete"] = Number(counts.SeenPolaroidSeenIncomplete),
        });

    /// <summary>
    /// Logged against the journal screen, where the tap happens. The id travels in the payload
    /// here, because the event's argument is already the element "enter".
    /// </summary>
    public static void LogCategoryClick(int categoryId, bool hasUnseenCategory, bool hasUnseenPolaroid, int total, int unlocked) =>
        Interaction(JournalScreenName, "enter", new Dictionary<string, string?>
        {
            ["category_id"] = Number(categoryId),
            ["category_status"] = Status(hasUnseenCategory),
            ["polaroid_status"] = Status(hasUnseenPolaroid),
            ["polaroid_total"] = Number(total),
            ["polaroid_unlocked"] = Number(unlocked),
        });

    public static void LogJournalScroll(bool hasUnseenCategory) => Interaction(JournalScreenName, "scroll", CategoryStatus(hasUnseenCategory));

    public static void LogBackFromJournalScreen(bool hasUnseenCategory) => Interaction(JournalScreenName, "back", CategoryStatus(hasUnseenCategory));

    public static void LogJournalCloseButton(bool hasUnseenCategory) => Interaction(JournalScreenName, "close", CategoryStatus(hasUnseenCategory));

    /// <summary>
    /// The category id is the event's argument here and is not repeated in the payload.
    /// </summary>
    public static void LogCategorySeen(int categoryId, int total, int unlocked, int unseen) =>
        Shown(CategoryScreenName, "category_id", Number(categoryId), new Dictionary<string, string?>
        {
            ["polaroid_total"] = Number(total),
            ["polaroid_unlocked"] = Number(unlocked),
            ["polaroid_unseen"] = Number(unseen),
        });

    /// <summary>
    /// Shares the element "enter" with LogCategoryClick; only the screen name tells the two events
    /// apart.
    /// </summary>
    public static void LogPolaroidClick(bool polaroidUnseen, string bundleId) =>
        Interaction(CategoryScreenName, "enter", new Dictionary<string, string?>
        {
            ["polaroid_status"] = Status(polaroidUnseen),
            ["asset_bundle_id"] = bundleId,
        });

    public static void LogBackFromCategoryScreen() => Interaction(CategoryScreenName, "back", null);

    public static void LogCategoryScreenCloseButton() => Interaction(CategoryScreenName, "close", null);

    /// <summary>
    /// Calls TileGameAnalytics directly because Interaction has no parameter for the game type; the
    /// null after it stands where a subgame would go.
    /// </summary>
    public static void LogPolaroidScroll(string bundleId, bool unseen) =>
        TileGameAnalytics.LogScreenInteraction(PolaroidScreenName, ArgumentScreenElement, "scroll", Facade?.GameType, null, new Dictionary<string, string?>
        {
            ["asset_bundle_id"] = bundleId,
            ["polaroid_status"] = Status(unseen),
        });

    /// <summary>
    /// Builds a new dictionary per call, so no two events share a payload.
    /// </summary>
    private static Dictionary<string, string?> CategoryStatus(bool hasUnseenCategory) => new() { ["category_status"] = Status(hasUnseenCategory) };
}
