/*
 * Checks goals from their configuration to play and analytics. The first tests cover repairing a
 * schema's percentages, choosing between the level's, the flow's and the default schema, and
 * turning shares into goal sizes and icons. The later ones count goals down through matches, win
 * on them, report them as payload figures and complete one by cheat. Percentages live in
 * GoalsSchemaConfig and fractions in GoalsSchema, so 50 in one is 0.5 in the other.
 */
using Harborlin.Analytics;
using Newtonsoft.Json;
using Platform;
using Xunit;
using static Tiles.Tests.Core.HandTests;

namespace Tiles.Tests.Core;

public class GoalsTests
{
    /// <summary>
    /// Returns the same config object that Validate repaired in place, so callers can check the
    /// corrected values. The messages are copied to a list before the capture is disposed on
    /// return.
    /// </summary>
    private static (ValidationResult Result, List<string> Log, GoalsSchemaConfig Config) Validate(string json, bool dryRun = false)
    {
        var config = JsonConvert.DeserializeObject<GoalsSchemaConfig>(json)!;
        using var log = Log.Capture();
        var result = config.Validate(dryRun);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.InvalidData, e.Level));
        return (result, log.Messages.ToList(), config);
    }

    /// <summary>
    /// Values out of range are replaced, not clamped: both 150 and -1 become 50, and so does a
    /// missing percentage. Ten shares of 10 are cut to nine with a single message, although the
    /// rest sums to 90. Messages are compared in order, so the shares must be reported before the
    /// overall percentage.
    /// </summary>
    [Theory]
    [InlineData("""{"goals_tiles_percent":150,"types":[10,20,30,40]}""", 50f, "10 20 30 40", "'GoalsSchemaConfig.OverallMultiplier' does not belong to [0 - 100] range.")]
    [InlineData("""{"goals_tiles_percent":40,"types":[50,30]}""", 40f, "10 20 30 40", "Goals percent sum is not 100%")]
    [InlineData("""{"types":[10,10,10,10,10,10,10,10,10,10]}""", 50f, "10 10 10 10 10 10 10 10 10", "There are more than 9 goals")]
    [InlineData("""{"goals_tiles_percent":20}""", 20f, "10 20 30 40", "GoalsSchemaConfig.GoalMultipliers is null.")]
    [InlineData("""{"types":null,"goals_tiles_percent":-1}""", 50f, "10 20 30 40",
        "GoalsSchemaConfig.GoalMultipliers is null.", "'GoalsSchemaConfig.OverallMultiplier' does not belong to [0 - 100] range.")]
    [InlineData("""{"goals_tiles_percent":100,"types":[33.3,33.3,33.4]}""", 100f, "33.3 33.3 33.4")]
    public void TheSchemaConfigurationRepairsItself(string json, float overall, string shares, params string[] messages)
    {
        var (result, log, config) = Validate(json);
        Assert.Equal(messages, log);
        Assert.Equal(messages.Length == 0 ? ValidationResult.ResultType.Success : ValidationResult.ResultType.Error, result.Type);
        Assert.Equal(overall, config.OverallMultiplier);
        // The invariant culture keeps 33.3 from being written with a comma on some machines.
        Assert.Equal(shares, string.Join(" ", config.GoalMultipliers!.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void ADryRunRepairsSilently()
    {
        // Both values are bad: 150 is out of range and a single share of 1 does not sum to 100. A
        // dry run still replaces them with the defaults, but logs nothing and reports success.
        var (result, log, config) = Validate("""{"goals_tiles_percent":150,"types":[1]}""", dryRun: true);
        Assert.Empty(log);
        Assert.Equal(ValidationResult.ResultType.Success, result.Type);
        Assert.Equal(50f, config.OverallMultiplier);
        Assert.Equal([10f, 20f, 30f, 40f], config.GoalMultipliers!);
    }

    [Fact]
    public void TheSchemaFactoryValidatesOnceAndGivesFractions()
    {
        var config = new GoalsSchemaConfig { OverallMultiplier = 150, GoalMultipliers = [50, 50] };
        using var log = Log.Capture();
        var schema = new GoalsSchemaFactoryFromData().Create(config)!;
        Assert.Equal(0.5f, schema.OverallMultiplier);
        Assert.Equal([0.5f, 0.5f], schema.GoalMultipliers);
        // The first call already repaired the 150 inside this config object, so the second finds
        // nothing to report and the log keeps one entry.
        new GoalsSchemaFactoryFromData().Create(config);
        Assert.Single(log.Entries);
        Assert.Null(new GoalsSchemaFactoryFromData().Create(null));
        // Each read returns a new array, so changing one config's shares cannot alter the defaults
        // of another.
        Assert.NotSame(GoalsSchemaConfig.DefaultGoalsMultipliers, GoalsSchemaConfig.DefaultGoalsMultipliers);
    }

    /// <summary>
    /// Ties a schema to one flow. A null config means the flow has a provider but no schema of its
    /// own.
    /// </summary>
    private sealed class FlowProvider(string flow, GoalsSchemaConfig? config) : IGoalsSchemaConfigProvider
    {
        public string FlowType => flow;

        public GoalsSchemaConfig? GetSchemaConfig() => config;
    }

    /// <summary>
    /// Only the flow type is filled in. The placements are null, so this model suits code that does
    /// not touch ads.
    /// </summary>
    private static GameModel ModelInFlow(string flow) => new(new FakeStopwatches())
    {
        Data = new GameModelData { GameTypeFlowHelper = new GameTypeFlowHelper(flow, null!, null) },
    };

    private static Level GoalsLevel(GoalsSchema? own = null)
    {
        var level = LevelTestKit.NewLevel();
        level.Type = LevelType.Goals;
        level.GoalsSchema = own;
        return level;
    }

    [Fact]
    public void TheLevelsSchemaWinsOverTheFlowsWhichWinsOverTheDefault()
    {
        var chapter = new FlowProvider(GameTypeFlow.SagaSequential, new GoalsSchemaConfig { OverallMultiplier = 20, GoalMultipliers = [100] });
        var picture = new FlowProvider(GameTypeFlow.DcCurrentScrapbook, null);
        // Registers both providers on every call, so the model's flow alone decides which of them
        // applies.
        GoalsSchema Schema(string flow, GoalsSchema? own) =>
            new GoalsFactoryFromLevel(ModelInFlow(flow), new GoalsSchemaFactoryFromData(), [chapter, picture]).GetGoalsSchema(GoalsLevel(own));

        // Four outcomes: the level's own schema is returned as the same instance, the saga
        // provider's 20 becomes 0.2, a provider with a null config falls back to 0.5, and a flow
        // without a provider gets the default shares.
        var own = new GoalsSchema(0.9f, [1f]);
        Assert.Same(own, Schema(GameTypeFlow.SagaSequential, own));
        Assert.Equal(0.2f, Schema(GameTypeFlow.SagaSequential, null).OverallMultiplier);
        Assert.Equal(0.5f, Schema(GameTypeFlow.DcCurrentScrapbook, null).OverallMultiplier);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], Schema(GameTypeFlow.DcPastScrapbook, null).GoalMultipliers);
    }

    /// <summary>
    /// Half of the tiles become goal tiles, and each share of that half is rounded down. For 90
    /// tiles the half is 45, and 10, 20 and 30 percent give 4.5, 9 and 13.5, hence "4 9 13". One
    /// icon kind allows one goal, and no tiles give none.
    /// </summary>
    [Theory]
    [InlineData(30, 3, "1 3 4")]
    [InlineData(60, 3, "3 6 9")]
    [InlineData(90, 3, "4 9 13")]
    [InlineData(30, 1, "1")]
    [InlineData(0, 3, "")]
    public void GoalSizesFollowTheDefaultSchemaAndTheLayout(int tiles, int iconKinds, string sizes)
    {
        // The division is a whole-number one, so the tile count must be a multiple of the icon
        // kinds for the total to hold, as it is in each row.
        var layout = new LevelLayout([], Enumerable.Range(0, iconKinds).Select(i => new TileIcon(i, tiles / iconKinds)).ToList());
        var factory = new GoalsFactoryFromLevel(ModelInFlow(GameTypeFlow.SagaSequential), new GoalsSchemaFactoryFromData(), [], new GameRandom(3));
        var goals = factory.Create(GoalsLevel(), layout)!;
        Assert.Equal(sizes, string.Join(" ", goals.EnumerateGoals().Select(g => g.InitialTilesCount)));
        // No two goals may share an icon.
        Assert.Equal(goals.Count, goals.EnumerateGoals().Select(g => g.TileIcon).Distinct().Count());
    }

    [Fact]
    public void WithIconsOfThreeTilesEveryGoalIsAtMostThreeAndTheChoiceFollowsTheGenerator()
    {
        // Ten icons of three tiles make 30, half of which is 15. The first three shares give 1, 3
        // and 4, and the 4 is cut to the 3 tiles its icon has. There are still only three goals,
        // although ten icons are available.
        var layout = new LevelLayout([], Enumerable.Range(0, 10).Select(i => new TileIcon(i, 3)).ToList());
        var factory = new GoalsFactoryFromLevel(ModelInFlow(GameTypeFlow.SagaSequential), new GoalsSchemaFactoryFromData(), [], new GameRandom(0));
        var goals = factory.Create(GoalsLevel(), layout)!.GetGoalsList();
        Assert.Equal([1, 3, 3], goals.Select(g => g.InitialTilesCount));
        // GameRandom(0): Next(10), Next(9), Next(8) pick from the remaining candidates in turn.
        var random = new GameRandom(0);
        var candidates = Enumerable.Range(0, 10).ToList();
        var expected = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var k = random.Next(candidates.Count);
            expected.Add(candidates[k]);
            // Removing the pick keeps an icon from being chosen twice and shifts the later ones
            // down, so each index refers to the shortened list. The factory must draw once per
            // goal in this order, or the same seed would give other icons.
            candidates.RemoveAt(k);
        }

        Assert.Equal(expected, goals.Select(g => g.TileIcon));
        var classic = LevelTestKit.NewLevel();
        // A level that is not of the Goals type gets null, even though the layout has icons to
        // choose from.
        Assert.Null(factory.Create(classic, layout));
    }

    [Fact]
    public void GoalsCountDownPastZeroAndIgnoreOtherIcons()
    {
        var goals = new Goals();
        goals.AddGoal(4, 4);
        goals.AddGoal(7, 1);
        var counts = new List<int>();
        goals.GetGoal(4)!.TilesCountChanged += counts.Add;
        Assert.False(goals.AreAllGoalsAchieved);
        goals.DecreaseGoalCount(4, 3);
        goals.DecreaseGoalCount(9, 3);
        goals.DecreaseGoalCount(4, 3);
        goals.DecreaseGoalCount(4, 3);
        // Goal 4 goes from 4 to 1 and then to -2. The third decrease is ignored because the goal
        // is already achieved, and icon 9 has no goal, so the event fires twice.
        Assert.Equal([1, -2], counts);
        Assert.True(goals.GetGoal(4)!.HasBeenAchieved);
        Assert.False(goals.AreAllGoalsAchieved);
        goals.GetGoal(7)!.DecreaseTilesCount(3);
        goals.GetGoal(7)!.DecreaseTilesCount(3);
        // Calling the goal directly gives the same stop: 1 - 3 is -2, and the second call changes
        // nothing.
        Assert.Equal(-2, goals.GetGoal(7)!.TilesCount);
        Assert.True(goals.AreAllGoalsAchieved);
        // An empty set does not count as achieved; otherwise a level without goals would be won at
        // once.
        Assert.False(new Goals().AreAllGoalsAchieved);
    }

    [Fact]
    public void TheGoalsRuleSetCountsMatchesAndItsConditionWins()
    {
        var tiles = new[] { T(4), T(4), T(4), T(1) };
        var s = GameTests.NewSetup(LevelTypeConfigs.Goals(new GameEvents()), tiles);
        var events = s.Events;
        // Listens on the events the setup's game raises. The GameEvents given to the config is a
        // separate object, so a match is counted once, by this rule set.
        var ruleSet = new LevelTypeGameRuleSetGoals(events);
        s.Game.GameModeStates.Goals = new Goals();
        s.Game.GameModeStates.Goals.AddGoal(4, 1);
        ruleSet.RegisterRuleSet(s.Game);
        var condition = new VictoryConditionAllGoalsComplete();
        Assert.False(condition.IsGameWon(s.Game));
        foreach (var tile in tiles.Take(3)) s.Game.MoveToHand(tile, false, true, false);
        Assert.True(condition.IsGameWon(s.Game));
        // The empty dictionary shows that this condition needs no view counts, unlike the Match4
        // one.
        Assert.True(condition.IsGameWonCompletely(s.Game, new Dictionary<char, int>()));
        // The whole match of three is subtracted from a goal of one, which leaves 1 - 3 = -2.
        Assert.Equal(-2, s.Game.GameModeStates.Goals.GetGoal(4)!.TilesCount);
        ruleSet.UnregisterRuleSet();
        events.InvokeTilesMatched(4);
        Assert.Equal(-2, s.Game.GameModeStates.Goals.GetGoal(4)!.TilesCount);
    }

    [Fact]
    public void GoalsFiguresFollowTheExample()
    {
        var tiles = Enumerable.Range(0, 90).Select(i => T(i % 30)).ToArray();
        var config = LevelTypeConfigs.Goals(new GameEvents());
        var game = GameTests.NewGame(config, tiles);
        var goals = new Goals();
        goals.AddGoal(0, 12);
        goals.AddGoal(1, 9);
        goals.AddGoal(2, 6);
        // Remaining counts are set directly: goal 0 has all 12 tiles done, goal 1 has 6 of 9, and
        // goal 2 has none of 6.
        goals.GetGoal(0)!.TilesCount = 0;
        goals.GetGoal(1)!.TilesCount = 3;
        game.GameModeStates.Goals = goals;

        var figures = GoalsAnalytics.GetGoalsStateData(game)!;
        Assert.Equal("3", figures.GoalsAmount);
        // The goals cover 12 + 9 + 6 = 27 of 90 tiles, which is 30 percent. Shares are cut, not
        // rounded: 12/27 gives 44, 6/27 gives 22 and 6/9 gives 66, so a breakdown need not sum to
        // 100. Goals are numbered from 1 in the order they were added.
        Assert.Equal("30", figures.GoalsTilesPercent);
        Assert.Equal("{1: 44, 2: 33, 3: 22}", figures.GoalsTilesBreakdown);
        Assert.Equal("{1: 100, 2: 66, 3: 0}", figures.GoalsCompletedBreakdown);

        game.GameModeStates.Goals = new Goals();
        Assert.Null(GoalsAnalytics.GetGoalsStateData(game));
        Assert.Null(GoalsAnalytics.GetGoalsStateData(GameTests.NewGame(LevelTypeConfigs.Classic(), [T(1)])));
        // Input outside 0 to 1 is clamped, so -0.5 gives 0 and 7 gives 100. Fractions of a percent
        // are dropped, so 0.001 gives 0.
        Assert.Equal([0, 0, 100, 100, 33], new[] { -0.5f, 0.001f, 1f, 7f, 1f / 3f }.Select(GoalsAnalytics.Float2Percent));
    }

    /// <summary>
    /// A win omits the completed breakdown, while a loss and an abandoned game put it first. The
    /// pairs are joined in the order they were added, so the expected strings fix that order too.
    /// </summary>
    [Theory]
    [InlineData("start", null, "goals_tiles_percent=30 goals_amount=3 goals_tiles_breakdown=b")]
    [InlineData("mid", null, "goals_completed_breakdown=c")]
    [InlineData("end", GameEndReason.Win, "goals_tiles_percent=30 goals_amount=3 goals_tiles_breakdown=b")]
    [InlineData("end", GameEndReason.Lose, "goals_completed_breakdown=c goals_tiles_percent=30 goals_amount=3 goals_tiles_breakdown=b")]
    [InlineData("end", GameEndReason.Abandon, "goals_completed_breakdown=c goals_tiles_percent=30 goals_amount=3 goals_tiles_breakdown=b")]
    public void GoalsPayloadKeys(string phase, GameEndReason? reason, string expected)
    {
        var snapshot = new GameStateData
        {
            LevelTypesData = new LevelTypesData
            {
                LevelType = LevelType.Goals,
                GoalsStateData = new GoalsStateData { GoalsAmount = "3", GoalsTilesPercent = "30", GoalsTilesBreakdown = "b", GoalsCompletedBreakdown = "c" },
            },
        };
        var payload = new Dictionary<string, string?>();
        switch (phase)
        {
            case "start": LevelTypesAnalytics.UpdateGameStartPayload(snapshot, payload); break;
            case "mid": LevelTypesAnalytics.UpdateGameMidPayload(snapshot, payload); break;
            // Only the end phase needs a reason, so the start and mid rows can pass null.
            default: LevelTypesAnalytics.UpdateGameEndPayload(reason!.Value, snapshot, payload); break;
        }

        Assert.Equal(expected, string.Join(" ", payload.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void AGoalsSnapshotWithoutFiguresIsLogged()
    {
        using var log = Log.Capture();
        // GoalsStateData stays null here. That must add no keys and log one message, not throw.
        var snapshot = new GameStateData { LevelTypesData = new LevelTypesData { LevelType = LevelType.Goals } };
        var payload = new Dictionary<string, string?>();
        LevelTypesAnalytics.UpdateGameStartPayload(snapshot, payload);
        Assert.Empty(payload);
        Assert.Equal("Goals level does not contain a valid goals state data!", Assert.Single(log.Messages));
    }

    [Fact]
    public void CompletingAGoalMovesTheTilesItStillNeeds()
    {
        // The two tiles share x and y and differ only in z, so one lies on the other and the cheat
        // has to deal with a covered tile.
        var below = new Tile(new Vector3Int(2, 3, 0), 5, 't', TileSize.Normal);
        var above = new Tile(new Vector3Int(2, 3, 1), 5, 't', TileSize.Normal);
        var tiles = new[] { below, above, T(5), T(5), T(5), T(5), T(1) };
        var s = GameTests.NewSetup(LevelTypeConfigs.Goals(new GameEvents()), tiles);
        var goals = new Goals();
        goals.AddGoal(5, 5);
        s.Game.GameModeStates.Goals = goals;
        var model = new GameModel(s.Clock) { Game = s.Game };
        new LevelTypeGameRuleSetGoals(s.Events).RegisterRuleSet(s.Game);
        s.Game.MoveToHand(tiles[2], false, true, false);

        new GoalsCheats(model).CompleteGoal(goals.GetGoal(5)!);

        // ceil(5 / 3) × 3 = 6, one already in the hand: five more, the covered one first (top to bottom).
        Assert.True(goals.GetGoal(5)!.HasBeenAchieved);
        // The tile with icon 1 must stay on the board, which shows that the cheat takes only the
        // goal's icon.
        Assert.Equal(TileStates.OnBoard, tiles[6].State);
        Assert.All(tiles.Take(6), t => Assert.Equal(TileStates.Matched, t.State));
        // Only the move made by hand counts; the five tiles moved by the cheat do not.
        Assert.Equal(1, s.Game.MovesCount);
    }
}
