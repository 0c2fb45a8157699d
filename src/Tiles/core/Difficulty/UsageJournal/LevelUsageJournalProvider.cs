/*
 * Finds a flow's journal by searching a list copied at construction.
 */
using Platform;

namespace Tiles;

/// <summary>The level usage journals by game flow.</summary>
public sealed class LevelUsageJournalProvider
{
    private readonly List<ILevelUsageJournal> journals;

    public LevelUsageJournalProvider(IEnumerable<ILevelUsageJournal> journals) => this.journals = journals.ToList();

    public ILevelUsageJournal? GetJournal(string? gameFlowType)
    {
        foreach (var journal in journals)
        {
            // The match is case-sensitive, and the first journal wins if two share a flow.
            if (string.Equals(journal.GameTypeFlow, gameFlowType, StringComparison.Ordinal)) return journal;
        }

        // A null flow also ends here; the exception is handed to the log and null returned, so
        // callers must check the result.
        var message = "No level usage journal for game flow type " + gameFlowType;
        Log.Write(LogLevel.Exception, message, new ArgumentException(message, nameof(gameFlowType)));
        return null;
    }
}
