using Platform;
using Tiles.ChapterManagement;

namespace Tiles;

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
