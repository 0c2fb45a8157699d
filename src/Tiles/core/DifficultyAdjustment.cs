using System.Globalization;
using System.Runtime.Serialization;
using Platform;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>The remote section "difficulty_adjustment"; nothing consults it yet.</summary>
[DataContract]
public sealed class DifficultyAdjustmentConfig
{
    [DataMember(Name = "enable_extended_log", Order = 1)]
    public bool EnableExtendedLog { get; set; }
}

/// <summary>
/// What the difficulty adjustment reads of the play being created; the game model supplies it.
/// </summary>
public interface IDdaGameContext
{
    /// <summary>The current game flow ("SagaSequential", "SagaRandom", ...).</summary>
    string? GameTypeFlow { get; }

    /// <summary>The level type of the level being played.</summary>
    string? LevelType { get; }

    /// <summary>True while the play is a tutorial, whose layout is never adjusted.</summary>
    bool IsTutorial { get; }

    /// <summary>How many icons the game type can draw.</summary>
    int AvailableTileIconsCount { get; }
}

/// <summary>One way of adjusting a layout.</summary>
public interface IDdaStrategy
{
    void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams);
}

/// <summary>The win rate an adjustment works from and the ranges to look it up in.</summary>
public sealed class WinRateDifficultyAdjustmentParameters
{
    public WinRateDifficultyAdjustmentParameters(float winRate, List<DifficultyConfig>? difficultyRanges)
    {
        WinRate = winRate;
        DifficultyRanges = difficultyRanges;
    }

    /// <summary>In percent.</summary>
    public float WinRate { get; }

    public List<DifficultyConfig>? DifficultyRanges { get; }
}

/// <summary>Which flows and level types are adjusted, and which schema a chapter uses.</summary>
public sealed class DdaHelper
{
    public const string SagaSequentialFlow = "SagaSequential";
    public const string SagaRandomFlow = "SagaRandom";

    public static readonly IReadOnlyList<string> SupportedLevelTypes =
        [LevelType.Classic, LevelType.Match4, LevelType.TeleportingTiles, LevelType.Goals];

    public static readonly IReadOnlyList<string> SupportedGameFlows = [SagaSequentialFlow, SagaRandomFlow];

    private readonly ITileGameChapterLevelManager chapterLevelManager;

    public DdaHelper(ITileGameChapterLevelManager chapterLevelManager) => this.chapterLevelManager = chapterLevelManager;

    public static bool IsLevelSupportedDdaFlow(string? gameTypeFlow, string? levelType) =>
        gameTypeFlow is not null && levelType is not null && SupportedGameFlows.Contains(gameTypeFlow) && SupportedLevelTypes.Contains(levelType);

    /// <summary>Past levels count only on the map's frontier: a level in order not won yet.</summary>
    public static bool ShouldAccountForPastLevels(string? gameTypeFlow, int levelNumber, IRecords records) =>
        gameTypeFlow == SagaSequentialFlow && levelNumber > records.MaxLevelNumberWon;

    /// <summary>True when the level's chapter has only the attempts schema; a chapter without settings is logged.</summary>
    public bool IsDdaBasedOnAttempts(int levelNumber)
    {
        var config = chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber)?.Config;
        if (config is null || (config.DdaBasedOnAttemptsConfig is null && config.DdaBasedOnUsageConfig is null))
        {
            Log.InvalidData("Invalid or null DDA settings");
            return false;
        }

        return config.DdaBasedOnAttemptsConfig is not null && config.DdaBasedOnUsageConfig is null;
    }

    internal TileGameSpecificChapterConfig? ChapterSettings(int levelNumber) =>
        chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber)?.Config;
}

/// <summary>
/// Changes the number of icon kinds of a layout before the board is dealt: runs the strategies for supported
/// flows and level types outside tutorials, then makes sure the game type can draw every icon.
/// </summary>
public sealed class DifficultyAdjustment : IDifficultyAdjustment
{
    private readonly List<IDdaStrategy> strategies;
    private readonly IDdaGameContext context;
    private readonly LevelLayoutTileCountAdjuster adjuster;

    public DifficultyAdjustment(IEnumerable<IDdaStrategy> strategies, IDdaGameContext context, LevelLayoutTileCountAdjuster adjuster)
    {
        this.strategies = strategies.ToList();
        this.context = context;
        this.adjuster = adjuster;
    }

    public int TileIconsCountDefault { get; private set; }

    public int TileIconsCountAdjusted { get; private set; }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        var available = context.AvailableTileIconsCount;
        var adjusted = DdaHelper.IsLevelSupportedDdaFlow(context.GameTypeFlow, context.LevelType) && !context.IsTutorial;
        if (adjusted)
        {
            TileIconsCountDefault = TileIconsCountAdjusted = levelLayout.TileIcons.Count;
            foreach (var strategy in strategies) strategy.AdjustDifficulty(levelLayout, gameParams);
        }

        if (levelLayout.TileIcons.Count > available)
        {
            Log.InvalidData("Tile icons count is bigger than icons count");
            adjuster.DecreaseTileIconsCountTo(levelLayout, available);
        }

        if (adjusted) TileIconsCountAdjusted = levelLayout.TileIcons.Count;
    }
}

/// <summary>The standard strategy: attempts-based for chapters with only that schema, usage-based otherwise.</summary>
public sealed class DdaStrategiesProxy : IDdaStrategy
{
    private readonly AttemptsDdaStrategy attempts;
    private readonly UsageDdaStrategy usage;
    private readonly DdaHelper ddaHelper;

    public DdaStrategiesProxy(AttemptsDdaStrategy attempts, UsageDdaStrategy usage, DdaHelper ddaHelper)
    {
        this.attempts = attempts;
        this.usage = usage;
        this.ddaHelper = ddaHelper;
    }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        if (ddaHelper.IsDdaBasedOnAttempts(gameParams.LevelNumber)) attempts.AdjustDifficulty(levelLayout, gameParams);
        else usage.AdjustDifficulty(levelLayout, gameParams);
    }
}

/// <summary>Adds or removes icon kinds by the range of a schema that the win rate falls in.</summary>
public abstract class BaseWinRateDdaStrategy : IDdaStrategy
{
    private readonly LevelLayoutTileCountAdjuster adjuster;

    protected BaseWinRateDdaStrategy(LevelLayoutTileCountAdjuster adjuster) => this.adjuster = adjuster;

    protected abstract WinRateDifficultyAdjustmentParameters? GetParameters(NewGameParams gameParams);

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        var parameters = GetParameters(gameParams);
        if (parameters is null) return;
        if (parameters.DifficultyRanges is null)
        {
            Log.Error("DdaBasedOnAttemptsConfig#DifficultyRanges is null.");
            return;
        }

        var range = parameters.DifficultyRanges.FirstOrDefault(r => r is not null && r.WinPercentMin <= parameters.WinRate && parameters.WinRate <= r.WinPercentMax);
        if (range is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no difficulty for win ratio {0}%.", parameters.WinRate.ToString("G7", CultureInfo.InvariantCulture)));
            return;
        }

        if (range.TileIconsDifference == 0) return;
        var current = levelLayout.TileIcons.Count;
        var target = (long)current + range.TileIconsDifference;
        if (target < range.TileIconsMin) target = range.TileIconsMin;
        else if (target > range.TileIconsMax) target = range.TileIconsMax;
        if (target <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Count of tile icons equals {0}. It can't be less than 1.", target));
            target = 1;
        }

        if (target == current) return;
        if (target < current) adjuster.DecreaseTileIconsCountTo(levelLayout, (int)target);
        else adjuster.IncreaseTileIconsCountTo(levelLayout, (int)Math.Min(target, int.MaxValue));
    }
}

/// <summary>Adjusts by the player's win rate over recorded games, once enough games are recorded.</summary>
public sealed class AttemptsDdaStrategy : BaseWinRateDdaStrategy
{
    public const int MaxGamesForWinRate = 150;

    private readonly DdaHelper ddaHelper;
    private readonly IRecords records;

    public AttemptsDdaStrategy(DdaHelper ddaHelper, IRecords records, LevelLayoutTileCountAdjuster adjuster) : base(adjuster)
    {
        this.ddaHelper = ddaHelper;
        this.records = records;
    }

    /// <summary>While set (debug play), its win rate and result count stand in for the records'.</summary>
    public IRecordsProvider? RecordsOverride { get; set; }

    protected override WinRateDifficultyAdjustmentParameters? GetParameters(NewGameParams gameParams)
    {
        var schema = ddaHelper.ChapterSettings(gameParams.LevelNumber)?.DdaBasedOnAttemptsConfig;
        if (schema is null) return null;
        var results = RecordsOverride ?? records;
        if (results.GameResultsCount < Math.Min(schema.NumberOfGamesForWinRate, MaxGamesForWinRate)) return null;
        return new WinRateDifficultyAdjustmentParameters(results.WinRatePercent, schema.DifficultyRanges);
    }
}

/// <summary>
/// Adjusts by a "true win rate" made from the help the player needed on this level and the ones before it, as the
/// level usage journal of the flow remembers it.
/// </summary>
public sealed class UsageDdaStrategy : BaseWinRateDdaStrategy
{
    private readonly DdaHelper ddaHelper;
    private readonly IRecords records;
    private readonly IDdaGameContext context;
    private readonly LevelUsageJournalProvider journalProvider;

    public UsageDdaStrategy(
        DdaHelper ddaHelper, IRecords records, IDdaGameContext context, LevelUsageJournalProvider journalProvider, LevelLayoutTileCountAdjuster adjuster)
        : base(adjuster)
    {
        this.ddaHelper = ddaHelper;
        this.records = records;
        this.context = context;
        this.journalProvider = journalProvider;
    }

    protected override WinRateDifficultyAdjustmentParameters? GetParameters(NewGameParams gameParams)
    {
        var schema = ddaHelper.ChapterSettings(gameParams.LevelNumber)?.DdaBasedOnUsageConfig;
        if (schema is null) return null;
        var winRate = GetTrueWinRate(schema, gameParams.LevelNumber);
        if (schema.DifficultyRanges is not null)
        {
            foreach (var range in schema.DifficultyRanges)
            {
                if (range is null) continue;
                range.TileIconsMin = schema.TypesMin;
                range.TileIconsMax = schema.TypesMax;
            }
        }

        return new WinRateDifficultyAdjustmentParameters(winRate, schema.DifficultyRanges);
    }

    /// <summary>(1 - (P + (1 - P) × C)) × 100 with P the past pain and C the current level's pain; -1 for an unsupported flow.</summary>
    public float GetTrueWinRate(DdaBasedOnUsageConfig difficultySchema, int levelNumber)
    {
        var flow = context.GameTypeFlow;
        if (!DdaHelper.IsLevelSupportedDdaFlow(flow, context.LevelType))
        {
            Log.Warning("No level usage journal for game flow type " + flow);
            return -1f;
        }

        var past = DdaHelper.ShouldAccountForPastLevels(flow, levelNumber, records) ? GetPastPain(difficultySchema, levelNumber) : 0f;
        var usage = journalProvider.GetJournal(flow)?.GetLevelUsageData(levelNumber, true) ?? new LevelUsageData();
        var current = GetLevelPain(difficultySchema, usage, difficultySchema.MaxLevelUsageCurrent);
        return (1f - (past + (1f - past) * current)) * 100f;
    }

    /// <summary>The mean pain of the previous levels that have usage data; 0 for level 1 or without data.</summary>
    public float GetPastPain(DdaBasedOnUsageConfig ddaConfig, int levelNumber)
    {
        if (levelNumber <= 1) return 0f;
        var journal = journalProvider.GetJournal(context.GameTypeFlow);
        if (journal is null) return 0f;
        var first = (long)levelNumber - ddaConfig.PrevLevelsAmount;
        if (first <= 1) first = 1;
        var sum = 0f;
        var count = 0;
        for (var k = first; k < levelNumber; k++)
        {
            var data = journal.GetLevelUsageData((int)k, false);
            if (data is null) continue;
            sum += GetLevelPain(ddaConfig, data, ddaConfig.MaxLevelUsagePrev);
            count++;
        }

        return count == 0 ? 0f : sum / count;
    }

    /// <summary>The weighted usage over the cap, at most 1 (a cap of 0 gives 1).</summary>
    public float GetLevelPain(DdaBasedOnUsageConfig ddaConfig, LevelUsageData levelUsageData, float usageCap)
    {
        var pain = GetLevelUsage(ddaConfig, levelUsageData) / usageCap;
        return float.IsNaN(pain) ? 1f : Math.Min(pain, 1f);
    }

    public float GetLevelUsage(DdaBasedOnUsageConfig ddaConfig, LevelUsageData levelUsageData) =>
        ddaConfig.PowerUpUndoWeight * levelUsageData.UndoUsage
        + ddaConfig.PowerUpMagicMatchWeight * levelUsageData.MagicMatchUsage
        + ddaConfig.PowerUpShuffleWeight * levelUsageData.ShuffleUsage
        + ddaConfig.ReviveWeight * levelUsageData.RevivesUsage
        + ddaConfig.RetryWeight * levelUsageData.RetryUsage;
}

/// <summary>The number of icon kinds of the alternative strategy.</summary>
public sealed class TypeCountProvider
{
    public const int DefaultStartingCount = 3;

    public int TypeCount { get; set; } = DefaultStartingCount;
}

/// <summary>An alternative strategy (not in the standard composition): a fixed number of icon kinds.</summary>
public sealed class TypeCountDdaStrategy : IDdaStrategy
{
    private readonly TypeCountProvider typeCountProvider;
    private readonly LevelLayoutTileCountAdjuster adjuster;

    public TypeCountDdaStrategy(TypeCountProvider typeCountProvider, LevelLayoutTileCountAdjuster adjuster)
    {
        this.typeCountProvider = typeCountProvider;
        this.adjuster = adjuster;
    }

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        var target = typeCountProvider.TypeCount;
        if (target < levelLayout.TileIcons.Count) adjuster.DecreaseTileIconsCountTo(levelLayout, target);
        else if (target > levelLayout.TileIcons.Count) adjuster.IncreaseTileIconsCountTo(levelLayout, target);
    }
}

/// <summary>
/// Changes the number of icon kinds of a layout while keeping its tiles: the icon counts always add up to what they
/// added up to before, and every icon keeps at least one tile.
/// </summary>
public sealed class LevelLayoutTileCountAdjuster
{
    private const int TilesInMatch = 3;

    /// <summary>Removes icons from the end and hands their tiles, three at a time, round the remaining icons.</summary>
    public void DecreaseTileIconsCountTo(LevelLayout levelLayout, int tileIconsCount)
    {
        var icons = levelLayout.TileIcons;
        tileIconsCount = Math.Max(1, tileIconsCount);
        if (icons.Count <= tileIconsCount) return;

        var removed = icons.GetRange(tileIconsCount, icons.Count - tileIconsCount);
        icons.RemoveRange(tileIconsCount, icons.Count - tileIconsCount);
        var kept = icons.OrderBy(i => i.Count).ToList(); // a stable sort: equal counts keep their order
        icons.Clear();
        icons.AddRange(kept);

        var cursor = 0;
        foreach (var icon in removed)
        {
            while (icon.Count > 0)
            {
                // Whole threes; a rest of one or two tiles moves as it is, so no tile is made or lost.
                var moved = Math.Min(TilesInMatch, icon.Count);
                icons[cursor].Count += moved;
                icon.Count -= moved;
                cursor = (cursor + 1) % icons.Count;
            }
        }
    }

    /// <summary>
    /// Shares the tiles out again, three at a time, over more icon kinds. Too few tiles for the requested kinds clamp
    /// the count to the number of threes; a clamp that would leave fewer kinds than now keeps the layout as it is.
    /// </summary>
    public void IncreaseTileIconsCountTo(LevelLayout levelLayout, int newTileIconsCount)
    {
        var icons = levelLayout.TileIcons;
        var current = icons.Count;
        long total = 0;
        foreach (var icon in icons) total += icon.Count;
        var triples = total / TilesInMatch;
        var perIcon = newTileIconsCount == 0 ? 0 : total / newTileIconsCount;
        if (perIcon <= TilesInMatch - 1)
        {
            Log.Warning(
                string.Format(CultureInfo.InvariantCulture, "Can't increase tileIcons from {0} to {1} ", current, newTileIconsCount)
                + string.Format(CultureInfo.InvariantCulture, "because numOfTiles({0})/newTilesIconCount({1}) is less than {2}", total, newTileIconsCount, TilesInMatch)
                + string.Format(CultureInfo.InvariantCulture, "clamping to {0}", triples));
            newTileIconsCount = (int)Math.Min(triples, int.MaxValue);
        }

        if (newTileIconsCount <= current) return;

        foreach (var icon in icons) icon.Count = 0;
        while (icons.Count < newTileIconsCount) icons.Add(new TileIcon(icons.Count, 0));

        var index = 0;
        for (long t = 0; t < triples; t++)
        {
            icons[index].Count += TilesInMatch;
            index = (index + 1) % icons.Count;
        }

        // The one or two tiles beyond the last three stay with the next icon in turn.
        icons[index].Count += (int)(total - triples * TilesInMatch);
    }
}
