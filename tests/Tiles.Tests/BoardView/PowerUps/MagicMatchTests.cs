using Platform;
using Xunit;
using static Tiles.Tests.BoardView.PowerUps.PowerUpKit;

namespace Tiles.Tests.BoardView.PowerUps;

public class MagicMatchTests
{
    // Icons 90 and up are single blockers: one of a kind never fits a row.
    public static TheoryData<string> Cases => new()
    {
        "covered tile before the free one",
        "the free tile as the last resort",
        "covered rows before three free tiles",
        "higher layer first",
        "teleporting and match-four tiles",
    };

    /// <summary>A deal (board, hand tapped in order) and the positions the magic match must take.</summary>
    private static (Tile[] Board, Tile[] Hand, Vector3Int[] Moved) Deal(string name) => name switch
    {
        // Two A in the hand, a covered (still shown) A on layer 2, a free A on layer 0: the covered one goes.
        "covered tile before the free one" => (
            [T(1, 4, 4, 2), T(90, 4, 4, 3), T(1, 8, 0)],
            [T(1, 0, 0), T(1, 2, 0)],
            [new(4, 4, 2)]),
        // Two A in the hand and one free A: only the last row fits.
        "the free tile as the last resort" => (
            [T(1, 8, 0), T(91, 10, 0), T(92, 12, 0)],
            [T(1, 0, 0), T(1, 2, 0)],
            [new(8, 0, 0)]),
        // Empty hand; B has three free tiles, C two free and one covered: C's row comes first.
        "covered rows before three free tiles" => (
            [T(2, 0, 0), T(2, 2, 0), T(2, 4, 0), T(3, 6, 0), T(3, 8, 0), T(3, 12, 12), T(93, 12, 12, 1)],
            [],
            [new(6, 0, 0), new(8, 0, 0), new(12, 12, 0)]),
        // D and E both have three free tiles; E's highest lies on layer 1.
        "higher layer first" => (
            [T(4, 0, 0), T(4, 2, 0), T(4, 4, 0), T(5, 20, 0), T(5, 22, 0), T(5, 10, 10, 1)],
            [],
            [new(10, 10, 1), new(20, 0, 0), new(22, 0, 0)]),
        // Two teleporting F in the hand count; three teleporting G and three match-four H on the board are never taken.
        "teleporting and match-four tiles" => (
            [T(6, 8, 0), T(7, 10, 0, type: 'j'), T(7, 12, 0, type: 'j'), T(7, 14, 0, type: 'j'), T(8, 16, 0, type: 'g'), T(8, 18, 0, type: 'g'), T(8, 20, 0, type: 'g')],
            [T(6, 0, 0, type: 'j'), T(6, 2, 0, type: 'j')],
            [new(8, 0, 0)]),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rows_pick_the_expected_tiles(string name)
    {
        using var kit = new PowerUpKit();
        var (board, hand, moved) = Deal(name);
        var game = kit.Start(board, hand);
        Assert.Equal(hand.Length, game.Hand.Tiles.Count);
        var covered = board.Where(t => t.HasTilesAbove).ToList();
        var before = board.Where(t => t.State == TileStates.OnBoard).Select(t => t.Position).ToHashSet();

        kit.Settings.EnableFreePowerUps = true;
        Assert.True(kit.MagicMatch.Use());

        var taken = before.Where(p => game.Board[p] is null).OrderBy(p => p.Z).ThenBy(p => p.X).ToArray();
        Assert.Equal(moved.OrderBy(p => p.Z).ThenBy(p => p.X), taken);
        Assert.All(board.Where(t => moved.Contains(t.Position)), t => Assert.True(t.IsMovedByMagicMatch));
        Assert.Equal(moved.Length, kit.MagicMatch.TilesMatching.Count);
        if (name == "covered tile before the free one") Assert.Contains(covered, t => t.Position == new Vector3Int(4, 4, 2) && t.IsVisible);
    }

    [Fact]
    public void Nothing_fits_nothing_moves_and_nothing_is_paid()
    {
        using var kit = new PowerUpKit();
        var game = kit.Start([T(1, 0, 0), T(2, 2, 0), T(3, 4, 0)], [T(1, 6, 0)]);
        kit.Inventory.Add(PowerUpConstants.MagicMatch, 1);
        Assert.False(kit.MagicMatch.Use());
        Assert.Equal(1, kit.MagicMatch.Count);
        Assert.Equal(3, game.Board.TilesCount);
        Assert.Empty(kit.MagicMatch.TilesMatching);
    }

    [Fact]
    public void A_full_hand_still_takes_the_match_and_the_cooldown_ends_when_its_tiles_are_matched()
    {
        using var kit = new PowerUpKit();
        // Six different icons in the hand, then a magic match of A (one in the hand, one free, one covered).
        var game = kit.Start([T(1, 20, 0), T(1, 24, 24, 2), T(94, 24, 24, 3)],
            [T(1, 0, 0), T(2, 2, 0), T(3, 4, 0), T(4, 6, 0), T(5, 8, 0), T(6, 10, 0)]);
        kit.Inventory.Add(PowerUpConstants.MagicMatch, 1);

        Assert.True(kit.MagicMatch.Use());
        Assert.Equal(5, game.Hand.Tiles.Count);
        Assert.Equal(GameStates.Incomplete, game.State);
        Assert.All(kit.PowerUpReasons(), r => Assert.Contains(GameCooldowns.GetBlockReason(PowerUpConstants.MagicMatch), r));

        kit.Settle();
        Assert.Contains("completed powerup_magicmatch", kit.Journal);
        Assert.Empty(kit.MagicMatch.TilesMatching);
        Assert.All(kit.Container.PowerUps, p => Assert.False(p.IsBlocked));
        Assert.Equal(GameStates.Incomplete, game.State);
    }

    [Fact]
    public void A_stopped_game_forgets_the_pending_tiles()
    {
        using var kit = new PowerUpKit();
        kit.Start([T(1, 0, 0), T(1, 2, 0), T(1, 4, 0), T(2, 6, 0)]);
        kit.Settings.EnableFreePowerUps = true;
        Assert.True(kit.MagicMatch.Use());
        Assert.Equal(3, kit.MagicMatch.TilesMatching.Count);
        kit.Harness.Process.Stop(kit.Game);
        Assert.Empty(kit.MagicMatch.TilesMatching);
    }
}
