/*
 * Feeds two debug tabs about the usage-driven difficulty adjustment, one that explains it and one
 * that edits its input. The first is a snapshot: its constructor asks DdaHelper which mode the
 * level uses and turns settings, journal records and UsageDdaStrategy results into finished text,
 * so later changes show only in a newly built model. The second holds one level's usage record at
 * a time: moving to a level loads the record into the fields, and a finished edit writes the
 * fields back to the journal. Both hand their rows over through TabList and format numbers with
 * the invariant culture.
 */
using System.Globalization;
using Harborlin.UI;
using Harborlin.UI.DebugElements;
using Platform;
using Tiles.ChapterManagement;
using DebugButton = Harborlin.UI.DebugElements.Button;
using DebugInput = Harborlin.UI.DebugElements.InputField;
using DebugLabel = Harborlin.UI.DebugElements.Label;

namespace Tiles;

/// <summary>
/// The "DDA" tab: how the difficulty adjustment treated the level being played, with every term of its formula
/// (the usage, pain and past pain of the levels it counted, the total pain and the true win rate) or the win rate it
/// used, and the icon kinds before and after it.
/// </summary>
public sealed class DebugDdaModel
{
    private readonly DdaHelper ddaHelper;
    private readonly ITileGameChapterLevelManager? chapters;
    /// <summary>
    /// Without a journal, Record hands out a fresh LevelUsageData and StoredRecords yields nothing.
    /// </summary>
    private readonly ILevelUsageJournal? journal;
    private readonly UsageDdaStrategy usage;
    private readonly IRecords records;

    public DebugDdaModel(DdaHelper ddaHelper, ITileGameChapterLevelManager? chapters, ILevelUsageJournal? journal, UsageDdaStrategy usage, IRecords records,
        IGameModel gameModel, DebugHelper helper)
    {
        this.ddaHelper = ddaHelper;
        this.chapters = chapters;
        this.journal = journal;
        this.usage = usage;
        this.records = records;
        var level = gameModel.LevelNumber;
        var attempts = ddaHelper.IsDdaBasedOnAttempts(level);
        TabList.Add(Line("DDA Type: based on {0}", attempts ? "attempts" : "usage"));
        if (attempts) TabList.Add(Line("Current WinRate: {0}%", records.WinRatePercent));
        else AddUsageBreakdown(level);
        // Without a loaded level or game state the counts read 0 instead of failing.
        TabList.Add(Line("Total amount of tile icons pre-DDA: {0}", gameModel.Level?.TileIcons.Count ?? 0));
        TabList.Add(Line("Total amount of tile icons post-DDA: {0}", gameModel.GetGameStateData()?.TileIconsCount ?? 0));
        TabList.AddRange(helper.GetTileIconsBreakdown(DebugHelper.BoardIcons(gameModel)));
    }

    public List<IElementModel> TabList { get; } = new();

    /// <summary>
    /// Adds the usage lines, a blank, the pain lines, a blank, the past pain if it counts, and then
    /// the two totals. Usage and pain are collected in separate lists because one pass over the
    /// records produces both.
    /// </summary>
    private void AddUsageBreakdown(int level)
    {
        // A level without chapter settings or without a usage config gets only the warning; the
        // icon counts still follow in the constructor.
        if (ddaHelper.ChapterSettings(level)?.DdaBasedOnUsageConfig is not { } config)
        {
            Log.Warning("Dda config is null");
            return;
        }

        // Earlier levels count only in the sequential flow and only while this level is not yet
        // won. With 12 as the highest win, level 13 includes its past, while a replay of level 12
        // is judged alone.
        var withPast = journal?.GameTypeFlow == DdaHelper.SagaSequentialFlow && records.MaxLevelNumberWon < level;
        var usageLines = new List<IElementModel>();
        var painLines = new List<IElementModel>();
        if (!withPast)
        {
            var data = Record(level, true);
            usageLines.Add(Text(UsageLine(config, level, data)));
            painLines.Add(Text(PainLine(config, level, data, config.MaxLevelUsageCurrent)));
        }
        else
        {
            foreach (var (k, data) in StoredRecords(level, config.PrevLevelsAmount, includeCurrent: true))
            {
                usageLines.Add(Text(UsageLine(config, k, data)));
                // The level being played has its own usage cap; the ones before it share
                // MaxLevelUsagePrev.
                painLines.Add(Text(PainLine(config, k, data, k == level ? config.MaxLevelUsageCurrent : config.MaxLevelUsagePrev)));
            }
        }
        TabList.AddRange(usageLines);
        TabList.Add(DebugHelper.Empty());
        TabList.AddRange(painLines);
        TabList.Add(DebugHelper.Empty());

        var pastPain = 0f;
        if (withPast)
        {
            // The result is the strategy's, but the bracketed terms are recomputed here from the
            // stored records. A change to the strategy's window or cap must be repeated here, or
            // the printed sum no longer explains the result.
            pastPain = usage.GetPastPain(config, level);
            var pains = StoredRecords(level, config.PrevLevelsAmount, includeCurrent: false)
                .Select(r => Format("{0}", usage.GetLevelPain(config, r.Data, config.MaxLevelUsagePrev))).ToList();
            // With no earlier record the plain form is used, which avoids printing 1/0 and empty
            // brackets.
            TabList.Add(Text(pains.Count == 0
                ? Format("pastPain = {0}", pastPain)
                : Format("pastPain = 1/{0} * ({1}) = {2}", pains.Count, string.Join(" + ", pains), pastPain)));
        }

        var pain = usage.GetLevelPain(config, Record(level, true), config.MaxLevelUsageCurrent);
        // The level's pain takes its share of what the past pain leaves below 1, so two values in
        // 0..1 cannot add up beyond 1. Past pain 0.2 and pain 0.5 give 0.2 + 0.8 * 0.5 = 0.6, a
        // win rate of about 40.
        var total = pastPain + (1f - pastPain) * pain;
        TabList.Add(Text(Format("totalPain = {0} + (1 - {1}) * {2} = {3}", pastPain, pastPain, pain, total)));
        TabList.Add(Text(Format("trueWinRate = (1 - {0}) * 100% = {1}", total, (1f - total) * 100f)));
    }

    /// <summary>The stored records of the level (when asked) and the ones before it within the window, newest first.</summary>
    private IEnumerable<(int Level, LevelUsageData Data)> StoredRecords(int level, int previous, bool includeCurrent)
    {
        // The window counts level numbers, not records found, so gaps make the result shorter.
        // Level 10 with previous 3 visits 10, 9, 8, 7, or 9, 8, 7 without the current one; level 2
        // stops at 1. The long arithmetic keeps a very large window from wrapping around.
        for (long k = includeCurrent ? level : level - 1L; k >= (long)level - previous && k >= 1; k--)
        {
            if (chapters is not null && !chapters.DoesLevelExist((int)k)) continue;
            // Passing false asks only for records that exist; a level without one is skipped.
            if (journal?.GetLevelUsageData((int)k, false) is { } data) yield return ((int)k, data);
        }
    }

    private LevelUsageData Record(int level, bool create) => journal?.GetLevelUsageData(level, create) ?? new LevelUsageData();

    /// <summary>
    /// Each term is formatted by itself, so its placeholders start again at {0}. The total comes
    /// from the strategy, not from adding the printed terms, and a new kind of usage needs a term
    /// here as well.
    /// </summary>
    private string UsageLine(DdaBasedOnUsageConfig config, int level, LevelUsageData data) =>
        Format("levelUsage ({0}) = {1} (rt) * {2} (wrt)", level, data.RetryUsage, config.RetryWeight)
        + Format(" + {0} (pu) * {1} (wu)", data.UndoUsage, config.PowerUpUndoWeight)
        + Format(" + {0} (pm) * {1} (wm)", data.MagicMatchUsage, config.PowerUpMagicMatchWeight)
        + Format(" + {0} (ps) * {1} (ws)", data.ShuffleUsage, config.PowerUpShuffleWeight)
        + Format(" + {0} (rv) * {1} (wrv)", data.RevivesUsage, config.ReviveWeight)
        + Format(" = {0}", usage.GetLevelUsage(config, data));

    /// <summary>
    /// The last number is the strategy's own pain, not the printed division worked out here.
    /// </summary>
    private string PainLine(DdaBasedOnUsageConfig config, int level, LevelUsageData data, float cap) =>
        Format("levelPain ({0}) = min({1}/{2}) = {3}", level, usage.GetLevelUsage(config, data), cap, usage.GetLevelPain(config, data, cap));

    internal static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static DebugLabel Line(string format, object value) => Text(Format(format, value));

    /// <summary>A line whose tap copies it.</summary>
    internal static DebugLabel Text(string text) => new() { LabelTextFormat = "{0}", TextToCopy = text };
}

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
    /// <summary>
    /// The order must match the values array in ShowLevel, which fills these fields by index.
    /// </summary>
    private readonly List<DebugInput> usageFields;
    /// <summary>
    /// The base for Next and Previous, and the level Store falls back to when the level field holds
    /// no number.
    /// </summary>
    private int currentLevelNumber;
    /// <summary>
    /// Store changes this object in place, and its old counts stand in for field texts that cannot
    /// be read.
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
        usageFields = [retriesInputField, undosInputField, magicMatchesInputField, shufflesInputField, revivesInputField];

        // Starts at the level being played, else the highest one won, else 1: no game and 12 wins
        // open level 12.
        var start = gameModel.LevelNumber > 0 ? gameModel.LevelNumber : records.MaxLevelNumberWon > 0 ? records.MaxLevelNumberWon : 1;
        // Must come after the fields and usageFields are set, because it writes into them.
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
    /// Without a chapter manager, each level from 1 up counts as existing.
    /// </summary>
    private bool Exists(int level) => level >= 1 && (chapters?.DoesLevelExist(level) ?? true);

    private void ShowLevel(int level)
    {
        currentLevelNumber = level;
        levelNumberInputField.Text = level.ToString(CultureInfo.InvariantCulture);
        currentLevelUsageData = journal.GetLevelUsageData(level, true) ?? new LevelUsageData();
        var values = (ReadOnlySpan<int>)[currentLevelUsageData.RetryUsage, currentLevelUsageData.UndoUsage, currentLevelUsageData.MagicMatchUsage,
            currentLevelUsageData.ShuffleUsage, currentLevelUsageData.RevivesUsage];
        for (var i = 0; i < usageFields.Count; i++) usageFields[i].Text = values[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A positive number naming a level shows it; anything else shows level 1.</summary>
    private void OnLevelEdited(string text) =>
        ShowLevel(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level > 0 && Exists(level) ? level : 1);

    /// <summary>
    /// Stays on the current level when the neighbour does not exist; it does not search past a gap.
    /// </summary>
    private void MoveBy(int step)
    {
        // The sum is a long so that a step up from int.MaxValue fails the range check instead of
        // wrapping to a negative level.
        var next = (long)currentLevelNumber + step;
        if (next is >= 1 and <= int.MaxValue && Exists((int)next)) ShowLevel((int)next);
    }

    /// <summary>
    /// Serves all five usage fields. Text that is no number, or a negative one, stores nothing; a
    /// valid number stores the whole record, not just the edited count.
    /// </summary>
    private void OnUsageEdited(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 0) return;
        Store();
    }

    /// <summary>Writes the five fields into the record and stores it for the level the level field names.</summary>
    private void Store()
    {
        // With an old count of 4, the text "7" gives 7, while "-2" or an empty field keeps 4.
        int Read(DebugInput field, int old) =>
            int.TryParse(field.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : old;
        var data = currentLevelUsageData;
        data.RetryUsage = Read(retriesInputField, data.RetryUsage);
        data.UndoUsage = Read(undosInputField, data.UndoUsage);
        data.MagicMatchUsage = Read(magicMatchesInputField, data.MagicMatchUsage);
        data.ShuffleUsage = Read(shufflesInputField, data.ShuffleUsage);
        data.RevivesUsage = Read(revivesInputField, data.RevivesUsage);
        // The level field decides where the record goes; currentLevelNumber is used only when its
        // text does not parse.
        var level = int.TryParse(levelNumberInputField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : currentLevelNumber;
        journal.SetLevelUsageData(level, data);
    }

    private void ClearThisLevel()
    {
        // Zeros go through the fields so that the display and the stored record agree after Store.
        foreach (var field in usageFields) field.Text = "0";
        Store();
    }

    /// <summary>Asks first; yes erases every stored usage pack and zeroes the level shown.</summary>
    public async Task ClearAllLevels()
    {
        // Set by the pop-up's yes button and read after the await, so this relies on ShowPopup's
        // task ending only once the question is answered.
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
        // Fetches the record again after the erase, so that Store does not write into the one
        // loaded before it.
        currentLevelUsageData = journal.GetLevelUsageData(currentLevelNumber, true) ?? new LevelUsageData();
        ClearThisLevel();
    }
}
