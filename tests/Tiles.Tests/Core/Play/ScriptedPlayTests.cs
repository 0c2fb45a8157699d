/*
 * Plays the built-in sample levels from start to end through PlayHarness, with ScriptedPresenter
 * in the place of the board view. Each successful tap there also settles the queued animations, so
 * the reports that move a play to its end state arrive before the next tap. The tests choose tiles
 * with GreedyPlayer, with a rule of their own or with TapWithoutMatching, then check the state,
 * the results recorded by the harness and the blocks left behind. Start must come first, since it
 * creates the game and the presenter that the taps need.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class ScriptedPlayTests
{
    [Fact]
    public void TheClassicSampleIsPlayedToVictory()
    {
        using var log = Log.Capture();
        var harness = new PlayHarness();
        var presenter = harness.Start(harness.Sample(LevelType.Classic));
        var game = harness.Game!;
        var progress = new List<float>();
        harness.Events.ProgressChanged += progress.Add;
        Assert.Equal(48, game.TilesCountStart);

        // The manual clock stands still during the taps, so the first tap and the first match both
        // read 1500 ms.
        harness.Stopwatches.Advance(1.5);
        var taps = GreedyPlayer.PlayOut(harness);

        Assert.Equal(48, taps);
        Assert.Equal(GameStates.Victory, game.State);
        Assert.Equal([GameCompletionResult.Victory], harness.Results);
        Assert.True(game.IsFinished);
        Assert.Equal(48, game.MovesCount);
        Assert.Equal(1500, game.TimeToTap);
        Assert.Equal(1500, game.TimeToMatch);
        // One change per match: 48 tiles in groups of three make 16.
        Assert.Equal(16, progress.Count);
        Assert.Equal(1f, game.Progress);
        Assert.All(presenter.ViewCounts.Values, c => Assert.Equal(0, c));
        // The harness holds this block from the finish event on, and only the next Start or a
        // revive lets it go.
        Assert.True(harness.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
        Assert.False(presenter.IsAnimating);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ALossIsRevivedOnceThenLostForGood()
    {
        using var log = Log.Capture();
        var harness = new PlayHarness();
        var presenter = harness.Start(harness.Sample(LevelType.Classic));
        var game = harness.Game!;
        var finished = new List<bool>();
        harness.Events.GameFinished += finished.Add;

        // Seven different or paired tiles fill the hand. Settling the seventh tap reports its
        // arrival, and that turns the full hand into a loss.
        TapWithoutMatching(harness, 7);
        Assert.True(game.Hand.IsFull);
        Assert.Equal(GameStates.LossRevivable, game.State);
        Assert.Equal([GameCompletionResult.LossRevivable], harness.Results);
        Assert.Equal([true], finished);
        // The tile has nothing above it, so only the ended play can make this tap fail.
        Assert.False(presenter.Tap(game.Board.First(t => !t.HasTilesAbove).Position));

        harness.Revive();
        Assert.Equal(GameStates.Revived, game.State);
        // The revive takes back three tiles: 7 - 3 = 4 stay in the hand, and the board has 48 - 7
        // + 3 = 44.
        Assert.Equal(4, game.Hand.Tiles.Count);
        Assert.Equal([true, false], finished);
        Assert.True(game.IsInputEnabled);
        Assert.Equal(44, game.Board.TilesCount);
        Assert.False(harness.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);

        // Three more tiles fill the hand again, 4 + 3 = 7. The revive has been used, so this loss
        // is final.
        TapWithoutMatching(harness, 3);
        Assert.Equal(GameStates.Loss, game.State);
        Assert.Equal([GameCompletionResult.LossRevivable, GameCompletionResult.Loss], harness.Results);
        Assert.Equal([true, false, true], finished);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheMatchFourSampleIsWonByItsFourMatchFourTiles()
    {
        using var log = Log.Capture();
        var harness = new PlayHarness();
        var presenter = harness.Start(harness.Sample(LevelType.Match4));
        var game = harness.Game!;
        Assert.Equal(4, presenter.ViewCounts['g']);

        // Take the 'g' tiles as soon as they are free, pairing up the classic tiles in between.
        var taps = 0;
        // The limit of 100 taps ends the loop if the play never finishes, so the test fails on the
        // asserts below and does not hang.
        while (!game.IsFinished && taps < 100)
        {
            var free = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).ToList();
            var next = free.FirstOrDefault(t => t.TileType == TileType.Match4) ?? GreedyPlayer.NextTap(game)!;
            Assert.True(presenter.Tap(next.Position));
            taps++;
        }

        Assert.Equal(GameStates.Victory, game.State);
        Assert.Equal([GameCompletionResult.Victory], harness.Results);
        Assert.Equal(0, presenter.ViewCounts['g']);
        // Classic tiles are left over, so the victory came from the 'g' tiles alone and not from
        // clearing the board.
        Assert.True(presenter.ViewCounts['t'] > 0);
        Assert.Contains(Game.BlockReasonGameModeSpecific, harness.Blocks.PowerUpBlocks.GetPowerUpBlock(PowerUpConstants.Undo)!.Reasons);
        Assert.All(game.Board, t => Assert.Contains(Game.BlockReasonGameModeSpecific, t.BlockReasons));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheGoalsSampleIsWonWhenItsGoalsAreAchieved()
    {
        using var log = Log.Capture();
        var harness = new PlayHarness();
        harness.Start(harness.Sample(LevelType.Goals));
        var game = harness.Game!;
        var goals = game.GameModeStates.Goals!;
        // 54 tiles, half for the goals: 27 tiles shared 10/20/30 % gives goals of 2, 5 and 8 tiles.
        Assert.Equal([2, 5, 8], goals.EnumerateGoals().Select(g => g.InitialTilesCount));
        var goalIcons = goals.EnumerateGoals().Select(g => g.TileIcon).ToHashSet();

        var taps = 0;
        while (!game.IsFinished && taps++ < 100)
        {
            var free = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).ToList();
            var hand = game.Hand.Tiles;
            // Tiles of goals still open come first, and among them the icon with most copies in
            // the hand, so that groups close before the hand fills up. GetGoal is asked only for
            // goal icons. When no such tile is free, GreedyPlayer chooses.
            var next = free.Where(t => goalIcons.Contains(t.TileIcon) && !goals.GetGoal(t.TileIcon)!.HasBeenAchieved)
                .OrderByDescending(t => hand.Count(h => h.TileIcon == t.TileIcon)).FirstOrDefault() ?? GreedyPlayer.NextTap(game)!;
            Assert.True(harness.Presenter!.Tap(next.Position));
        }

        Assert.True(goals.AreAllGoalsAchieved);
        Assert.Equal(GameStates.Victory, game.State);
        // Tiles remain on the board, which shows that the goals decided the victory.
        Assert.False(game.Board.IsEmpty);
        Assert.Equal([GameCompletionResult.Victory], harness.Results);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheTeleportingSampleTeleportsEveryThirdTapAndIsPlayedToItsEnd()
    {
        using var log = Log.Capture();
        var harness = new PlayHarness();
        harness.Start(harness.Sample(LevelType.TeleportingTiles));
        var game = harness.Game!;
        var state = game.GameModeStates.TeleportingTiles!;
        Assert.False(state.IsRandomMode);
        Assert.Equal(5, state.OrderedPositions!.Count);
        var teleports = 0;
        harness.Events.BoardTeleporting += _ => teleports++;

        var taps = GreedyPlayer.PlayOut(harness);

        // Either ending is accepted here, victory or loss; what counts is that the play ended and
        // gave one result.
        Assert.True(game.IsFinishedCompletely);
        Assert.Single(harness.Results);
        Assert.True(teleports >= 1);
        // Integer division gives the upper bound of one teleport per three full taps, for example
        // at most 16 for 48 taps.
        Assert.True(teleports <= taps / 3);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASecondPlayStopsTheFirstAndStartsWithOpenTiles()
    {
        var harness = new PlayHarness();
        var ruleSet = new RecordingRuleSet();
        var configs = new[] { new LevelTypeConfig(LevelType.Classic, [new TileMatcherClassicTiles()], [new VictoryConditionAllTilesMatched()],
            new ClassicLevelTypeInputBlocker(), ruleSet, new LevelCustomDataConverterDefault()) };
        // Must exist before the first Start, because it learns of plays only from the process
        // events.
        using var rules = new LevelTypeGameRules(configs, harness.Process);
        harness.Start(harness.Sample(LevelType.Classic));
        var first = harness.Game!;
        // Losing the first play leaves the block for all tiles held, which gives the second Start
        // something to clear.
        TapWithoutMatching(harness, 7);
        Assert.True(harness.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);

        harness.Start(harness.Sample(LevelType.Classic));
        Assert.NotSame(first, harness.Game);
        Assert.False(harness.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
        Assert.True(harness.Presenter!.Tap(harness.Game!.Board.First(t => !t.HasTilesAbove).Position));
        // The first play is unregistered before the second is registered. The hash codes tell the
        // two games apart in the text.
        Assert.Equal([$"register {first.GetHashCode()}", "unregister", $"register {harness.Game.GetHashCode()}"], ruleSet.Calls);
    }

    /// <summary>Taps free tiles that complete no group (no icon three times in the hand).</summary>
    private static void TapWithoutMatching(PlayHarness harness, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var hand = harness.Game!.Hand.Tiles;
            // An icon with two copies in the hand is passed over, as a third would match. With 4,
            // 4, 7 in the hand a 7 may be taken but not a 4. First throws if no free tile
            // qualifies.
            var tile = harness.Game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove && hand.Count(h => h.TileIcon == t.TileIcon) < 2).First();
            Assert.True(harness.Presenter!.Tap(tile.Position));
        }
    }
}

/// <summary>
/// Writes its calls as text into one list, so that a test can compare which game was registered and
/// in what order.
/// </summary>
internal sealed class RecordingRuleSet : ILevelTypeGameRuleSet
{
    public List<string> Calls { get; } = new();

    public void RegisterRuleSet(IGame game) => Calls.Add($"register {game.GetHashCode()}");

    public void UnregisterRuleSet() => Calls.Add("unregister");
}
