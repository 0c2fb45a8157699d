/*
 * Tracks what the player has not looked at yet, in one flag and two maps that are mirrored in
 * preferences. The maps are filled only when the manager reports a refresh; until then they are
 * empty and nothing in them counts as unseen. Afterwards a passed chapter sets entries to
 * unwatched, and screens pushed on the observed navigation set them back. Each change is written
 * first and announced through Changed second, so listeners can read the new state.
 */
using System.Globalization;
using Harborlin;
using Harborlin.UI;
using Newtonsoft.Json;
using Platform;

namespace Tiles;

/// <summary>
/// The journal's red pips: whether the journal as a whole, each category and each polaroid (category id, '_', theme)
/// were looked at since they changed. Completing a chapter makes the journal, its categories and their polaroid of
/// that theme unwatched; opening the journal makes the journal watched; opening a category screen makes that
/// category and its polaroids watched. New categories and themes of a refreshed set start watched.
/// </summary>
public sealed class UnseenStateHandler : IDisposable
{
    public const string JournalWatchedKey = "journal_watched";
    public const string CategoriesWatchedKey = "categories_watched";
    public const string PolaroidsWatchedKey = "polaroids_watched";

    private readonly TileGameCategorySetManager manager;
    private readonly PlayerPrefsValueBool journalWatched;
    private readonly PlayerPrefsValueString categoriesWatched;
    private readonly PlayerPrefsValueString polaroidsWatched;
    /// <summary>
    /// In both maps true means watched. A missing entry counts as neither unseen nor an error.
    /// </summary>
    private Dictionary<int, bool> categoriesWatchedStates = new();
    private Dictionary<string, bool> polaroidsWatchedStates = new(StringComparer.Ordinal);
    private INavigation? navigation;

    /// <summary>
    /// Events are not replayed, so the handler has to exist before the refresh whose result it
    /// should load.
    /// </summary>
    public UnseenStateHandler(TileGameCategorySetManager manager)
    {
        this.manager = manager;
        manager.ChapterPassed += OnChapterPassed;
        manager.CategoriesRefreshed += OnCategoriesRefreshed;
        journalWatched = new PlayerPrefsValueBool(JournalWatchedKey, false, false);
        categoriesWatched = new PlayerPrefsValueString(CategoriesWatchedKey, string.Empty, false);
        polaroidsWatched = new PlayerPrefsValueString(PolaroidsWatchedKey, string.Empty, false);
    }

    /// <summary>The journal-watched flag itself: true when the journal was opened after the last chapter completion (true means watched).</summary>
    public bool JournalUnseen => journalWatched.Value;

    public bool HasUnseenCategory => categoriesWatchedStates.Values.Any(watched => !watched);

    public bool HasUnseenPolaroid => polaroidsWatchedStates.Values.Any(watched => !watched);

    /// <summary>Raised after any watched state changed (the pips follow it).</summary>
    public event Action? Changed;

    public bool IsCategoryUnseen(int categoryId) => categoriesWatchedStates.TryGetValue(categoryId, out var watched) && !watched;

    public bool IsPolaroidUnseen(int categoryId, string theme) =>
        polaroidsWatchedStates.TryGetValue(GetPolaroidKey(categoryId.ToString(CultureInfo.InvariantCulture), theme), out var watched) && !watched;

    public static string GetPolaroidKey(string categoryId, string theme) => categoryId + "_" + theme;

    /// <summary>Observes the pushes of <paramref name="newNavigation"/> (none: stops observing).</summary>
    public void SetNavigation(INavigation? newNavigation)
    {
        // Detaching from the old navigation first keeps a replaced scene's pushes from changing
        // the state; passing the same navigation twice still leaves one subscription.
        if (navigation is not null) navigation.ScreenPushed -= OnScreenPushed;
        navigation = newNavigation;
        if (navigation is not null) navigation.ScreenPushed += OnScreenPushed;
    }

    public void Dispose()
    {
        manager.ChapterPassed -= OnChapterPassed;
        manager.CategoriesRefreshed -= OnCategoriesRefreshed;
        SetNavigation(null);
    }

    public void SetCategoryWatchedState(int categoryId, bool watched)
    {
        // The underscore ends the id, so category 1 matches "1_forest" but not "12_forest".
        var prefix = categoryId.ToString(CultureInfo.InvariantCulture) + "_";
        foreach (var key in polaroidsWatchedStates.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            polaroidsWatchedStates[key] = watched;
        // The indexer also adds an id the map does not hold; the next refresh that reads a set
        // removes it again if no category has it.
        categoriesWatchedStates[categoryId] = watched;
        WriteCategories();
        WritePolaroids();
        Changed?.Invoke();
    }

    public void SaveJournalWatchState(bool watched)
    {
        journalWatched.Value = watched;
        Changed?.Invoke();
    }

    private void OnCategoriesRefreshed()
    {
        // Rebuilt from the preference rather than kept. Nothing is lost, because the methods that
        // change the map also write it.
        categoriesWatchedStates = new Dictionary<int, bool>();
        foreach (var (name, watched) in ReadMap(categoriesWatched.Value, CategoriesWatchedKey))
        {
            // Names that are not whole numbers are skipped.
            if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) categoriesWatchedStates[id] = watched;
        }
        polaroidsWatchedStates = ReadMap(polaroidsWatched.Value, PolaroidsWatchedKey);
        // A refresh that read no set (offline, a bad file) keeps what is stored, so the pips survive it.
        if (!TileGameCategorySetManager.CategorySetLoaded) return;
        var categories = manager.Categories;
        var added = false;
        foreach (var category in categories)
        {
            // TryAdd leaves a stored state alone, so a category still waiting to be seen stays
            // unwatched and only a new id sets the flag.
            if (categoriesWatchedStates.TryAdd(category.Id, true)) added = true;
        }
        // The ids are copied to a list first, because the query reads the same dictionary that the
        // loop removes from.
        foreach (var id in categoriesWatchedStates.Keys.Where(id => categories.All(c => c.Id != id)).ToList()) categoriesWatchedStates.Remove(id);
        WriteCategories();
        // With nothing stored every category is new, so the journal starts out watched. This call
        // already raises Changed, before the polaroid entries of new themes exist; the call at the
        // end announces the complete state.
        if (added) SaveJournalWatchState(true);

        foreach (var category in categories)
        {
            var id = category.Id.ToString(CultureInfo.InvariantCulture);
            foreach (var theme in category.Themes) polaroidsWatchedStates.TryAdd(GetPolaroidKey(id, theme), true);
        }
        WritePolaroids();
        Changed?.Invoke();
    }

    private void OnChapterPassed(string theme)
    {
        // The journal becomes unwatched even when no category holds the theme. Listeners hear of
        // this before the maps change, and a second time after a match.
        SaveJournalWatchState(false);
        var matched = false;
        foreach (var category in manager.Categories)
        {
            // Checks the configured themes rather than the completed ones, so it does not matter
            // whether the categories have handled the same event yet. A theme listed in two
            // categories marks both.
            if (!category.Themes.Contains(theme)) continue;
            matched = true;
            polaroidsWatchedStates[GetPolaroidKey(category.Id.ToString(CultureInfo.InvariantCulture), theme)] = false;
            categoriesWatchedStates[category.Id] = false;
        }
        if (!matched) return;
        WriteCategories();
        WritePolaroids();
        Changed?.Invoke();
    }

    private void OnScreenPushed(UIScreenWithoutIntent screen)
    {
        switch (screen)
        {
            case JournalScreen:
                SaveJournalWatchState(true);
                break;
            case JournalCategoryScreen category:
                // Marking waits until the screen has loaded, and the id is read only then. The
                // handler removes itself first, so one push marks the category once.
                void Loaded()
                {
                    category.ScreenLoaded -= Loaded;
                    SetCategoryWatchedState(category.CategoryId, true);
                }
                category.ScreenLoaded += Loaded;
                break;
        }
    }

    /// <summary>
    /// JSON object names are text, so ids are written in the invariant form that
    /// OnCategoriesRefreshed parses back, for example {"3":false}.
    /// </summary>
    private void WriteCategories() =>
        categoriesWatched.Value = JSON.Serialize(categoriesWatchedStates.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value), pretty: false);

    private void WritePolaroids() => polaroidsWatched.Value = JSON.Serialize(polaroidsWatchedStates, pretty: true);

    private static Dictionary<string, bool> ReadMap(string? text, string key)
    {
        var map = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return map;
        try
        {
            // Copying into the ordinal map happens only after the whole text has been parsed, so
            // broken JSON gives an empty map, not half of one. A JSON null also gives an empty
            // map.
            foreach (var (name, watched) in JSON.Deserialize<Dictionary<string, bool>>(text) ?? new Dictionary<string, bool>()) map[name] = watched;
        }
        catch (JsonException e)
        {
            Log.InvalidData("[Journal] The preference \"" + key + "\" cannot be read; starting it empty: " + e.Message);
        }
        return map;
    }
}
