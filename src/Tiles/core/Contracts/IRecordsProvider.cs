namespace Tiles;

/// <summary>What the difficulty adjustment reads of the player's records.</summary>
public interface IRecordsProvider
{
    /// <summary>Number of stored results, 0 to 150.</summary>
    int GameResultsCount { get; }

    /// <summary>Wins × 100 / number of stored results (not a number while none is stored).</summary>
    float WinRatePercent { get; }
}
