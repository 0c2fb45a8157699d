/*
 * Checks the blocks that power-ups and teleports hold while their animations run, and the
 * reminders shown to an idle player. Block tests read the reasons right after the action and again
 * after Settle, when none may remain. Reminder tests drive time by hand: Idle advances the
 * stopwatches and then ticks the reminders once, and the outcome is read from the journal and
 * RelevantRemindedPowerUp. The deal and the Cta settings go together: five tiles in the hand just
 * meet the magic match's minimum.
 */
using Platform;
using Xunit;
using static Tiles.Tests.BoardView.PowerUps.PowerUpKit;

namespace Tiles.Tests.BoardView.PowerUps;

public class CooldownReminderTests
{
    /// <summary>
    /// The five hand tiles have different icons, so none match and the count stays at five until a
    /// test acts; icons 1 and 2 have three more tiles each on the board.
    /// </summary>
    private static IGame DealFiveInHand(PowerUpKit kit) => kit.Start(
        [T(1, 20, 0), T(1, 22, 0), T(1, 24, 0), T(2, 26, 0), T(2, 28, 0), T(2, 30, 0), T(7, 32, 0), T(7, 34, 0)],
        [T(1, 0, 0), T(2, 2, 0), T(3, 4, 0), T(4, 6, 0), T(5, 8, 0)]);

    [Theory]
    [InlineData(PowerUpConstants.Undo, false)]
    [InlineData(PowerUpConstants.MagicMatch, false)]
    [InlineData(PowerUpConstants.MagicMatch, true)]
    [InlineData(PowerUpConstants.Shuffle, false)]
    public void A_power_up_blocks_all_three_until_its_animation_ends_and_then_holds_nothing(string id, bool cooldownDisabled)
    {
        using var kit = new PowerUpKit();
        var game = DealFiveInHand(kit);
        kit.Settings.DisableMagicMatchCooldown = cooldownDisabled;
        var powerUp = kit.Container.GetPowerUp(id)!;
        kit.Inventory.Add(id, 2);
        var reason = GameCooldowns.GetBlockReason(id);

        Assert.True(powerUp.Use());
        // A power-up's reason must appear on all three power-ups, not only on itself; with the
        // magic match cooldown disabled it must appear on none.
        Assert.All(kit.PowerUpReasons(), r => Assert.Equal(!cooldownDisabled, r.Contains(reason, StringComparison.Ordinal)));
        var shuffling = id == PowerUpConstants.Shuffle;
        // Of the three, only the shuffle also blocks tile taps, and it does so under the
        // teleporting reason.
        Assert.Equal(shuffling, kit.Blocks.TileInputBlocks.AllTilesBlock.Reasons.Contains(GameCooldowns.BlockReasonTeleporting));
        if (shuffling)
        {
            // Tapping with settle: false leaves the shuffle's animation running, so the tap
            // arrives while the block holds; the hand must stay at five.
            var free = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).First();
            Assert.False(kit.Presenter.Tap(free.Position, settle: false) && free.State == TileStates.InHand);
            Assert.Equal(5, game.Hand.Tiles.Count);
        }

        kit.Settle();
        // A reason text that ends in its colon lists no reasons, so nothing was left held.
        Assert.All(kit.PowerUpReasons(), r => Assert.EndsWith(":", r));
        Assert.False(kit.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
    }

    [Fact]
    public void Teleporting_tiles_block_the_power_ups_and_teleporting_tiles_until_they_land()
    {
        using var kit = new PowerUpKit();
        var game = kit.Start([T(1, 0, 0)]);
        // Raises the event directly with no power-up used, so the blocks seen here come from the
        // teleport alone.
        kit.Events.InvokeBoardTeleporting(game);
        Assert.All(kit.PowerUpReasons(), r => Assert.Contains(GameCooldowns.BlockReasonTeleporting, r));
        Assert.True(kit.Blocks.TileInputBlocks.GetTileTypeBlock(TileType.Teleporting)!.IsBlocked);
        kit.Settle(); // the scripted views report the landing
        Assert.All(kit.PowerUpReasons(), r => Assert.EndsWith(":", r));
        Assert.False(kit.Blocks.TileInputBlocks.GetTileTypeBlock(TileType.Teleporting)!.IsBlocked);
    }

    /// <summary>
    /// With these values the magic match needs half the game's progress and five tiles in the hand
    /// besides the idle time; the shuffle needs only the idle time. They share the cooldown of 5.
    /// </summary>
    private static PowerUpCtaConfig Cta(bool magicMatch = true, bool shuffle = true) => new()
    {
        MagicMatch = new PowerUpCtaConfig.MagicMatchCtaConfig { Enabled = magicMatch, NoInputDuration = 3, GameProgressPercent = 50, MinTilesInHand = 5 },
        Shuffle = new PowerUpCtaConfig.ShuffleCtaConfig { Enabled = shuffle, NoInputDuration = 3 },
        Cooldown = 5,
    };

    private static List<string> Reminders(PowerUpKit kit) => kit.Journal.Where(j => j.StartsWith("reminder", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The tick has to follow the advance, as the reminders are only evaluated here, once per call,
    /// however long the step.
    /// </summary>
    private static void Idle(PowerUpKit kit, double seconds)
    {
        kit.Harness.Stopwatches.Advance(seconds);
        kit.Reminders.Tick();
    }

    [Fact]
    public void An_idle_player_is_reminded_only_after_the_idle_time_and_then_once_a_cooldown()
    {
        using var kit = new PowerUpKit();
        kit.Settings.PowerUpCtaConfig = Cta();
        var game = DealFiveInHand(kit);
        game.Progress = 0.5f;

        // Exactly 3.0 seconds is not yet enough; the reminder comes at 3.1, once the idle time has
        // been exceeded.
        Idle(kit, 3.0);
        Assert.Empty(Reminders(kit));
        Idle(kit, 0.1);
        Assert.Equal(["reminder powerup_magicmatch"], Reminders(kit)); // both qualify: the magic match alone
        Assert.Equal(PowerUpConstants.MagicMatch, kit.Reminders.RelevantRemindedPowerUp);
        // 4.9 seconds after the reminder the cooldown of 5 still holds; the 0.2 added below makes
        // 5.1 and ends it.
        Idle(kit, 4.9);
        Assert.Single(Reminders(kit));

        game.Progress = 0.4f; // the magic match no longer qualifies: the shuffle's turn after the cooldown
        Idle(kit, 0.2);
        Assert.Equal(["reminder powerup_magicmatch", "reminder powerup_shuffle"], Reminders(kit));
    }

    [Theory]
    [InlineData("defaults")]
    [InlineData("locked")]
    [InlineData("blocked")]
    [InlineData("reminder block")]
    [InlineData("paused")]
    public void No_reminder_while_a_gate_holds(string gate)
    {
        using var kit = new PowerUpKit();
        kit.Settings.PowerUpCtaConfig = gate == "defaults" ? new PowerUpCtaConfig() : Cta();
        var game = DealFiveInHand(kit);
        // Progress of 0.9 and five tiles in the hand would qualify both reminders, so the silence
        // can only come from the gate.
        game.Progress = 0.9f;
        switch (gate)
        {
            case "locked":
                // Both must be locked: with the magic match alone locked, the shuffle would take
                // its turn.
                kit.MagicMatch.IsUnlocked.Value = false;
                kit.Shuffle.IsUnlocked.Value = false;
                break;
            case "blocked": kit.Blocks.PowerUpBlocks.SetPowerUpsBlocked(true, GameCooldowns.GetBlockReason(PowerUpConstants.Shuffle)); break;
            case "reminder block": kit.Blocks.PowerUpReminderBlock.Block("level_type_tutorial_shown"); break;
            case "paused": game.IsPaused = true; break;
        }

        // Twenty steps of 5 seconds go well past the idle time and the cooldown, so a reminder
        // merely delayed would show up.
        for (var i = 0; i < 20; i++) Idle(kit, 5);
        Assert.Empty(Reminders(kit));
    }

    [Fact]
    public void Magic_match_moves_are_not_player_activity_but_taps_are()
    {
        using var kit = new PowerUpKit();
        kit.Settings.PowerUpCtaConfig = Cta(magicMatch: false);
        kit.Settings.EnableFreePowerUps = true;
        var game = DealFiveInHand(kit);
        kit.Harness.Stopwatches.Advance(2);
        var idle = kit.Input.TimeSinceLastInteraction;
        kit.Presenter.Settle();
        Assert.True(kit.MagicMatch.Use()); // a tap of a power-up counts
        // The idle time had reached at least 2 seconds; a smaller value shows that using the
        // power-up restarted it.
        Assert.True(kit.Input.TimeSinceLastInteraction < idle);
        kit.Settle();

        Idle(kit, 3.1);
        Assert.Equal(["reminder powerup_shuffle"], Reminders(kit));
        Assert.Equal(PowerUpConstants.Shuffle, kit.Reminders.RelevantRemindedPowerUp);
        kit.Presenter.Tap(game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).First().Position);
        // A tile tap withdraws the current reminder as well as restarting the idle time.
        Assert.Null(kit.Reminders.RelevantRemindedPowerUp);
        Assert.True(kit.Input.TimeSinceLastInteraction < 0.01f);
    }
}
