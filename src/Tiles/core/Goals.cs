using System.Globalization;
using System.Text;
using Harborlin.Analytics;
using Platform;

namespace Tiles;

/// <summary>One goal: an icon and the tiles of it still to clear (may end below 0).</summary>
public sealed class Goal
{
    private int tilesCount;

    public Goal(int tileIcon, int tilesCount)
    {
        TileIcon = tileIcon;
        this.tilesCount = tilesCount;
        InitialTilesCount = tilesCount;
    }

    public int TileIcon { get; }

    public int InitialTilesCount { get; }

    /// <summary>Every write raises <see cref="TilesCountChanged"/>.</summary>
    public int TilesCount
    {
        get => tilesCount;
        set
        {
            tilesCount = value;
            TilesCountChanged?.Invoke(value);
        }
    }

    public bool HasBeenAchieved => tilesCount <= 0;

    public event Action<int>? TilesCountChanged;

    /// <summary>Lowers the count by <paramref name="step"/> while it is above 0.</summary>
    public void DecreaseTilesCount(int step)
    {
        if (tilesCount > 0) TilesCount = tilesCount - step;
    }
}

/// <summary>The goals of one game, in the order they were added.</summary>
public sealed class Goals
{
    private readonly Dictionary<int, Goal> goals = new();
    private readonly List<int> order = new();

    public int Count => goals.Count;

    /// <summary>At least one goal, and every goal achieved.</summary>
    public bool AreAllGoalsAchieved => goals.Count > 0 && goals.Values.All(g => g.HasBeenAchieved);

    public void AddGoal(int tileIcon, int tileCount)
    {
        goals[tileIcon] = new Goal(tileIcon, tileCount);
        order.Add(tileIcon);
    }

    /// <summary>Lowers the goal of the icon by <paramref name="step"/> when it exists and is not achieved yet.</summary>
    public void DecreaseGoalCount(int tileIcon, int step)
    {
        if (goals.TryGetValue(tileIcon, out var goal) && goal.TilesCount >= 1) goal.TilesCount -= step;
    }

    public Goal? GetGoal(int tileIcon) => goals.GetValueOrDefault(tileIcon);

    public List<Goal> GetGoalsList() => EnumerateGoals().ToList();

    public IEnumerable<Goal> EnumerateGoals()
    {
        foreach (var icon in order)
        {
            if (goals.TryGetValue(icon, out var goal))
            {
                yield return goal;
                continue;
            }

            Log.Error(string.Create(CultureInfo.InvariantCulture, $"There is no goal for the tile icon {icon}!"));
        }
    }
}

/// <summary>The goals schema in use, built from a validated configuration with the percentages as fractions.</summary>
public sealed class GoalsSchemaFactoryFromData : IGoalsSchemaFactory
{
    public GoalsSchema? Create(GoalsSchemaConfig? config)
    {
        if (config is null) return null;
        config.Validate(false);
        return new GoalsSchema(config.OverallMultiplier / 100f, (config.GoalMultipliers ?? GoalsSchemaConfig.DefaultGoalsMultipliers).Select(m => m / 100f).ToList());
    }
}

/// <summary>The container's factory from a goals schema configuration to the schema.</summary>
public sealed class GoalsSchemaFactory(GoalsSchemaFactoryFromData factory) : IGoalsSchemaFactory
{
    public GoalsSchema? Create(GoalsSchemaConfig? config) => factory.Create(config);
}

/// <summary>A source of one flow's schema configuration (the chapter's or the daily-challenge picture's).</summary>
public interface ISchemaConfigProvider<out T>
    where T : class
{
    string FlowType { get; }

    T? GetSchemaConfig();
}

public interface IGoalsSchemaConfigProvider : ISchemaConfigProvider<GoalsSchemaConfig>
{
}

/// <summary>Chooses the goals of a game from its schema and the adjusted layout.</summary>
public sealed class GoalsFactoryFromLevel
{
    public const int MaxGoals = 3;

    private readonly IGameModel gameModel;
    private readonly IGoalsSchemaFactory schemaFactory;
    private readonly Dictionary<string, IGoalsSchemaConfigProvider> providers = new(StringComparer.Ordinal);
    private readonly IRandom random;

    public GoalsFactoryFromLevel(IGameModel gameModel, IGoalsSchemaFactory schemaFactory, IEnumerable<IGoalsSchemaConfigProvider> providers, IRandom? random = null)
    {
        this.gameModel = gameModel;
        this.schemaFactory = schemaFactory;
        foreach (var provider in providers) this.providers[provider.FlowType] = provider;
        this.random = random ?? new GameRandom((int)(Clock.UtcNow.Ticks & int.MaxValue));
    }

    /// <summary>The level's own schema, else the current flow's, else the default.</summary>
    public GoalsSchema GetGoalsSchema(Level level)
    {
        if (level.GoalsSchema is { } own) return own;
        if (gameModel.TypeFlowHelper?.GameTypeFlow is { } flow && providers.TryGetValue(flow, out var provider)
            && provider.GetSchemaConfig() is { } config && schemaFactory.Create(config) is { } fromFlow)
            return fromFlow;
        return schemaFactory.Create(GoalsSchemaConfig.Default)!;
    }

    /// <summary>None unless the level is a goals level; otherwise up to three goals, possibly none.</summary>
    public Goals? Create(Level level, LevelLayout layout)
    {
        if (level.Type != LevelType.Goals) return null;
        var schema = GetGoalsSchema(level);
        var candidates = layout.TileIcons.Select(i => new TileIcon(i.Id, i.Count)).ToList();
        var total = layout.TileIcons.Sum(i => i.Count);
        var baseCount = MathF.Floor(schema.OverallMultiplier * total);
        var goals = new Goals();
        foreach (var share in schema.GoalMultipliers)
        {
            if (candidates.Count == 0 || goals.Count >= MaxGoals) break;
            var n = (int)MathF.Floor(baseCount * share);
            if (n < 1) continue;
            var k = random.Next(candidates.Count);
            var candidate = candidates[k];
            goals.AddGoal(candidate.Id, Math.Min(candidate.Count, n));
            candidates.RemoveAt(k);
        }

        return goals;
    }
}

/// <summary>The container's factory from (level, layout) to goals.</summary>
public sealed class GoalsFactory(GoalsFactoryFromLevel factory)
{
    public Goals? Create(Level level, LevelLayout layout) => factory.Create(level, layout);
}

/// <summary>Won when every goal is achieved.</summary>
public sealed class VictoryConditionAllGoalsComplete : IVictoryCondition
{
    public bool IsGameWon(IGame game) => game.GameModeStates.Goals?.AreAllGoalsAchieved ?? false;

    public bool IsGameWonCompletely(IGame game, IReadOnlyDictionary<char, int> tileViewsCountPerTileType) => IsGameWon(game);
}

/// <summary>Counts the goals down by three for every match of their icon.</summary>
public sealed class LevelTypeGameRuleSetGoals(GameEvents gameEvents) : LevelTypeGameRuleSetBase(gameEvents)
{
    protected override void SubscribeToGameEvents() => GameEvents.TilesMatched += OnTilesMatched;

    protected override void UnsubscribeFromGameEvents() => GameEvents.TilesMatched -= OnTilesMatched;

    private void OnTilesMatched(int tileIcon) => Game?.GameModeStates.Goals?.DecreaseGoalCount(tileIcon, TileMatcherClassicTiles.MatchCount);
}

/// <summary>The goals figures of one game, as text.</summary>
public sealed class GoalsStateData
{
    public string? GoalsTilesPercent { get; set; }

    public string? GoalsAmount { get; set; }

    public string? GoalsTilesBreakdown { get; set; }

    public string? GoalsCompletedBreakdown { get; set; }
}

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

        if (count == 0 || initialSum == 0) return null;
        Shares.Clear();
        Completed.Clear();
        foreach (var goal in goals.EnumerateGoals())
        {
            Shares.Add(Float2Percent((float)goal.InitialTilesCount / initialSum));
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
        if (reason is GameEndReason.Lose or GameEndReason.Abandon) payload[KeyGoalsCompletedBreakdown] = figures.GoalsCompletedBreakdown;
        AddStartKeys(figures, payload);
    }

    private static void AddStartKeys(GoalsStateData figures, Dictionary<string, string?> payload)
    {
        payload[KeyGoalsTilesPercent] = figures.GoalsTilesPercent;
        payload[KeyGoalsAmount] = figures.GoalsAmount;
        payload[KeyGoalsTilesBreakdown] = figures.GoalsTilesBreakdown;
    }

    private static GoalsStateData? Figures(GameStateData snapshot)
    {
        if (snapshot.LevelTypesData?.GoalsStateData is { } figures) return figures;
        Log.Error("Goals level does not contain a valid goals state data!");
        return null;
    }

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

/// <summary>Debug action: completes a goal by moving the tiles it still needs into the hand.</summary>
public sealed class GoalsCheats(IGameModel gameModel)
{
    public bool EnableCompletingGoals { get; set; }

    public void CompleteGoal(Goal goal)
    {
        if (gameModel.Game is not { } game) return;
        var remaining = Math.Max(goal.TilesCount, 0);
        var need = (int)Math.Ceiling(remaining / 3.0) * 3 - game.Hand.Tiles.Count(t => t.TileIcon == goal.TileIcon);
        if (need <= 0) return;
        var tiles = game.Board.IterateFromTopToBottom(t => t.TileIcon == goal.TileIcon).Take(need).ToList();
        foreach (var tile in tiles) game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: false, moveImmediate: false);
    }
}
