/*
 * Checks gates that stay closed while at least one named reason is held, and the game pause, which
 * follows the same principle. Each test builds its own CommonBlock, GamePause or Blocks, so no
 * reasons pass from one test to the next. Blocks groups the gates for power-ups, navigation
 * buttons and tile input, which are looked up by id; an unknown id gives null and a logged error.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class BlocksTests
{
    /// <summary>
    /// Reasons act as a set, so one Unblock undoes two Blocks with the same text. The event follows
    /// each call, not each change: the seven calls give five times true, because removing an
    /// unknown reason still reports the closed gate, and then two times false.
    /// </summary>
    [Fact]
    public void AGateOpensOnlyWhenEveryOwnerRemovedItsReason()
    {
        var gate = new CommonBlock();
        var updates = new List<bool>();
        gate.BlockedStatusUpdated += updates.Add;

        gate.Block("a_tile_is_selected");
        gate.Block("tiles_animation_in_progress");
        gate.Block("tiles_animation_in_progress");
        gate.Unblock("tiles_animation_in_progress");
        Assert.True(gate.IsBlocked);
        gate.Unblock("missing");
        gate.SetBlocked("a_tile_is_selected", false);
        Assert.False(gate.IsBlocked);
        gate.Unblock("a_tile_is_selected");

        Assert.Equal([true, true, true, true, true, false, false], updates);

        gate.Block("x");
        // Emptied after the Block above has reported, so that only an event raised by Clear could
        // land in the list.
        updates.Clear();
        gate.Clear();
        Assert.False(gate.IsBlocked);
        Assert.Empty(updates);
    }

    [Fact]
    public void ThePauseFollowsItsReasonSetAndRaisesOnlyOnChange()
    {
        var pause = new GamePause();
        var changes = new List<bool>();
        pause.IsPausedChanged += changes.Add;

        // The ad handler adds the reason that SetPause later removes as ReasonAd. Settings still
        // holds the pause then, so the first false comes only when that reason goes too.
        pause.HandleAdShowingChanged(true);
        pause.SetPause(true, "Settings");
        pause.SetPause(false, GamePause.ReasonAd);
        Assert.True(pause.IsPaused);
        pause.SetPause(false, "Settings");
        pause.SetPause(false, "Settings");
        pause.IsPaused = false;
        pause.IsPaused = true;

        Assert.Equal([true, false, true], changes);
        Assert.Equal("ad_is_being_showed", GamePause.ReasonAd);
    }

    [Fact]
    public void PowerUpGatesFollowTheIdsAndSkipTheException()
    {
        var blocks = new Blocks();
        var powerUps = blocks.PowerUpBlocks;
        Assert.False(powerUps.IsAnyBlocked);
        // The last argument names the one power-up left open.
        powerUps.SetPowerUpsBlocked(true, "cooldown_powerup_undo", PowerUpConstants.Undo);
        Assert.True(powerUps.GetPowerUpBlock(PowerUpConstants.MagicMatch)!.IsBlocked);
        Assert.True(powerUps.GetPowerUpBlock(PowerUpConstants.Shuffle)!.IsBlocked);
        Assert.False(powerUps.GetPowerUpBlock(PowerUpConstants.Undo)!.IsBlocked);
        Assert.True(powerUps.IsAnyBlocked);
        powerUps.Clear();
        Assert.False(powerUps.IsAnyBlocked);
        Assert.Equal(["powerup_magicmatch", "powerup_shuffle", "powerup_undo"], PowerUpConstants.PowerUps);
    }

    [Fact]
    public void UnknownGatesAreLoggedAndGiveNone()
    {
        using var log = Log.Capture();
        var blocks = new Blocks();
        Assert.Null(blocks.PowerUpBlocks.GetPowerUpBlock("powerup_bomb"));
        Assert.Null(blocks.NavigationButtonBlocks.GetNavigationButtonBlock(9));
        Assert.Null(blocks.TileInputBlocks.GetTileTypeBlock('z'));
        Assert.Equal(
        [
            "There is no power up block for power up powerup_bomb",
            "There is no navigation block for button 9",
            "There is no tile type block for tile type z",
        ], log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));

        foreach (var type in Enum.GetValues<NavigationButtonType>()) Assert.NotNull(blocks.NavigationButtonBlocks.GetNavigationButtonBlock(type));
        foreach (var type in TileType.AllTypes) Assert.NotNull(blocks.TileInputBlocks.GetTileTypeBlock(type));
        // Both lookups must reach one shared gate, or a block set through the enum value would be
        // missed by a caller using the number.
        Assert.Same(blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.DcToday), blocks.NavigationButtonBlocks.GetNavigationButtonBlock(5));
        // Still the three errors from above, so successful lookups log nothing.
        Assert.Equal(3, log.Entries.Count);
    }
}
