/*
 * Builds a list of debug lines that explains the difficulty adjustment of one level. The
 * constructor does all the work, adding either the win rate or the usage breakdown and then the
 * icon counts, so the list is a snapshot that does not follow later changes. The breakdown reads
 * records from the journal, takes usage and pain figures from the strategy and combines them
 * itself into the total pain.
 */
using System.Globalization;
using Harborlin.UI.DebugElements;
using Platform;
using Tiles.ChapterManagement;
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
        TabList.Add(Line("Total amount of tile icons pre-DDA: {0}", gameModel.Level?.TileIcons.Count ?? 0));
        TabList.Add(Line("Total amount of tile icons post-DDA: {0}", gameModel.GetGameStateData()?.TileIconsCount ?? 0));
        TabList.AddRange(helper.GetTileIconsBreakdown(DebugHelper.BoardIcons(gameModel)));
    }

    public List<IElementModel> TabList { get; } = new();

    private void AddUsageBreakdown(int level)
    {
        // Without usage settings there are no weights or caps to print, so the breakdown is left
        // out; the constructor still adds the icon lines.
        if (ddaHelper.ChapterSettings(level)?.DdaBasedOnUsageConfig is not { } config)
        {
            Log.Warning("Dda config is null");
            return;
        }

        // Earlier levels count only in the sequential saga flow and while this level is above the
        // highest one won: at level 10, a highest win of 9 includes them and 10 does not.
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
            // One pass fills both lists, so the usage lines can all precede the pain lines in the
            // same newest-first order.
            foreach (var (k, data) in StoredRecords(level, config.PrevLevelsAmount, includeCurrent: true))
            {
                usageLines.Add(Text(UsageLine(config, k, data)));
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
            // The result comes from the strategy, while the terms are worked out here. The divisor
            // is the number of records found, not the window size: a window of 3 with 2 stored
            // records prints 1/2.
            pastPain = usage.GetPastPain(config, level);
            var pains = StoredRecords(level, config.PrevLevelsAmount, includeCurrent: false)
                .Select(r => Format("{0}", usage.GetLevelPain(config, r.Data, config.MaxLevelUsagePrev))).ToList();
            TabList.Add(Text(pains.Count == 0
                ? Format("pastPain = {0}", pastPain)
                : Format("pastPain = 1/{0} * ({1}) = {2}", pains.Count, string.Join(" + ", pains), pastPain)));
        }

        var pain = usage.GetLevelPain(config, Record(level, true), config.MaxLevelUsageCurrent);
        // The level's pain acts only on what past pain leaves, so two values from 0 to 1 give a
        // total in that range. For 0.2 and 0.5 it is 0.2 + 0.8 * 0.5 = 0.6, a win rate of about
        // 40.
        var total = pastPain + (1f - pastPain) * pain;
        TabList.Add(Text(Format("totalPain = {0} + (1 - {1}) * {2} = {3}", pastPain, pastPain, pain, total)));
        TabList.Add(Text(Format("trueWinRate = (1 - {0}) * 100% = {1}", total, (1f - total) * 100f)));
    }

    /// <summary>The stored records of the level (when asked) and the ones before it within the window, newest first.</summary>
    private IEnumerable<(int Level, LevelUsageData Data)> StoredRecords(int level, int previous, bool includeCurrent)
    {
        // Long arithmetic keeps a large window from wrapping. Level 10 with a window of 3 visits
        // 10, 9, 8 and 7, or starts at 9 without the current level. Skipped levels do not widen
        // the window.
        for (long k = includeCurrent ? level : level - 1L; k >= (long)level - previous && k >= 1; k--)
        {
            if (chapters is not null && !chapters.DoesLevelExist((int)k)) continue;
            if (journal?.GetLevelUsageData((int)k, false) is { } data) yield return ((int)k, data);
        }
    }

    private LevelUsageData Record(int level, bool create) => journal?.GetLevelUsageData(level, create) ?? new LevelUsageData();

    /// <summary>
    /// The sum after the last equals sign is the strategy's own, so a term added there must be
    /// added to this text too.
    /// </summary>
    private string UsageLine(DdaBasedOnUsageConfig config, int level, LevelUsageData data) =>
        Format("levelUsage ({0}) = {1} (rt) * {2} (wrt)", level, data.RetryUsage, config.RetryWeight)
        + Format(" + {0} (pu) * {1} (wu)", data.UndoUsage, config.PowerUpUndoWeight)
        + Format(" + {0} (pm) * {1} (wm)", data.MagicMatchUsage, config.PowerUpMagicMatchWeight)
        + Format(" + {0} (ps) * {1} (ws)", data.ShuffleUsage, config.PowerUpShuffleWeight)
        + Format(" + {0} (rv) * {1} (wrv)", data.RevivesUsage, config.ReviveWeight)
        + Format(" = {0}", usage.GetLevelUsage(config, data));

    private string PainLine(DdaBasedOnUsageConfig config, int level, LevelUsageData data, float cap) =>
        Format("levelPain ({0}) = min({1}/{2}) = {3}", level, usage.GetLevelUsage(config, data), cap, usage.GetLevelPain(config, data, cap));

    internal static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static DebugLabel Line(string format, object value) => Text(Format(format, value));

    /// <summary>A line whose tap copies it.</summary>
    internal static DebugLabel Text(string text) => new() { LabelTextFormat = "{0}", TextToCopy = text };
}
