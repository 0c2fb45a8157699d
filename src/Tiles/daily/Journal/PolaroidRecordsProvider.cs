/*
 * Holds the journal's marks in one cached object that is loaded once and then serves all reads.
 * Additions and removals go through Change, which edits that object and stores it whole, so memory
 * and preference stay in step.
 */
using Harborlin;
using Newtonsoft.Json;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The marks of <see cref="PolaroidManagerRecords"/>, read from the preference "journal_records" on first use and
/// written back (compact JSON, store saved) after every change.
/// </summary>
public sealed class PolaroidRecordsProvider
{
    public const string RecordsKey = "journal_records";

    private PolaroidManagerRecords? records;

    /// <summary>
    /// This is the live list, not a copy: removing marks while looping over it with foreach throws,
    /// so loop over a copy.
    /// </summary>
    public IReadOnlyList<int> CompletedCategories => Records.CompletedCategories;

    public IReadOnlyList<int> UnlockedCategories => Records.UnlockedCategories;

    private PolaroidManagerRecords Records => records ??= Load();

    public void AddCompletedCategory(int id) => Change(r => r.CompletedCategories.Add(id));

    public void AddUnlockedCategory(int id) => Change(r => r.UnlockedCategories.Add(id));

    /// <summary>
    /// Takes out one occurrence only: with 3, 3 stored, one call leaves a single 3. An absent id
    /// changes nothing but is still written.
    /// </summary>
    public void RemoveCompletedCategory(int id) => Change(r => r.CompletedCategories.Remove(id));

    public void RemoveUnlockedCategory(int id) => Change(r => r.UnlockedCategories.Remove(id));

    private void Change(Action<PolaroidManagerRecords> change)
    {
        change(Records);
        PlayerPrefs.SetString(RecordsKey, JSON.Serialize(Records));
        PlayerPrefs.Save();
    }

    private static PolaroidManagerRecords Load()
    {
        if (!PlayerPrefs.HasKey(RecordsKey)) return new PolaroidManagerRecords();
        var text = PlayerPrefs.GetString(RecordsKey, string.Empty);
        if (text.Length == 0) return new PolaroidManagerRecords();
        try
        {
            var read = JSON.Deserialize<PolaroidManagerRecords>(text) ?? new PolaroidManagerRecords();
            // An explicit null in the JSON replaces the initial empty list, and Change would then
            // fail on it.
            read.CompletedCategories ??= new List<int>();
            read.UnlockedCategories ??= new List<int>();
            return read;
        }
        catch (JsonException e)
        {
            Log.InvalidData("The journal's records \"" + RecordsKey + "\" cannot be read; starting without marks: " + e.Message);
            // The unreadable text stays stored until the next change overwrites it.
            return new PolaroidManagerRecords();
        }
    }
}
