namespace Tiles;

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
