/*
 * Checks the rule objects that set level types apart: tile matchers, input blockers, victory
 * conditions, default converters and rule sets. The early tests call each rule directly with
 * hand-built tiles, hands and boards. The later ones check which rules the configuration table
 * gives each type, and that a rule set is registered when its game starts and unregistered when it
 * stops.
 */
using Platform;
using Xunit;
using static Tiles.Tests.Core.HandTests;

namespace Tiles.Tests.Core;

public class LevelTypeRulesTests
{
    [Fact]
    public void TheClassicMatcherGroupsThreeOfAnIconAcrossTAndJ()
    {
        var matcher = new TileMatcherClassicTiles();
        var a = T(5);
        var other = T(1);
        var b = T(5);
        var c = T(5);
        Assert.Null(matcher.GetTilesToMatch([a, other, b], b));
        // The matched tiles come back in hand order without the one between them, so the three
        // need not be neighbours.
        Assert.Equal([a, b, c], matcher.GetTilesToMatch([a, other, b, c], c)!);

        var j = T(7, TileType.Teleporting);
        var t1 = T(7);
        var t2 = T(7);
        // A teleporting tile joins a group of ordinary tiles with the same icon.
        Assert.Equal([t1, j, t2], matcher.GetTilesToMatch([t1, j, t2], t2)!);

        var g = T(-1, TileType.Match4);
        Assert.Null(matcher.GetTilesToMatch([T(-1, 'g'), T(-1, 'g'), g], g));
        // Four fives give no group at all, not the first three of them.
        Assert.Null(matcher.GetTilesToMatch([a, b, c, T(5)], c));
    }

    [Fact]
    public void TheMatchFourMatcherGroupsFourMatchFourTiles()
    {
        var matcher = new TileMatcherMatch4();
        Tile[] g = [T(-1, 'g'), T(-1, 'g'), T(-1, 'g'), T(-1, 'g')];
        var classic = T(3);
        Assert.Null(matcher.GetTilesToMatch([g[0], classic, g[1], g[2]], g[2]));
        Assert.Equal(g, matcher.GetTilesToMatch([g[0], classic, g[1], g[2], g[3]], g[3])!);
        // Four ordinary tiles with the same icon do not match here: the tile type decides, not the
        // icon.
        Assert.Null(matcher.GetTilesToMatch([T(3), T(3), T(3), classic], classic));
    }

    /// <summary>
    /// Input is blocked only when a g tile is played onto three others in the hand and none is left
    /// on the board. The last row has four in the hand, the fourth of them moved by a magic match,
    /// and does not block.
    /// </summary>
    [Theory]
    [InlineData('t', 3, 0, false)]
    [InlineData('g', 2, 0, false)]
    [InlineData('g', 3, 0, true)]
    [InlineData('g', 3, 1, false)]
    [InlineData('g', 4, 0, false)]
    public void TheMatchFourBlockerFiresForTheLastGroupOnly(char newType, int gInHand, int gOnBoard, bool blocks)
    {
        var hand = new Hand(7, LevelTypeConfigs.Match4(), new FakeStopwatches());
        // The magic flag is set from the fourth tile on, so only the row with four in the hand has
        // a flagged tile.
        for (var i = 0; i < gInHand; i++) hand.AddTile(new Tile(new Vector3Int(i, 9, 0), -1, 'g', TileSize.Normal) { IsMovedByMagicMatch = i >= 3 }, false);
        var board = new Board(LevelTestKit.Geometry);
        for (var i = 0; i < gOnBoard; i++) board.AddTile(new Tile(new Vector3Int(i, 0, 0), -1, 'g', TileSize.Normal));
        // A classic tile is on the board in every row, so the blocking row shows that only
        // remaining g tiles matter.
        board.AddTile(new Tile(new Vector3Int(5, 5, 0), 2, 't', TileSize.Normal));
        // The new tile is in neither the hand nor the board, so the blocker sees it only through
        // its own argument.
        var newTile = new Tile(new Vector3Int(6, 6, 0), newType == 'g' ? -1 : 1, newType, TileSize.Normal);

        Assert.Equal(blocks, new Match4LevelTypeInputBlocker().ShouldBlockInputAfterMove(hand, newTile, board));
        Assert.False(new ClassicLevelTypeInputBlocker().ShouldBlockInputAfterMove(hand, newTile, board));
    }

    [Fact]
    public void VictoryConditionsReadTheBoardAndTheViewCounts()
    {
        var game = GameTests.NewGame(LevelTypeConfigs.Match4(), [T(1), T(-1, 'g')]);
        var allMatched = new VictoryConditionAllTilesMatched();
        var match4 = new VictoryConditionMatch4Matched();
        // Counts of views by tile type. A game can be won while views remain, and it is won
        // completely only once the relevant counts reach zero.
        Dictionary<char, int> views = new() { ['e'] = 0, ['t'] = 1, ['g'] = 1, ['j'] = 0 };
        Assert.False(allMatched.IsGameWon(game));
        Assert.False(match4.IsGameWon(game));

        var g = game.Board.First(t => t.TileType == 'g');
        game.MoveToHand(g, false, true, false);
        Assert.True(match4.IsGameWon(game));
        // Taking the only g tile ends the game although a classic tile is still on the board.
        Assert.True(game.IsFinished);
        Assert.False(match4.IsGameWonCompletely(game, views));
        views['g'] = 0;
        // Only the g count has to be zero here; the t count is still 1.
        Assert.True(match4.IsGameWonCompletely(game, views));

        game.MoveToHand(game.Board.Single(), false, true, false);
        Assert.True(allMatched.IsGameWon(game));
        Assert.False(allMatched.IsGameWonCompletely(game, views));
        views['t'] = 0;
        Assert.True(allMatched.IsGameWonCompletely(game, views));
        // A missing count is not read as zero, so an empty dictionary means the win is not
        // complete.
        Assert.False(match4.IsGameWonCompletely(game, new Dictionary<char, int>()));
    }

    [Fact]
    public void TheTableGivesEachTypeItsRuleObjects()
    {
        var classic = LevelTypeConfigs.Classic();
        var match4 = LevelTypeConfigs.Match4();
        Assert.Equal("classic", classic.LevelType);
        Assert.Equal([typeof(TileMatcherClassicTiles)], classic.TileMatchers.Select(m => m.GetType()));
        // The sequence is compared in order, so the classic matcher must come before the Match4
        // one.
        Assert.Equal([typeof(TileMatcherClassicTiles), typeof(TileMatcherMatch4)], match4.TileMatchers.Select(m => m.GetType()));
        Assert.Equal([typeof(VictoryConditionAllTilesMatched), typeof(VictoryConditionMatch4Matched)], match4.VictoryConditions.Select(m => m.GetType()));
        Assert.IsType<Match4LevelTypeInputBlocker>(match4.InputBlocker);
        Assert.IsType<LevelTypeGameRuleSetEmpty>(classic.LevelTypeGameRuleSet);
        // Each call to the table builds new matchers, so two configurations do not share them.
        Assert.NotSame(LevelTypeConfigs.Classic().TileMatchers[0], classic.TileMatchers[0]);

        var converter = new LevelCustomDataConverterDefault();
        var level = LevelTestKit.NewLevel();
        converter.FillFromDictionary(new Dictionary<string, string?> { ["1,2,3"] = "0" }, level);
        // The default converter ignores the dictionary: the entry read above neither comes back
        // nor reaches the level's teleporting data.
        Assert.Null(converter.ToDictionary(level));
        Assert.Null(level.CustomDataTeleportingTiles);
    }

    [Fact]
    public void RuleSetsFollowTheStartAndStopOfTheirGames()
    {
        var process = new FakeGameProcess();
        var classicRules = new RecordingRuleSet();
        var replaced = new RecordingRuleSet();
        var goalsRules = new RecordingRuleSet();
        LevelTypeConfig With(string type, ILevelTypeGameRuleSet rules) => new(type, [], [], new ClassicLevelTypeInputBlocker(), rules, new LevelCustomDataConverterDefault());
        // Two entries have the Classic type and the later one wins, so the rule set named replaced
        // must receive no calls.
        using var rules = new LevelTypeGameRules([With(LevelType.Classic, replaced), With(LevelType.Classic, classicRules), With(LevelType.Goals, goalsRules)], process);

        var classicGame = GameTests.NewGame(With(LevelType.Classic, classicRules), [T(1)]);
        var goalsGame = GameTests.NewGame(With(LevelType.Goals, goalsRules), [T(1)]);
        process.Start(classicGame);
        process.Stop(classicGame);
        process.Start(goalsGame);
        process.Stop(goalsGame);
        // A second stop finds nothing registered and must not add another "unregister".
        process.Stop(goalsGame);

        Assert.Empty(replaced.Calls);
        Assert.Equal([$"register {classicGame.GetHashCode()}", "unregister"], classicRules.Calls);
        Assert.Equal([$"register {goalsGame.GetHashCode()}", "unregister"], goalsRules.Calls);
    }

    [Fact]
    public void TheRuleSetBaseHoldsTheGameWhileRegistered()
    {
        var ruleSet = new CountingRuleSet(new GameEvents());
        var game = GameTests.NewGame(LevelTypeConfigs.Classic(), [T(1)]);
        ruleSet.RegisterRuleSet(game);
        Assert.Same(game, ruleSet.Current);
        ruleSet.UnregisterRuleSet();
        Assert.Null(ruleSet.Current);
        Assert.Equal("subscribe unsubscribe", string.Join(" ", ruleSet.Calls));
    }

    private sealed class CountingRuleSet(GameEvents events) : LevelTypeGameRuleSetBase(events)
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Exposes the protected Game of the base class so the test can see when it is set and
        /// cleared.
        /// </summary>
        public IGame? Current => Game;

        /// <summary>
        /// Writes "no game" if the base calls this before setting Game. With the same check in the
        /// unsubscribe hook, the expected text shows that Game is available during both.
        /// </summary>
        protected override void SubscribeToGameEvents() => Calls.Add(Game is null ? "no game" : "subscribe");

        protected override void UnsubscribeFromGameEvents() => Calls.Add(Game is null ? "no game" : "unsubscribe");
    }
}
