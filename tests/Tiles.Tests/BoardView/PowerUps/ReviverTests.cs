/*
 * Follows a revive from a revivable loss until play resumes: up to three undos spaced in time,
 * then a shuffle, then input enabled again. Lose prepares the loss, Revive starts the run inside
 * the kit's host, and the tests move it on with Host.Advance for its delays and Settle for the
 * animation reports it waits on. Both are needed, since time alone brings the run to its end only
 * through the timeout. Failure and timeout must release the same blocks as a normal finish.
 */
using Platform;
using Xunit;
using static Tiles.Tests.BoardView.PowerUps.PowerUpKit;

namespace Tiles.Tests.BoardView.PowerUps;

public class ReviverTests
{
    /// <summary>
    /// Consecutive icons, two columns apart, so tiles from one call never match each other.
    /// </summary>
    private static IEnumerable<Tile> Distinct(int from, int count, int y) => Enumerable.Range(0, count).Select(i => T(from + i, i * 2, y));

    /// <summary>A revivable loss with <paramref name="inHand"/> different tiles in the hand (seven: a real full hand).</summary>
    private static IGame Lose(PowerUpKit kit, int inHand)
    {
        var game = kit.Start(Distinct(20, 6, 10).Concat(Distinct(20, 6, 12)), Distinct(1, inHand, 0));
        // Smaller hands do not lose by themselves, so the loss is forced; either way the state
        // must be revivable before the test goes on.
        if (game.State != GameStates.LossRevivable) game.ForceLoseGame();
        Assert.Equal(GameStates.LossRevivable, game.State);
        Assert.True(kit.Undo.IsBlocked); // "game_is_finished"
        return game;
    }

    /// <summary>
    /// UseRevivalPowerUps returns at once with whether a revive was started; the rest runs on as
    /// the host's time advances.
    /// </summary>
    private static void Revive(PowerUpKit kit, bool expected = true) =>
        kit.Host.Start(() =>
        {
            Assert.Equal(expected, kit.Reviver.UseRevivalPowerUps());
            return Task.CompletedTask;
        });

    [Theory]
    [InlineData(7, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void A_revive_undoes_up_to_three_tiles_apart_then_shuffles_then_resumes(int inHand, int undos)
    {
        using var kit = new PowerUpKit();
        kit.Inventory.Add(PowerUpConstants.Undo, 4);
        var game = Lose(kit, inHand);
        var used = 0;
        kit.Reviver.ReviverUsed += () => used++;

        Revive(kit);
        Assert.Equal(1, used);
        Assert.False(game.IsInputEnabled);
        Assert.Equal(GameStates.Revived, game.State);
        // The first undo happens within the start itself, so one tile has already left unless the
        // hand was empty.
        Assert.Equal(inHand - Math.Min(1, undos), game.Hand.Tiles.Count);
        for (var step = 2; step <= undos; step++)
        {
            // Each later undo falls between 0.1 and 0.16 seconds after the previous check. From
            // seven tiles, step 2 still sees 6 and then 5, and step 3 sees 5 and then 4.
            kit.Host.Advance(TimeSpan.FromSeconds(0.1));
            Assert.Equal(inHand - step + 1, game.Hand.Tiles.Count);
            kit.Host.Advance(TimeSpan.FromSeconds(0.06));
            Assert.Equal(inHand - step, game.Hand.Tiles.Count);
        }

        kit.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(inHand - undos, game.Hand.Tiles.Count);
        // After undos the shuffle waits for the tiles' moves back to be reported, which takes the
        // Settle below. With an empty hand there is nothing to wait for, and it has already run.
        Assert.Equal(undos > 0 ? [] : ["used powerup_shuffle"], kit.Journal.Where(j => j.Contains("shuffle", StringComparison.Ordinal)));
        kit.Settle();

        Assert.Equal(Enumerable.Repeat("used powerup_undo", undos).Append("used powerup_shuffle"), kit.Journal.Where(j => j.StartsWith("used", StringComparison.Ordinal)));
        Assert.True(game.IsInputEnabled);
        Assert.False(game.IsFinished);
        Assert.False(kit.Reviver.IsReviving);
        Assert.All(kit.Container.PowerUps, p => Assert.False(p.IsBlocked));
        Assert.False(kit.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
        Assert.Equal(4, kit.Undo.Count); // free uses
        // The revive books a grant and its use as pairs: undo 4 + 3 = 7, then 7 - 3 = 4; shuffle 0
        // + 1 = 1, then 0. The three undos are booked in full even when the hand held two tiles or
        // none.
        Assert.Equal(
            ["revive received powerup_undo 3 7", "revive used powerup_undo -3 4", "revive received powerup_shuffle 1 1", "revive used powerup_shuffle -1 0"],
            kit.Analytics.Calls);
    }

    [Fact]
    public void A_lost_level_is_revived_once_and_late_completions_change_nothing()
    {
        using var kit = new PowerUpKit();
        var game = Lose(kit, 7);
        Revive(kit);
        Revive(kit, expected: false); // a second start while the first runs
        kit.Host.Advance(TimeSpan.FromSeconds(0.5));
        kit.Settle();
        Assert.True(game.IsInputEnabled);
        Assert.Equal(1, kit.Journal.Count(j => j == "used powerup_shuffle"));

        // A stray shuffle completion and a second revive of the same play are ignored.
        game.CompleteAnimationShuffle(game.Board.First());
        // The first revive has ended by now, so this refusal comes from the game having been
        // revived already, not from a run in progress.
        Revive(kit, expected: false);
        Assert.True(game.IsInputEnabled);
        Assert.Equal(GameStates.Revived, game.State);
        Assert.True(kit.Host.Log.Contains("A revive was asked for while none is possible"));

        // Lost again after the revive: a plain loss, not revivable.
        game.ForceLoseGame();
        Assert.Equal(GameStates.Loss, game.State);
        Revive(kit, expected: false);
    }

    /// <summary>
    /// Throws when tiles are to be dealt, which breaks the revive at its shuffle, after any undos
    /// have been made.
    /// </summary>
    private sealed class FailingGenerator : IBoardGenerator
    {
        public void SetSeed(int seed)
        {
        }

        public void SetBoardTiles(IBoard board, LevelLayout layout) => throw new InvalidOperationException("the generator broke");
    }

    /// <summary>
    /// Covers a failure with no undos before it and one that follows three of them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_failing_revive_releases_what_it_took_and_play_resumes(int inHand)
    {
        using var kit = new PowerUpKit(new FailingGenerator());
        var game = Lose(kit, inHand);
        Revive(kit);
        kit.Host.Advance(TimeSpan.FromSeconds(0.5));
        kit.Settle();

        Assert.True(kit.Host.Log.Contains("The revive failed"));
        Assert.True(game.IsInputEnabled);
        Assert.False(kit.Reviver.IsReviving);
        Assert.All(kit.Container.PowerUps, p => Assert.False(p.IsBlocked));
        Assert.False(kit.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
    }

    [Fact]
    public void A_revive_whose_animations_never_report_ends_at_its_bound()
    {
        using var kit = new PowerUpKit();
        var game = Lose(kit, 2);
        Revive(kit);
        // Settle is left out on purpose, so the two undone tiles never report landing. One second
        // before the bound the revive still holds the input; the next step goes half a second past
        // it.
        kit.Host.Advance(TimeSpan.FromSeconds(Reviver.ReviveTimeoutSeconds - 1));
        Assert.False(game.IsInputEnabled); // the move-backs were never reported
        kit.Host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.True(game.IsInputEnabled);
        Assert.All(kit.Container.PowerUps, p => Assert.False(p.IsBlocked));
        Assert.True(kit.Host.Log.Contains("did not finish within"));
    }
}
