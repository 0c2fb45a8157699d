/*
 * Both game loggers, map and daily challenge, send through these stateless helpers, which adjust
 * the caller's own snapshot before logging it.
 */
using Harborlin.Analytics;

namespace Tiles;

/// <summary>A game's start, middle and end, each sent after the snapshot was made analytics-compliant.</summary>
public static class CompliantGameEvents
{
    /// <summary>
    /// The daily challenge passes true for isNewGame; the map does so only while HasWinRecord is
    /// false for the level.
    /// </summary>
    public static void Start(bool isNewGame, string? screenSource, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogGameStart(isNewGame, screenSource, state);
    }

    public static void Middle(GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogGameMiddle(state);
    }

    /// <summary>
    /// The map logger reads the same state afterwards for its won count and level usage, so both
    /// get the adjusted snapshot.
    /// </summary>
    public static void End(GameEndReason reason, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogGameEnd(reason, state);
    }
}
