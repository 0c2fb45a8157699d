/*
 * Lets a tester page through levels and change their stored usage counts. Showing a level loads
 * its record from the journal and copies the counts into five text fields; ending an edit copies
 * the fields back into that same record and stores it. The level number, the record in hand and
 * the field texts therefore have to change together, which is why the level field and the Next and
 * Previous buttons go through ShowLevel. Both clear actions end by storing zeros through the same
 * path as an edit.
 */
using System.Globalization;
using Harborlin.UI;
using Harborlin.UI.DebugElements;
using Platform;
using DebugButton = Harborlin.UI.DebugElements.Button;
using DebugInput = Harborlin.UI.DebugElements.InputField;

namespace Tiles;

/// <summary>
/// The "Edit DDA" tab: shows and edits the stored usage record (retries, undos, magic matches, shuffles, revives) of
/// any level of the map's journal, and clears one level or all of them.
/// </summary>
public sealed class DebugEditDdaModel
{
    private readonly INavigation? navigation;
    private readonly LevelUsageJournal journal;
    private readonly ITileGameChapterLevelManager? chapters;

    private readonly DebugInput levelNumberInputField;
    private readonly DebugInput retriesInputField;
    private readonly DebugInput undosInputField;
    private readonly DebugInput magicMatchesInputField;
    private readonly DebugInput shufflesInputField;
    private readonly DebugInput revivesInputField;
    private readonly List<DebugInput> usageFields;
    private int currentLevelNumber;
    /// <summary>
    /// The record behind the fields. Store changes this object in place, so its values are also the
    /// fallback for fields that cannot be read.
    /// </summary>
    private LevelUsageData currentLevelUsageData = new();

    public DebugEditDdaModel(INavigation? navigation, LevelUsageJournal journal, ITileGameChapterLevelManager? chapters, IGameModel gameModel, IRecords records)
    {
        this.navigation = navigation;
        this.journal = journal;
        this.chapters = chapters;
        levelNumberInputField = Field("Level #", OnLevelEdited);
        retriesInputField = Field("Retries", OnUsageEdited);
        undosInputField = Field("Undo", OnUsageEdited);
        magicMatchesInputField = Field("Magic Match", OnUsageEdited);
        shufflesInputField = Field("Shuffle", OnUsageEdited);
        revivesInputField = Field("Revive", OnUsageEdited);
        // ShowLevel fills these fields by index, so their order must match its list of values. The
        // list must also exist before the first ShowLevel call below.
        usageFields = [retriesInputField, undosInputField, magicMatchesInputField, shufflesInputField, revivesInputField];

        // Starts at the game's level, else the highest level won, else 1: with no level in play
        // and 12 as the highest win, it opens on 12.
        var start = gameModel.LevelNumber > 0 ? gameModel.LevelNumber : records.MaxLevelNumberWon > 0 ? records.MaxLevelNumberWon : 1;
        ShowLevel(start);
        TabList.Add(levelNumberInputField);
        TabList.Add(new DebugButton { LabelText = "Next", OnClick = () => MoveBy(1) });
        TabList.Add(new DebugButton { LabelText = "Previous", OnClick = () => MoveBy(-1) });
        TabList.AddRange(usageFields);
        TabList.Add(new DebugButton { LabelText = "Clear this level", OnClick = ClearThisLevel });
        TabList.Add(new DebugButton { LabelText = "Clear all levels", OnClick = () => _ = ClearAllLevels() });
    }

    public List<IElementModel> TabList { get; } = new();

    public int CurrentLevelNumber => currentLevelNumber;

    /// <summary>The five usage fields' texts: retries, undos, magic matches, shuffles, revives.</summary>
    public IEnumerable<string> UsageTexts => usageFields.Select(f => f.Text);

    private static DebugInput Field(string label, Action<string> onEnd) =>
        new() { LabelText = label, ContentType = Platform.UI.ContentType.IntegerNumber, OnEndEditHandler = onEnd };

    /// <summary>
    /// Without a chapter manager, any level from 1 up counts as existing.
    /// </summary>
    private bool Exists(int level) => level >= 1 && (chapters?.DoesLevelExist(level) ?? true);

    private void ShowLevel(int level)
    {
        currentLevelNumber = level;
        levelNumberInputField.Text = level.ToString(CultureInfo.InvariantCulture);
        // A null answer is replaced by a fresh record, so Store has an object to write into.
        currentLevelUsageData = journal.GetLevelUsageData(level, true) ?? new LevelUsageData();
        var values = (ReadOnlySpan<int>)[currentLevelUsageData.RetryUsage, currentLevelUsageData.UndoUsage, currentLevelUsageData.MagicMatchUsage,
            currentLevelUsageData.ShuffleUsage, currentLevelUsageData.RevivesUsage];
        for (var i = 0; i < usageFields.Count; i++) usageFields[i].Text = values[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A positive number naming a level shows it; anything else shows level 1.</summary>
    private void OnLevelEdited(string text) =>
        ShowLevel(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level > 0 && Exists(level) ? level : 1);

    private void MoveBy(int step)
    {
        // Computed as a long so that a step past the largest int is refused instead of wrapping.
        // Stepping back from 1 gives 0 and changes nothing; a missing level stops the move and is
        // not jumped over.
        var next = (long)currentLevelNumber + step;
        if (next is >= 1 and <= int.MaxValue && Exists((int)next)) ShowLevel((int)next);
    }

    private void OnUsageEdited(string text)
    {
        // The edited text only decides whether to store at all; Store then reads all five fields
        // again. Text such as "-1" leaves the record untouched.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 0) return;
        Store();
    }

    /// <summary>Writes the five fields into the record and stores it for the level the level field names.</summary>
    private void Store()
    {
        // A field that is empty, unreadable or negative keeps the record's count: with 4 stored,
        // an empty field stays 4.
        int Read(DebugInput field, int old) =>
            int.TryParse(field.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : old;
        var data = currentLevelUsageData;
        data.RetryUsage = Read(retriesInputField, data.RetryUsage);
        data.UndoUsage = Read(undosInputField, data.UndoUsage);
        data.MagicMatchUsage = Read(magicMatchesInputField, data.MagicMatchUsage);
        data.ShuffleUsage = Read(shufflesInputField, data.ShuffleUsage);
        data.RevivesUsage = Read(revivesInputField, data.RevivesUsage);
        var level = int.TryParse(levelNumberInputField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : currentLevelNumber;
        journal.SetLevelUsageData(level, data);
    }

    private void ClearThisLevel()
    {
        // Store reads the counts from the field texts, so zeroing the texts first is what zeroes
        // the record.
        foreach (var field in usageFields) field.Text = "0";
        Store();
    }

    /// <summary>Asks first; yes erases every stored usage pack and zeroes the level shown.</summary>
    public async Task ClearAllLevels()
    {
        // Set only by the popup's Erase action and read after the await, so every other way out
        // leaves the data alone, including having no navigation or a popup that fails to show.
        var yes = false;
        try
        {
            if (navigation is null) return;
            await navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
            {
                Title = "Erase all data?", Message = "This action will erase all levels usage data to 0.", HasNoButton = true,
                NoButtonText = "Cancel", YesButtonText = "Erase", YesButtonAction = () => yes = true,
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, "The erase question could not be shown");
            return;
        }
        if (!yes) return;
        journal.ClearJournal();
        // The record in hand was read before the journal was cleared, so it is fetched again.
        // ClearThisLevel then zeroes the fields and stores that record for the level shown.
        currentLevelUsageData = journal.GetLevelUsageData(currentLevelNumber, true) ?? new LevelUsageData();
        ClearThisLevel();
    }
}
