/*
 * Turns a finished game into journal entries: flow and frontier are checked first, then the usage
 * is added and, without a win, one retry.
 */
namespace Tiles;

/// <summary>Records one attempt: its usage, and a retry when it was not won. Only the map's frontier level collects usage.</summary>
public sealed class LevelUsageLogger : ILevelUsageLogger
{
    private readonly LevelUsageJournalProvider journalProvider;
    private readonly IRecords records;

    public LevelUsageLogger(LevelUsageJournalProvider journalProvider, IRecords records)
    {
        this.journalProvider = journalProvider;
        this.records = records;
    }

    public void HandleGameFinished(bool justWon, GameStateData gameStateData)
    {
        var flow = gameStateData.GameTypeFlow;
        if (flow is not (DdaHelper.SagaSequentialFlow or DdaHelper.SagaRandomFlow)) return;
        if (flow == DdaHelper.SagaSequentialFlow)
        {
            // After a win the records are expected to include it already: with 7 as the highest
            // level won, a win counts for level 7 and a loss for level 8. The long 1L prevents
            // overflow at the largest int.
            var frontier = justWon ? records.MaxLevelNumberWon : records.MaxLevelNumberWon + 1L;
            if (gameStateData.LevelNumber != frontier) return;
        }

        var journal = journalProvider.GetJournal(flow);
        if (journal is null) return;
        journal.AddLevelUsagesFromGameState(gameStateData);
        if (!justWon) journal.AddRetry(gameStateData.LevelNumber, 1);
    }
}
