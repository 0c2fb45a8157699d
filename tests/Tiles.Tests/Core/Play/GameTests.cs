/*
 * Checks the rules of one play over small hand-built boards: taps, matches, end states, revive,
 * blocks and the order of events. NewSetup joins a board, hand, blocks and event hub to a manual
 * clock and writes raised events as text into one list, so a test can compare order as well as
 * content. No presenter runs over these boards: Tap calls MoveToHand directly, and a test that
 * needs a view to arrive or vanish reports it itself. That is why a play can be finished while its
 * state is still Incomplete. Several tests clear the list after their preparation, so that only
 * the step under test is compared.
 */
using Platform;
using Xunit;
using static Tiles.Tests.Core.HandTests;

namespace Tiles.Tests.Core;

public class GameTests
{
    /// <summary>
    /// Blocks, Events and Clock are the same instances the game was built with, so a test can hold
    /// a block, subscribe or move time and the game sees it.
    /// </summary>
    internal sealed record Setup(Game Game, Blocks Blocks, GameEvents Events, FakeStopwatches Clock, List<string> Raised);

    internal static Game NewGame(LevelTypeConfig config, Tile[] tiles) => NewSetup(config, tiles).Game;

    /// <summary>A play over the given tiles (placed as they stand) with every game event recorded as text.</summary>
    internal static Setup NewSetup(LevelTypeConfig config, Tile[] tiles)
    {
        var board = new Board(LevelTestKit.Geometry);
        // Lower layers go in first, so the tile below is already on the board when its cover is
        // added. The sort is stable, so tiles with equal Z keep their array order.
        foreach (var tile in tiles.OrderBy(t => t.Position.Z)) board.AddTile(tile);
        var clock = new FakeStopwatches();
        // The game stopwatch must be started before the first tap. FakeStopwatches returns 0 for
        // one that was not, so the tap and match times would read 0 however far a test advances
        // the clock.
        clock.RestartStopwatch(StopwatchIds.Game);
        var blocks = new Blocks();
        var events = new GameEvents();
        var raised = new List<string>();
        events.GameFinished += f => raised.Add($"finished {f}");
        events.GameFinishedCompletely += r => raised.Add($"completely {r}");
        // Tiles are written by their icon and booleans as True or False, so a tap on icon 4 adds
        // "moved 4 True". Expected lists in the tests depend on this exact wording.
        events.TileMovedToHand += (t, p) => raised.Add($"moved {t.TileIcon} {p}");
        events.TilesMatched += i => raised.Add($"matched {i}");
        events.TilePointerDownChanged += (t, d) => raised.Add($"pointer {t.TileIcon} {d}");
        events.TileAnimationCompleteMoveToHand += t => raised.Add($"in slot {t.TileIcon}");
        var hand = new HandFactory(clock).Create(GameFactoryFromLevel.HandSlotCount, config);
        var game = new GameFactoryFromBoardAndHand(clock, blocks, events).Create(board, hand, config, new GameModeStates());
        return new Setup(game, blocks, events, clock, raised);
    }

    /// <summary>
    /// Icons run from 0 to count - 1 with no repeats, so these tiles can fill the hand without
    /// forming a group, and "in slot 6" names the seventh tile.
    /// </summary>
    private static Tile[] Distinct(int count) => Enumerable.Range(0, count).Select(i => T(i)).ToArray();

    /// <summary>
    /// Moves a tile as a player's click would, so covering tiles, blocks and a full hand can all
    /// refuse it. Tests of moves not made by the player call MoveToHand themselves with other
    /// flags.
    /// </summary>
    private static void Tap(IGame game, Tile tile) => game.MoveToHand(tile, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);

    [Fact]
    public void AMoveMatchesThenReportsTheMoveThenRunsTheFinishTest()
    {
        var tiles = new[] { T(4), T(4), T(4), T(9) };
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        s.Clock.Advance(0.25);
        Tap(s.Game, tiles[0]);
        Tap(s.Game, tiles[1]);
        s.Clock.Advance(1);
        Tap(s.Game, tiles[2]);
        // The third tap raises the match before its own move, so a listener to the move event
        // already sees the hand without the group.
        Assert.Equal(["moved 4 True", "moved 4 True", "matched 4", "moved 4 True"], s.Raised);
        // The first tap came at 0.25 s and the match at 0.25 + 1 = 1.25 s, both kept in
        // milliseconds. The later taps leave the first value alone.
        Assert.Equal(250, s.Game.TimeToTap);
        Assert.Equal(1250, s.Game.TimeToMatch);
        Assert.Equal(3, s.Game.MovesCount);
        // Three of the four tiles are matched, 3 / 4 = 0.75.
        Assert.Equal(0.75f, s.Game.Progress);

        s.Raised.Clear();
        Tap(s.Game, tiles[3]);
        // The last tile empties the board, which finishes the play at once. The state stays
        // Incomplete because no view has reported its arrival or removal yet.
        Assert.Equal(["moved 9 True", "finished True"], s.Raised);
        Assert.Equal(GameStates.Incomplete, s.Game.State);
    }

    [Fact]
    public void MagicMatchMovesNeitherCountNorSetTheTimeToTapNorEndThePlayInTheLastSlot()
    {
        // Eight tiles leave one on the board after seven moves, so the play is not finished by an
        // empty board.
        var tiles = Distinct(8);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        // A cover on the first tile shows that ignoreTilesAbove really lets it through; a normal
        // tap would be refused here.
        tiles[0].AddTileAbove(new Vector3Int(0, 0, 5));
        // With three seconds on the clock a recorded tap time would be 3000, so the -1 below
        // proves that nothing was recorded.
        s.Clock.Advance(3);
        foreach (var tile in tiles.Take(7)) s.Game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: false, moveImmediate: false);
        Assert.Equal(-1, s.Game.TimeToTap);
        Assert.Equal(0, s.Game.MovesCount);
        Assert.True(tiles[6].IsMovedByMagicMatch);
        Assert.True(s.Game.Hand.IsFull);

        // The same report for a tile tapped by the player loses the play when the hand is full
        // (the "last slot" rows of FinishCases). For a tile moved by magic match the arrival is
        // still announced, but the state does not change.
        s.Game.HandleTileViewMovedToHand(tiles[6]);
        Assert.Equal(GameStates.Incomplete, s.Game.State);
        Assert.Contains("in slot 6", s.Raised);
    }

    public static TheoryData<string, string, GameStates, string[]> FinishCases()
    {
        var data = new TheoryData<string, string, GameStates, string[]>();
        void Row(string from, string call, GameStates to, params string[] events) => data.Add(from, call, to, events);
        // From Incomplete no row expects "finished True": the seven taps that prepare the play
        // have already set IsFinished, and setting it again raises nothing.
        Row("Incomplete", "win", GameStates.Victory, "completely Victory");
        Row("Incomplete", "lose", GameStates.LossRevivable, "completely LossRevivable");
        Row("Incomplete", "last slot", GameStates.LossRevivable, "in slot 6", "completely LossRevivable");
        Row("Incomplete", "no views", GameStates.Victory, "completely Victory");
        // CompleteRevive has set IsFinished back to false, so an ending after a revive raises
        // "finished True" again, before the "completely" event. A loss is now Loss and no longer
        // LossRevivable.
        Row("Revived", "win", GameStates.Victory, "finished True", "completely Victory");
        Row("Revived", "lose", GameStates.Loss, "finished True", "completely Loss");
        Row("Revived", "last slot", GameStates.Loss, "in slot 6", "finished True", "completely Loss");
        Row("Revived", "no views", GameStates.Victory, "finished True", "completely Victory");
        // These three states are closed to all four calls: the state stays and no finish event is
        // raised. Only the arrival of a tile in its slot is still announced.
        foreach (var from in new[] { "LossRevivable", "Loss", "Victory" })
        {
            var state = Enum.Parse<GameStates>(from);
            Row(from, "win", state);
            Row(from, "lose", state);
            Row(from, "last slot", state, "in slot 6");
            Row(from, "no views", state);
        }

        return data;
    }

    /// <summary>
    /// Seven taps fill the hand (and empty the board); the play is then driven to the starting state and given one call.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishCases))]
    public void TheFinishStateMachine(string from, string call, GameStates expected, string[] events)
    {
        var tiles = Distinct(7);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        foreach (var tile in tiles) Tap(s.Game, tile);
        var game = s.Game;
        // Incomplete has no case because the seven taps already leave the play there. Loss needs
        // two forced losses with a completed revive between them, since the first one only gives
        // LossRevivable.
        switch (from)
        {
            case "LossRevivable":
                game.ForceLoseGame();
                break;
            case "Revived":
                game.ForceLoseGame();
                game.ReviveGame();
                game.CompleteRevive();
                break;
            case "Loss":
                game.ForceLoseGame();
                game.ReviveGame();
                game.CompleteRevive();
                game.ForceLoseGame();
                break;
            case "Victory":
                game.ForceWinGame();
                break;
        }

        Assert.Equal(Enum.Parse<GameStates>(from), game.State);
        // The preparation raises events of its own, such as "finished False" from the revive,
        // which must not count for the call under test.
        s.Raised.Clear();
        switch (call)
        {
            case "win": game.ForceWinGame(); break;
            case "lose": game.ForceLoseGame(); break;
            // The hand still holds all seven tiles, even from Revived, because this preparation
            // takes none back. So the report for the seventh tile counts as the last slot being
            // filled.
            case "last slot": game.HandleTileViewMovedToHand(tiles[6]); break;
            // A zero for every tile type says that no tile view is left, which the game takes as
            // the victory.
            case "no views": game.HandleTileViewCountChanged(TileType.AllTypes.ToDictionary(t => t, _ => 0)); break;
        }

        Assert.Equal(expected, game.State);
        Assert.Equal(events, s.Raised);
        Assert.True(game.IsFinished);
        Assert.Equal(expected is not (GameStates.Incomplete or GameStates.Revived), game.IsFinishedCompletely);
    }

    [Fact]
    public void AReviveRefusesTapsUntilItCompletes()
    {
        var tiles = Distinct(9);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        foreach (var tile in tiles.Take(7)) Tap(s.Game, tile);
        // Filling the hand alone does not lose the play; the report that the seventh tile reached
        // its slot does.
        s.Game.HandleTileViewMovedToHand(tiles[6]);
        Assert.Equal(GameStates.LossRevivable, s.Game.State);

        s.Game.ReviveGame();
        Assert.Equal(GameStates.Revived, s.Game.State);
        Assert.False(s.Game.IsInputEnabled);
        Assert.False(s.Game.IsFinishedCompletely);
        // Taking one tile back makes room in the hand, so the refused tap below is due to the
        // unfinished revive and not to a full hand.
        s.Game.Board.AddTile(s.Game.Hand.RemoveLastTile()!);
        s.Raised.Clear();
        Tap(s.Game, tiles[7]);
        Assert.Empty(s.Raised);
        Assert.Equal(TileStates.OnBoard, tiles[7].State);

        s.Game.CompleteRevive();
        Assert.Equal(["finished False"], s.Raised);
        Assert.True(s.Game.IsActive);
        s.Game.IsPaused = true;
        Assert.False(s.Game.IsActive);
        s.Game.IsPaused = false;
        Tap(s.Game, tiles[7]);
        Assert.Equal(TileStates.InHand, tiles[7].State);
    }

    [Fact]
    public void RefusedMovesAreLoggedAndLeaveThePlayUnchanged()
    {
        using var log = Log.Capture();
        // Same X and Y on neighbouring layers, so the tile at Z 0 is covered by the one at Z 1 and
        // cannot be tapped.
        var below = new Tile(new Vector3Int(2, 3, 0), 1, 't', TileSize.Normal);
        var above = new Tile(new Vector3Int(2, 3, 1), 2, 't', TileSize.Normal);
        var tiles = Distinct(8);
        var s = NewSetup(LevelTypeConfigs.Classic(), [below, above, .. tiles]);

        Tap(s.Game, below);
        foreach (var tile in tiles.Take(7)) Tap(s.Game, tile);
        Tap(s.Game, tiles[7]);
        // Nine taps were made, but the covered tile and the eighth distinct tile were refused, and
        // refused taps do not count as moves.
        Assert.Equal(7, s.Game.MovesCount);

        // A tile already in the hand: logged, and not moved a second time.
        s.Game.MoveToHand(tiles[0], ignoreTilesAbove: true, clickedByPlayer: false, moveImmediate: false);
        Assert.Equal(7, s.Game.Hand.Tiles.Count);
        // The move was not made by the player, yet the magic match mark is not set, because the
        // tile is refused before it is marked.
        Assert.False(tiles[0].IsMovedByMagicMatch);

        Assert.Equal(
        [
            "It's not possible to move tile (2, 3, 0) to hand. There are tiles above.",
            "It's not possible to move tile to hand when hand is full.",
            "It's not possible to remove tile from board when tile is in InHand state",
        ], log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Same(below, s.Game.Board[below.Position]);
    }

    [Fact]
    public void MatchedTilesCannotComeBackToTheHand()
    {
        using var log = Log.Capture();
        var tiles = new[] { T(4), T(4), T(4) };
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        foreach (var tile in tiles) Tap(s.Game, tile);
        s.Game.MoveToHand(tiles[0], ignoreTilesAbove: true, clickedByPlayer: false, moveImmediate: false);
        Assert.Empty(s.Game.Hand.Tiles);
        Assert.Equal(TileStates.Matched, tiles[0].State);
        Assert.Equal(1f, s.Game.Progress);
        Assert.Equal("It's not possible to remove tile from board when tile is in Matched state", Assert.Single(log.Messages));
    }

    [Theory]
    [InlineData("all")]
    [InlineData("type")]
    public void TapsAreRefusedSilentlyWhileTheirGateIsHeld(string gate)
    {
        using var log = Log.Capture();
        var tiles = Distinct(2);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        // One gate covers all tiles, the other only the tile type 't', which is the type of the
        // tiles that Distinct makes. Either is enough to stop a tap.
        var block = gate == "all" ? s.Blocks.TileInputBlocks.AllTilesBlock : s.Blocks.TileInputBlocks.GetTileTypeBlock('t')!;
        block.Block("teleporting_tiles");
        Tap(s.Game, tiles[0]);
        Assert.Equal(TileStates.OnBoard, tiles[0].State);
        // The gate holds only clicks by the player. The same move with clickedByPlayer false goes
        // through while the block is still held.
        s.Game.MoveToHand(tiles[1], ignoreTilesAbove: false, clickedByPlayer: false, moveImmediate: false);
        Assert.Equal(TileStates.InHand, tiles[1].State);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void PressingATileBlocksEveryOtherTileAndThePowerUpsUntilRelease()
    {
        var tiles = Distinct(4);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        Tap(s.Game, tiles[0]);
        s.Raised.Clear();
        s.Game.HandleTilePointerDown(tiles[1]);
        Assert.False(tiles[1].IsInteractionBlocked);
        // The tiles other than the pressed one include tiles[0], which is already in the hand, so
        // the block is not limited to the board.
        Assert.All(tiles.Except([tiles[1]]), t => Assert.Contains(Game.BlockReasonTileSelected, t.BlockReasons));
        Assert.All(s.Blocks.PowerUpBlocks.All, b => Assert.True(b.IsBlocked));
        s.Game.HandleTilePointerUp(tiles[1]);
        Assert.All(tiles, t => Assert.False(t.IsInteractionBlocked));
        Assert.False(s.Blocks.PowerUpBlocks.IsAnyBlocked);
        Assert.Equal(["pointer 1 True", "pointer 1 False"], s.Raised);
    }

    [Fact]
    public void DarkeningTouchesBoardTilesOnlyAndGivesTheExceptionTheOpposite()
    {
        var tiles = Distinct(3);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        Tap(s.Game, tiles[2]);
        s.Game.SetTilesDarkenedBoard(true, tiles[1]);
        // The first tile gets the value, the exception gets its opposite (false), and the tile in
        // the hand is left as it was.
        Assert.Equal([true, false, false], tiles.Select(t => t.IsDarkened));
        s.Game.SetTilesDarkenedBoard(false, null);
        Assert.All(tiles, t => Assert.False(t.IsDarkened));
    }

    [Fact]
    public void TheGameModeBlockHoldsTilesAndPowerUpsAfterTheLastMatchFourGroup()
    {
        var tiles = new[] { T(-1, 'g'), T(-1, 'g'), T(-1, 'g'), T(-1, 'g'), T(3), T(3), T(3) };
        var s = NewSetup(LevelTypeConfigs.Match4(), tiles);
        foreach (var tile in tiles.Take(3)) Tap(s.Game, tile);
        // Three 'g' tiles do not make a group in this mode; the fourth completes it and brings the
        // block.
        Assert.False(s.Blocks.PowerUpBlocks.IsAnyBlocked);
        Tap(s.Game, tiles[3]);
        Assert.All(s.Blocks.PowerUpBlocks.All, b => Assert.Contains(Game.BlockReasonGameModeSpecific, b.Reasons));
        Assert.All(tiles.Skip(4), t => Assert.Contains(Game.BlockReasonGameModeSpecific, t.BlockReasons));
        Assert.True(s.Game.IsFinished);
        // Progress adds three tiles per match whatever the size of the group, so a group of four
        // among seven tiles gives 3/7 and not 4/7.
        Assert.Equal(3f / 7f, s.Game.Progress);
        Assert.Contains("matched -1", s.Raised);
    }

    [Fact]
    public void AMatchFourLevelWithEightMatchFourTilesKeepsPlayingAfterTheFirstGroup()
    {
        var tiles = Enumerable.Range(0, 8).Select(_ => T(-1, 'g')).ToArray();
        var s = NewSetup(LevelTypeConfigs.Match4(), tiles);
        foreach (var tile in tiles.Take(4)) Tap(s.Game, tile);
        // Four match-four tiles are still on the board, so the first group neither blocks nor
        // finishes the play. The second group does both.
        Assert.False(s.Blocks.PowerUpBlocks.IsAnyBlocked);
        Assert.False(s.Game.IsFinished);
        foreach (var tile in tiles.Skip(4)) Tap(s.Game, tile);
        Assert.True(s.Game.IsFinished);
        Assert.True(s.Blocks.PowerUpBlocks.IsAnyBlocked);
        Assert.All(tiles, t => Assert.Equal(TileStates.Matched, t.State));
    }

    [Fact]
    public void ProgressCountsThreeTilesPerMatchAndAlwaysRaises()
    {
        // Integer division gives the icons 0, 0, 0, 1, 1, 1 and so on up to 19, so the first three
        // taps are one match: 3 / 60 = 0.05.
        var tiles = Enumerable.Range(0, 60).Select(i => T(i / 3)).ToArray();
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        var progress = new List<float>();
        s.Events.ProgressChanged += progress.Add;
        foreach (var tile in tiles.Take(3)) Tap(s.Game, tile);
        Assert.Equal([0.05f], progress);
        // Setting the value it already has raises the event again. IsFinished differs: setting it
        // to its current false below raises nothing.
        s.Game.Progress = 0.05f;
        Assert.Equal(2, progress.Count);

        var finished = 0;
        s.Events.GameFinished += _ => finished++;
        s.Game.IsFinished = false;
        Assert.Equal(0, finished);
    }

    [Fact]
    public void CountersAndBoardEventsAreForwarded()
    {
        var tiles = Distinct(2);
        var s = NewSetup(LevelTypeConfigs.Classic(), tiles);
        var boardEvents = new List<string>();
        // The event must carry this very game, so the sender is compared by reference and another
        // one would show up as "other".
        s.Events.BoardRegenerated += g => boardEvents.Add(ReferenceEquals(g, s.Game) ? "regenerated" : "other");
        s.Events.BoardTeleporting += g => boardEvents.Add(ReferenceEquals(g, s.Game) ? "teleporting" : "other");
        s.Events.TileAnimationCompletedMatch += _ => boardEvents.Add("match done");
        s.Events.TileAnimationCompleteShuffle += _ => boardEvents.Add("shuffle done");
        s.Events.TileAnimationCompleteMoveToBoard += _ => boardEvents.Add("board done");
        s.Events.TileAnimationCompleteTeleporting += () => boardEvents.Add("teleport done");
        s.Game.Board.MarkAsRegenerated();
        s.Game.Board.InvokeTeleportation();
        s.Game.CompleteAnimationMatch(tiles[0]);
        s.Game.CompleteAnimationShuffle(tiles[0]);
        s.Game.CompleteAnimationMoveToBoard(tiles[0]);
        s.Game.CompleteAnimationTeleporting();
        Assert.Equal(["regenerated", "teleporting", "match done", "shuffle done", "board done", "teleport done"], boardEvents);

        s.Game.AddPowerUpUsage(PowerUpConstants.Undo);
        s.Game.AddPowerUpUsage(PowerUpConstants.Undo);
        s.Game.AddPowerUpUsage(PowerUpConstants.Shuffle);
        Assert.Equal(2, s.Game.PowerUpsUsed[PowerUpConstants.Undo]);
        Assert.Equal(1, s.Game.PowerUpsUsed[PowerUpConstants.Shuffle]);
        Assert.Equal(2, s.Game.TilesCountStart);
        Assert.Equal("classic", s.Game.LevelType);
        Assert.Equal(-1, s.Game.TimeToTap);
    }

    [Fact]
    public void APlayIsNotCreatedForALevelTypeWithoutConfiguration()
    {
        var harness = new PlayHarness();
        var level = harness.Sample(LevelType.Classic);
        // The type is changed after the sample has been read, so the missing configuration is met
        // in Factory.Create, the only call inside the Throws.
        level.Type = "bonus";
        var e = Assert.Throws<InvalidOperationException>(() => harness.Factory.Create(level, new NewGameParams(1)));
        Assert.Equal("There is no level type config for level type bonus", e.Message);
    }
}
