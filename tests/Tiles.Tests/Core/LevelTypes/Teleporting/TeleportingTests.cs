/*
 * Covers the teleporting level type from end to end: counting taps, moving tiles along an ordered
 * list of positions, choosing the schema, converting the order to and from a level's custom data,
 * and reporting analytics. Rig wires a game, its mechanics and the rule set together and counts
 * how often the board announces a teleport. Tests then either tap tiles through MoveToHand and let
 * the rule set react, or call the mechanics directly with an order. Log.Capture is used where a
 * problem must be reported and not thrown.
 */
using Harborlin.Analytics;
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class TeleportingTests
{
    private static Vector3Int P(int x, int y, int z = 0) => new(x, y, z);

    /// <summary>
    /// Teleporting tiles have the type 'j', which the log message for a wrong tile type names as
    /// the expected one.
    /// </summary>
    private static Tile J(Vector3Int p, int icon = 1) => new(p, icon, TileType.Teleporting, TileSize.Normal);

    /// <summary>A teleporting play over the given tiles, registered with its rule set, with the order given.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The order of steps matters. Model.Data with the level, and the TeleportingTiles state on
        /// the game, must be set before RegisterRuleSet, because registration takes the position
        /// order from the level into the state and logs an error when either is absent.
        /// </summary>
        public Rig(Tile[] tiles, List<Vector3Int>? order, int taps = 3, string mode = "next")
        {
            Model = new GameModel(new FakeStopwatches());
            Mechanics = new TeleportingTilesMechanics(Model);
            var config = LevelTypeConfigs.Teleporting(new GameEvents(), Model, Mechanics);
            Setup = GameTests.NewSetup(config, tiles);
            var level = LevelTestKit.NewLevel();
            level.Type = LevelType.TeleportingTiles;
            // With a null order the level has no teleporting custom data, which is how a test gets
            // a state without OrderedPositions.
            if (order is not null) level.CustomDataTeleportingTiles = new LevelCustomDataTeleportingTiles(order);
            Model.Data = new GameModelData { Level = level };
            Model.Game = Setup.Game;
            Setup.Game.GameModeStates.TeleportingTiles = new TeleportingTiles(new TeleportingTilesSchema(taps, mode));
            RuleSet = new LevelTypeGameRuleSetTeleporting(Setup.Events, Model, Mechanics);
            RuleSet.RegisterRuleSet(Setup.Game);
            Setup.Game.Board.Teleporting += () => Teleports++;
        }

        public GameModel Model { get; }

        public TeleportingTilesMechanics Mechanics { get; }

        public GameTests.Setup Setup { get; }

        public LevelTypeGameRuleSetTeleporting RuleSet { get; }

        /// <summary>
        /// Rises once for each teleport, not once for each tile moved.
        /// </summary>
        public int Teleports { get; private set; }

        public IBoard Board => Setup.Game.Board;
    }

    [Fact]
    public void EveryThirdPlayerTapTeleportsAndPowerUpMovesDoNotCount()
    {
        var order = new List<Vector3Int> { P(0, 5), P(1, 5), P(2, 5) };
        // Twelve different icons in rows 0 and 1, away from the teleporting tiles in row 5. Since
        // no icon repeats, the hand is trimmed by hand at the end of each pass to keep it under
        // six tiles.
        var others = Enumerable.Range(0, 12).Select(i => new Tile(P(i % 6, i / 6), i, 't', TileSize.Normal)).ToArray();
        var rig = new Rig([J(order[0]), J(order[1]), J(order[2]), .. others], order);
        var taps = 0;
        foreach (var tile in others)
        {
            // Icons 3, 7 and 11 move as if by a power-up, which leaves nine player taps. The
            // teleports come on icons 2, 6 and 10, the third, sixth and ninth tap.
            var byPlayer = tile.TileIcon % 4 != 3;
            rig.Setup.Game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: byPlayer, moveImmediate: false);
            if (byPlayer) taps++;
            // Integer division gives the full groups of three, and checking on each pass also
            // catches a teleport that comes too early or on a power-up move.
            Assert.Equal(taps / 3, rig.Teleports);
            while (rig.Setup.Game.Hand.Tiles.Count >= 6) rig.Setup.Game.Hand.RemoveLastTile();
        }

        Assert.Equal(9, taps);
        Assert.Equal(3, rig.Teleports);
    }

    /// <summary>
    /// A slot in the text is a place in the order and its number is the tile standing there.
    /// "0,1,2" becomes "2,0,1": tile 0 moves from A to B, tile 1 from B to C, and tile 2 wraps
    /// round to A. With B empty, the tiles on A and C trade places and B is skipped, not filled.
    /// </summary>
    [Theory]
    [InlineData("0,1,2", "2,0,1")]
    [InlineData("0,_,2", "2,_,0")]
    public void SequentialModeMovesEachTileOneStepAlongTheOrder(string present, string expected)
    {
        // Order A, B, C; "_" marks a position whose tile already went to the hand.
        var order = new List<Vector3Int> { P(1, 1), P(3, 1), P(5, 1) };
        var tiles = order.Select((p, i) => J(p, 10 + i)).ToArray();
        var rig = new Rig(tiles, order);
        var slots = present.Split(',');
        for (var i = 0; i < 3; i++)
        {
            // Moved without a player click, so these moves do not count towards the tap limit and
            // cannot start a teleport of their own.
            if (slots[i] == "_") rig.Setup.Game.MoveToHand(tiles[i], false, false, false);
        }

        // This overload takes the order and the mode from the state, here "next"; the other one is
        // given both directly.
        rig.Mechanics.Teleport(rig.Setup.Game.GameModeStates.TeleportingTiles!);
        var after = expected.Split(',');
        for (var i = 0; i < 3; i++)
        {
            if (after[i] == "_") continue;
            // Compares the tile objects themselves, so moving tiles must keep their identity and
            // not create new ones.
            Assert.Same(tiles[int.Parse(after[i])], rig.Board[order[i]]);
        }

        Assert.Equal(1, rig.Teleports);
    }

    [Fact]
    public void RandomModeNeverLeavesATileInPlace()
    {
        var order = Enumerable.Range(0, 5).Select(i => P(i, 0)).ToList();
        // One lucky shuffle proves nothing, so the random move is repeated on a fresh board thirty
        // times.
        for (var round = 0; round < 30; round++)
        {
            var tiles = order.Select(p => J(p)).ToArray();
            var rig = new Rig(tiles, order, mode: "random");
            rig.Mechanics.Teleport(order, isRandomMode: true);
            for (var i = 0; i < tiles.Length; i++)
            {
                // Each tile must leave its place and land on another place of the order, and the
                // board must still hold all five afterwards.
                Assert.NotEqual(order[i], tiles[i].Position);
                Assert.Contains(tiles[i].Position, order);
            }

            Assert.Equal(5, rig.Board.TilesCount);
        }
    }

    [Fact]
    public void WithOneTileOrNoOrderNothingMoves()
    {
        var order = new List<Vector3Int> { P(0, 0), P(1, 0) };
        var rig = new Rig([J(order[0]), J(order[1])], order);
        // Leaves one tile on the ordered positions, and a single tile has nowhere to go.
        rig.Setup.Game.MoveToHand(rig.Board[order[1]]!, false, false, false);
        rig.Mechanics.Teleport(order, false);
        // A null order is accepted and ignored, even in random mode.
        rig.Mechanics.Teleport(null, true);
        Assert.Equal(0, rig.Teleports);
    }

    [Fact]
    public void ATileOfAnotherTypeInTheOrderIsLoggedAndStays()
    {
        using var log = Log.Capture();
        // The middle place holds a 't' tile. It is logged and left out, so the first and third
        // tiles trade places around it, just as if the middle slot were empty.
        var order = new List<Vector3Int> { P(0, 0), P(1, 0), P(2, 0) };
        var classic = new Tile(order[1], 3, 't', TileSize.Normal);
        var first = J(order[0]);
        var third = J(order[2]);
        var rig = new Rig([first, classic, third], order);
        rig.Mechanics.Teleport(order, false);
        // One message for the one wrong tile; the teleport still goes on for the others.
        Assert.Equal("There is incorrect tile type for teleportation: it's t, when j is expected", Assert.Single(log.Messages));
        Assert.Same(classic, rig.Board[order[1]]);
        Assert.Equal(order[2], first.Position);
        Assert.Equal(order[0], third.Position);
    }

    [Fact]
    public void CoversAreRebuiltAfterTheTeleport()
    {
        // A lands under a layer-1 tile; the tile that only A covered (at B's old spot below) is freed.
        var a = J(P(0, 0, 0));
        // Two stacks: at (0, 0) the cover on layer 1 lies over a, and at (4, 4) b on layer 2 lies
        // over underB.
        var b = J(P(4, 4, 2));
        var cover = new Tile(P(0, 0, 1), 5, 't', TileSize.Normal);
        var underB = new Tile(P(4, 4, 1), 6, 't', TileSize.Normal);
        var rig = new Rig([a, b, cover, underB], [a.Position, b.Position]);
        Assert.True(a.HasTilesAbove);
        Assert.True(underB.HasTilesAbove);

        // After the swap a is on top of the second stack and b is under the cover of the first, so
        // the flags of a and b must trade too, while underB stays covered.
        rig.Mechanics.Teleport([P(0, 0, 0), P(4, 4, 2)], false);
        Assert.Equal(P(4, 4, 2), a.Position);
        Assert.Equal(P(0, 0, 0), b.Position);
        Assert.True(b.HasTilesAbove);
        Assert.False(a.HasTilesAbove);
        Assert.True(underB.HasTilesAbove);
        // Removing a frees underB, which shows that the board now links underB to a and no longer
        // to b.
        rig.Board.RemoveTile(a);
        Assert.False(underB.HasTilesAbove);
    }

    [Fact]
    public void MissingStateOrOrderIsLogged()
    {
        using var log = Log.Capture();
        // Registration finds the state but no order in the level, so it logs the first message and
        // leaves OrderedPositions null.
        var rig = new Rig([J(P(0, 0))], null);
        Assert.Null(rig.Setup.Game.GameModeStates.TeleportingTiles!.OrderedPositions);
        var model = new GameModel(new FakeStopwatches());
        // A classic game has no teleporting state, which gives the second message. Neither
        // registration throws.
        var bare = GameTests.NewGame(LevelTypeConfigs.Classic(), [J(P(1, 1))]);
        new LevelTypeGameRuleSetTeleporting(new GameEvents(), model, new TeleportingTilesMechanics(model)).RegisterRuleSet(bare);
        Assert.Equal(["Teleporting tiles level custom data is missing!", "GameModeStates.TeleportingTiles is null! Probably teleporting tiles schema is missing."], log.Messages);
    }

    [Fact]
    public void ASchemaWithoutTapCountTeleportsOnEveryTapAndWithoutModeIsSequential()
    {
        // An empty record gives a tap count of 0 and no mode, and a schema without a mode counts
        // as sequential.
        var config = Newtonsoft.Json.JsonConvert.DeserializeObject<TeleportingTilesSchemaConfig>("{}")!;
        var schema = new TeleportingTilesSchemaFactoryFromData().Create(config)!;
        Assert.Equal(0, schema.TapCountToTeleport);
        Assert.False(schema.IsRandomMode);
        var state = new TeleportingTiles(schema);
        var requests = 0;
        state.TeleportRequested += () => requests++;
        // With a limit of 0 each tap already reaches it: it raises TeleportRequested and leaves
        // TapsCount at 0, so two taps give two requests.
        state.IncrementTapsCount();
        state.IncrementTapsCount();
        Assert.Equal(2, requests);
        Assert.Equal(0, state.TapsCount);
    }

    /// <summary>
    /// Offers a fixed config for one flow type, so a test can tell by the values whether the
    /// factory chose this provider.
    /// </summary>
    private sealed class FlowProvider(string flow, TeleportingTilesSchemaConfig? config) : ITeleportingTilesSchemaConfigProvider
    {
        public string FlowType => flow;

        public TeleportingTilesSchemaConfig? GetSchemaConfig() => config;
    }

    [Fact]
    public void TheSchemaComesFromTheLevelElseTheFlowElseTheDefault()
    {
        var model = new GameModel(new FakeStopwatches());
        var factory = new TeleportingTilesFactoryFromLevel(model, new TeleportingTilesSchemaFactoryFromData(),
            [new FlowProvider(GameTypeFlow.SagaRandom, new TeleportingTilesSchemaConfig { TapCountToTeleport = 7, Mode = "next" })]);
        var level = LevelTestKit.NewLevel();
        // Neither the level nor the model offers a schema yet, so these are the built-in defaults:
        // three taps, random mode.
        Assert.Equal((3, "random"), (factory.Create(level).TapCountToTeleport, factory.Create(level).TeleportingMode));
        // The flow type now matches the provider's, so its 7 replaces the default.
        model.Data = new GameModelData { GameTypeFlowHelper = new GameTypeFlowHelper(GameTypeFlow.SagaRandom, null!, null) };
        Assert.Equal(7, factory.Create(level).TapCountToTeleport);
        // The flow still offers 7, so getting 2 shows that the level's own schema comes first.
        level.TeleportingTilesSchema = new TeleportingTilesSchema(2, null);
        Assert.Equal(2, factory.Create(level).TapCountToTeleport);
    }

    [Fact]
    public void TheOrderIsReadSortedByIndexAndWrittenBack()
    {
        using var log = Log.Capture();
        var converter = new LevelCustomDataConverterTeleportingTiles();
        var level = LevelTestKit.NewLevel();
        // The key is the position and the value its index in the order. The entries are given
        // backwards to show that the index decides, not the order of the dictionary.
        converter.FillFromDictionary(new Dictionary<string, string?> { ["3,4,0"] = "1", ["2,4,0"] = "0" }, level);
        Assert.Equal([P(2, 4, 0), P(3, 4, 0)], level.CustomDataTeleportingTiles!.PositionsOrder);
        Assert.Equal(new Dictionary<string, string?> { ["2,4,0"] = "0", ["3,4,0"] = "1" }, converter.ToDictionary(level));
        Assert.Empty(log.Entries);

        level.CustomDataTeleportingTiles = null;
        // Reading tolerates bad input, but writing a level without its order throws, so the custom
        // data must be set before ToDictionary.
        Assert.Equal("Invalid teleporting tiles custom data", Assert.Throws<InvalidOperationException>(() => converter.ToDictionary(level)).Message);
    }

    [Fact]
    public void BadOrderEntriesAreLoggedAndDropped()
    {
        using var log = Log.Capture();
        var converter = new LevelCustomDataConverterTeleportingTiles();
        var level = LevelTestKit.NewLevel();
        converter.FillFromDictionary(new Dictionary<string, string?>
        {
            ["1,1,0"] = "2",
            ["5,5,0"] = "first",
            ["2,2,0"] = "0",
            ["1,1,1"] = "1",
            ["oops"] = "3",
            ["2, 2 ,0"] = "4",
        }, level);
        // Sorted by index: 0 is (2, 2, 0), 1 is (1, 1, 1), 2 is (1, 1, 0). "oops" is logged but
        // keeps index 3 as the zero position. "first" is not a number, so its entry goes, and "2,
        // 2 ,0" parses despite its spaces to a position already listed at index 0, so index 4 goes
        // too.
        Assert.Equal([P(2, 2, 0), P(1, 1, 1), P(1, 1, 0), P(0, 0, 0)], level.CustomDataTeleportingTiles!.PositionsOrder);
        Assert.Equal(
        [
            "Teleporting tiles order index first of position 5,5,0 is not an integer. The position is left out.",
            "Can't parse string oops to a Vector3Int",
            "Teleporting tiles order lists position (2, 2, 0) more than once. Only its first place is kept.",
        ], log.Messages);
    }

    [Fact]
    public void TheCheatTeleportsOnlyInTeleportingGames()
    {
        var order = new List<Vector3Int> { P(0, 0), P(1, 0) };
        var rig = new Rig([J(order[0]), J(order[1])], order);
        // The cheat reads the model's current game on each call, so the same object serves both
        // halves of the test.
        var cheats = new TeleportingCheats(rig.Model, rig.Mechanics);
        cheats.TeleportTiles();
        Assert.Equal(1, rig.Teleports);
        // The cheat moves the tiles without counting as a tap, so the player's progress to the
        // next teleport is unchanged.
        Assert.Equal(0, rig.Setup.Game.GameModeStates.TeleportingTiles!.TapsCount);
        // With a classic game in the model the cheat does nothing, and the count stays at 1.
        rig.Model.Game = GameTests.NewGame(LevelTypeConfigs.Classic(), [J(P(3, 3))]);
        cheats.TeleportTiles();
        Assert.Equal(1, rig.Teleports);
    }

    [Fact]
    public void TheMechanicsBlockTilesAndPowerUps()
    {
        var rig = new Rig([J(P(0, 0))], null);
        // Blocking needs no position order: it stops power-ups and adds a named reason to the
        // tiles on the board.
        rig.Mechanics.Block();
        Assert.True(rig.Setup.Blocks.PowerUpBlocks.IsAnyBlocked);
        Assert.Contains(TeleportingTilesMechanics.TilesTeleportingInProgress, rig.Board.First().BlockReasons);
        rig.Mechanics.Unblock();
        Assert.False(rig.Setup.Blocks.PowerUpBlocks.IsAnyBlocked);
    }

    [Fact]
    public void TeleportingFiguresAndPayloads()
    {
        var order = Enumerable.Range(0, 6).Select(i => P(i, 0)).ToList();
        var tiles = order.Select((p, i) => J(p, i)).ToArray();
        var rig = new Rig(tiles, order);
        // Taking a tile out of the hand makes it count as cleared. Tiles 0, 2 and 3 go that way,
        // while tile 1 stays in the hand because RemoveLastTile takes the one added after it.
        rig.Setup.Game.MoveToHand(tiles[0], false, false, false);
        rig.Setup.Game.Hand.RemoveLastTile();
        rig.Setup.Game.MoveToHand(tiles[1], false, false, false);
        rig.Setup.Game.MoveToHand(tiles[2], false, false, false);
        rig.Setup.Game.Hand.RemoveLastTile();
        rig.Setup.Game.MoveToHand(tiles[3], false, false, false);
        rig.Setup.Game.Hand.RemoveLastTile();
        // On the board 4 and 5, in the hand 1: 6 − 2 − 1 = 3 cleared.
        var figures = TeleportingTilesAnalytics.GetTeleportingTilesStateData(rig.Setup.Game)!;
        Assert.Equal(("next", "6", "3"), (figures.TeleportingMode, figures.TeleportingTilesAtTheStart, figures.TeleportingTilesCleared));

        var snapshot = new GameStateData { LevelTypesData = new LevelTypesData(rig.Setup.Game) };
        Assert.Null(snapshot.LevelTypesData.GoalsStateData);
        Assert.Null(snapshot.LevelTypesData.Match4StateData);
        // Starts with an outdated mode to show that the updaters overwrite the key. The keys are
        // joined in the order they are listed, so the expected texts depend on the order of
        // writing too.
        string Payload(Action<Dictionary<string, string?>> fill)
        {
            var payload = new Dictionary<string, string?> { ["teleporting_mode"] = "old" };
            fill(payload);
            return string.Join(" ", payload.Select(p => $"{p.Key}={p.Value}"));
        }

        Assert.Equal("teleporting_mode=next teleporting_amount=6", Payload(p => LevelTypesAnalytics.UpdateGameStartPayload(snapshot, p)));
        Assert.Equal("teleporting_mode=next teleporting_amount=6 teleporting_cleared=3", Payload(p => LevelTypesAnalytics.UpdateGameMidPayload(snapshot, p)));
        // A won game leaves out the cleared count; the abandoned one below reports it, as the
        // middle payload does.
        Assert.Equal("teleporting_mode=next teleporting_amount=6", Payload(p => LevelTypesAnalytics.UpdateGameEndPayload(GameEndReason.Win, snapshot, p)));
        Assert.Equal("teleporting_mode=next teleporting_amount=6 teleporting_cleared=3", Payload(p => LevelTypesAnalytics.UpdateGameEndPayload(GameEndReason.Abandon, snapshot, p)));
    }

    [Fact]
    public void AnOldTeleportingSnapshotIsLoggedAndGetsNoKeys()
    {
        using var log = Log.Capture();
        var payload = new Dictionary<string, string?>();
        // Only the flat level type is set. Unlike match four, teleporting has no flat figures to
        // fall back on, so the updater logs the problem and adds nothing.
        LevelTypesAnalytics.UpdateGameEndPayload(GameEndReason.Lose, new GameStateData { LevelType = LevelType.TeleportingTiles }, payload);
        Assert.Empty(payload);
        Assert.Equal("Teleporting tiles level does not contain a valid game state data!", Assert.Single(log.Messages));
    }
}
