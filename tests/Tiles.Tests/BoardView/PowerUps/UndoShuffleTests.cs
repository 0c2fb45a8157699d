/*
 * Covers what undo and shuffle do to the board and the hand, and when each reports completion.
 * Free mode is on throughout, so stock plays no part. Both change the game's state within Use,
 * while the block and the completed entry in the journal wait for the animations, which Settle
 * finishes.
 */
using Platform;
using Xunit;
using static Tiles.Tests.BoardView.PowerUps.PowerUpKit;

namespace Tiles.Tests.BoardView.PowerUps;

public class UndoShuffleTests
{
    [Fact]
    public void Undo_takes_back_the_latest_arrival_still_in_the_hand_and_covers_what_lay_below()
    {
        using var kit = new PowerUpKit();
        kit.Settings.EnableFreePowerUps = true;
        var below = T(9, 0, 0);
        var top = T(8, 0, 0, 1);
        // The top tile lies one layer above the tile below but is dealt into the hand, so the
        // lower one starts uncovered.
        var game = kit.Start([below, T(1, 4, 0), T(1, 6, 0), T(1, 8, 0), T(2, 10, 0)], [top]);
        Assert.False(below.HasTilesAbove);
        foreach (var x in new[] { 4, 6, 8 }) kit.Presenter.Tap(new Vector3Int(x, 0, 0)); // a match removes the last arrivals
        kit.Presenter.Tap(new Vector3Int(10, 0, 0));

        // The three matched tiles arrived after top but are gone, so undo must pass over them:
        // first it returns the tile at x = 10, then top.
        Assert.Equal([top.Position, new Vector3Int(10, 0, 0)], game.Hand.Tiles.Select(t => t.Position));
        Assert.True(kit.Undo.Use());
        Assert.Equal(TileStates.OnBoard, game.Board[new Vector3Int(10, 0, 0)]!.State);
        Assert.False(kit.Undo.Use()); // its cooldown holds until the tile has landed
        kit.Settle();
        Assert.True(kit.Undo.Use());
        Assert.Same(top, game.Board[new Vector3Int(0, 0, 1)]);
        Assert.True(below.HasTilesAbove);
        Assert.Empty(game.Hand.Tiles);

        kit.Settle();
        Assert.Equal(2, kit.Journal.Count(j => j == "completed powerup_undo"));
        // The cooldown is over by now, so this refusal comes from the empty hand.
        Assert.False(kit.Undo.Use());
    }

    [Theory]
    [InlineData(LevelType.Classic)]
    [InlineData(LevelType.TeleportingTiles)]
    [InlineData(LevelType.Goals)]
    public void Shuffle_deals_the_same_icons_over_the_same_places_and_leaves_the_hand(string levelType)
    {
        using var kit = new PowerUpKit();
        kit.Settings.EnableFreePowerUps = true;
        var game = kit.StartSample(levelType);
        // The list is built before the first tap, because tapping changes the board being walked.
        foreach (var tile in game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove && t.TileType == TileType.ClassicTile).Take(2).ToList())
            kit.Presenter.Tap(tile.Position);
        var hand = game.Hand.Tiles.ToList();
        // Sorting makes both texts independent of the board's order: Layout pins which type lies
        // where, Icons only which icons exist and how many of each.
        static string Layout(IGame g) => string.Join(";", g.Board.Select(t => $"{t.Position}{t.TileType}").Order(StringComparer.Ordinal));
        static string Icons(IGame g) => string.Join(";", g.Board.Select(t => t.TileIcon).Order());
        var (layout, icons) = (Layout(game), Icons(game));
        var old = game.Board.ToList();

        Assert.True(kit.Shuffle.Use());
        Assert.Equal(layout, Layout(game));
        Assert.Equal(icons, Icons(game));
        Assert.Equal(hand, game.Hand.Tiles);
        // A shuffle puts new tile objects on the board, so a reference taken before it no longer
        // points to a tile in play.
        Assert.All(game.Board, t => Assert.DoesNotContain(t, old));
        Assert.All(game.Board.Where(t => TileType.IsNormalTile(t.TileType)), t => Assert.True(t.TileIcon >= 0));
        // The new deal is already in place here; IsShuffling stays true until the animation ends.
        Assert.True(kit.Shuffle.IsShuffling);

        kit.Settle();
        Assert.Equal(1, kit.Journal.Count(j => j == "completed powerup_shuffle"));
        Assert.False(kit.Shuffle.IsShuffling);
    }

    [Fact]
    public void A_shuffle_cut_short_by_a_game_stop_never_completes()
    {
        using var kit = new PowerUpKit();
        kit.Settings.EnableFreePowerUps = true;
        var game = kit.StartSample();
        Assert.True(kit.Shuffle.Use());
        // The stop comes while the shuffle is running, and the Settle after it gives a late
        // completion its chance to appear.
        kit.Harness.Process.Stop(game);
        kit.Settle();
        Assert.DoesNotContain("completed powerup_shuffle", kit.Journal);
    }
}
