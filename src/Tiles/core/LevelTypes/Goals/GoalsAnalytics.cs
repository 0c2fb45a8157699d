/*
 * Turns the goals of a running game into text figures and later copies those figures into
 * analytics payloads. GetGoalsStateData reads the game while a LevelTypesData snapshot is built;
 * the payload methods work from that snapshot alone and do not need the game. The scratch lists
 * and the text builder are shared by the calls on one thread, so their content is valid only until
 * the next call clears them.
 */
using System.Globalization;
using System.Text;
using Harborlin.Analytics;
using Platform;

namespace Tiles;

/// <summary>The goals figures and payload keys of goals games.</summary>
public sealed class GoalsAnalytics : ILevelTypeAnalytics
{
    public const string KeyGoalsTilesPercent = "goals_tiles_percent";
    public const string KeyGoalsAmount = "goals_amount";
    public const string KeyGoalsTilesBreakdown = "goals_tiles_breakdown";
    public const string KeyGoalsCompletedBreakdown = "goals_completed_breakdown";

    // Reused by every call. Game code builds snapshots on the main thread only; keeping the buffers per thread means
    // a snapshot built elsewhere (a test host running in parallel) can never mix its figures into another's.
    [ThreadStatic] private static List<int>? shares;
    [ThreadStatic] private static List<int>? completed;
    [ThreadStatic] private static StringBuilder? text;

    /// <summary>
    /// Made on first use in each thread, because an initializer on a thread-static field runs for
    /// one thread only.
    /// </summary>
    private static List<int> Shares => shares ??= new List<int>();

    private static List<int> Completed => completed ??= new List<int>();

    private static StringBuilder Text => text ??= new StringBuilder();

    public static GoalsStateData? GetGoalsStateData(IGame game)
    {
        if (game.LevelType != LevelType.Goals || game.GameModeStates.Goals is not { } goals) return null;
        var count = 0;
        var initialSum = 0;
        foreach (var goal in goals.EnumerateGoals())
        {
            count++;
            initialSum += goal.InitialTilesCount;
        }

        // With a sum of 0 the shares below would be 0 / 0, so such a game has no figures.
        if (count == 0 || initialSum == 0) return null;
        Shares.Clear();
        Completed.Clear();
        foreach (var goal in goals.EnumerateGoals())
        {
            // Each share is floored on its own, so the shares may add up to less than 100: three
            // goals of 10 tiles give 33, 33 and 33.
            Shares.Add(Float2Percent((float)goal.InitialTilesCount / initialSum));
            // A goal of 12 with 3 left gives 9 / 12, so 75. A goal of 4 matched twice by three
            // ends at -2, which gives 150 before the limit and 100 after it.
            Completed.Add(Float2Percent((float)(goal.InitialTilesCount - goal.TilesCount) / goal.InitialTilesCount));
        }

        return new GoalsStateData
        {
            GoalsAmount = count.ToString(CultureInfo.InvariantCulture),
            GoalsTilesPercent = Float2Percent((float)initialSum / game.TilesCountStart).ToString(CultureInfo.InvariantCulture),
            GoalsTilesBreakdown = Format(Shares),
            GoalsCompletedBreakdown = Format(Completed),
        };
    }

    /// <summary>floor(v × 100) in single precision, limited to 0 … 100.</summary>
    public static int Float2Percent(float value)
    {
        var percent = MathF.Floor(value * 100f);
        // Catches 0 / 0, as for a goal that began with 0 tiles. Math.Clamp passes NaN through, and
        // casting NaN to int has no defined value.
        if (float.IsNaN(percent)) return 0;
        return (int)Math.Clamp(percent, 0f, 100f);
    }

    public void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload)
    {
        if (Figures(snapshot) is { } figures) AddStartKeys(figures, payload);
    }

    public void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload)
    {
        if (Figures(snapshot) is { } figures) payload[KeyGoalsCompletedBreakdown] = figures.GoalsCompletedBreakdown;
    }

    public void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload)
    {
        if (Figures(snapshot) is not { } figures) return;
        // Only a lost or abandoned game adds the progress per goal here; other end reasons add
        // just the start keys.
        if (reason is GameEndReason.Lose or GameEndReason.Abandon) payload[KeyGoalsCompletedBreakdown] = figures.GoalsCompletedBreakdown;
        AddStartKeys(figures, payload);
    }

    private static void AddStartKeys(GoalsStateData figures, Dictionary<string, string?> payload)
    {
        payload[KeyGoalsTilesPercent] = figures.GoalsTilesPercent;
        payload[KeyGoalsAmount] = figures.GoalsAmount;
        payload[KeyGoalsTilesBreakdown] = figures.GoalsTilesBreakdown;
    }

    /// <summary>
    /// Missing figures are logged and the caller then leaves the payload as it was, so analytics
    /// cannot stop the game flow.
    /// </summary>
    private static GoalsStateData? Figures(GameStateData snapshot)
    {
        if (snapshot.LevelTypesData?.GoalsStateData is { } figures) return figures;
        Log.Error("Goals level does not contain a valid goals state data!");
        return null;
    }

    /// <summary>
    /// Numbers the values from 1 in goal order: 50 and 25 become "{1: 50, 2: 25}".
    /// </summary>
    private static string Format(List<int> values)
    {
        Text.Clear();
        Text.Append('{');
        for (var i = 0; i < values.Count; i++)
        {
            if (i > 0) Text.Append(", ");
            Text.Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(": ").Append(values[i].ToString(CultureInfo.InvariantCulture));
        }

        return Text.Append('}').ToString();
    }
}
