/*
 * Puts a power-up's use through a PowerUpKit: each test deals a small board, sets the stock or a
 * gate, calls Use, and reads the outcome from the kit's recorders and the game's PowerUpsUsed. Use
 * returns true when the power-up acted; a refused use may still leave a click in the journal, so
 * the return value and the records are checked apart. The recorders pile up over a test, which
 * makes the order of calls matter to the exact lists expected. A second use needs a Settle first,
 * because the first one's animation holds a block.
 */
using Platform;
using Xunit;
using static Tiles.Tests.BoardView.PowerUps.PowerUpKit;

namespace Tiles.Tests.BoardView.PowerUps;

public class PowerUpUseTests
{
    // Two free A tiles and one B in the hand-to-be; enough for an undo and a shuffle.
    private static IGame DealWithOneTileInHand(PowerUpKit kit) =>
        kit.Start([T(1, 0, 0), T(1, 2, 0), T(2, 4, 0), T(3, 6, 0)], [T(4, 8, 0)]);

    /// <summary>
    /// Starts from a stock of two so that the same undo can be paid for twice and the second use
    /// can be told from the first.
    /// </summary>
    [Fact]
    public void A_paid_use_takes_one_counts_it_and_logs_the_first_use_only_once()
    {
        using var kit = new PowerUpKit();
        var game = DealWithOneTileInHand(kit);
        kit.Inventory.Add(PowerUpConstants.Undo, 2);
        var counts = new List<int>();
        kit.Undo.OnCountChanged += counts.Add;

        Assert.True(kit.Undo.Use());
        Assert.Equal(1, kit.Undo.Count);
        Assert.Equal([1], counts);
        Assert.Equal(["clicked powerup_undo", "used powerup_undo"], kit.Journal);
        Assert.Equal(1, game.PowerUpsUsed[PowerUpConstants.Undo]);
        // The usage event carries the count left after the use, 2 - 1 = 1, and the first-use event
        // follows it.
        Assert.Equal(["usage powerup_undo 1", "first First_Undo"], kit.Analytics.Calls);
        Assert.True(kit.Undo.WasUsed.Value);
        Assert.Equal([HapticFeedbackPlacements.Undo], kit.Haptics.Triggered);

        // Settling ends the first undo's block, and the tap puts the returned tile at x = 8 back
        // in the hand, since an undo with an empty hand does nothing.
        kit.Settle();
        kit.Presenter.Tap(new Vector3Int(8, 0, 0));
        // With the earlier calls cleared, the exact list below proves that no second first-use
        // event was logged.
        kit.Analytics.Calls.Clear();
        Assert.True(kit.Undo.Use());
        Assert.Equal(0, kit.Undo.Count);
        Assert.Equal(["usage powerup_undo 0"], kit.Analytics.Calls);
        Assert.Equal(2, game.PowerUpsUsed[PowerUpConstants.Undo]);
    }

    [Fact]
    public void A_use_that_does_nothing_costs_nothing()
    {
        using var kit = new PowerUpKit();
        // No second list is passed to Start, so nothing lies in the hand and there is nothing to
        // undo.
        kit.Start([T(1, 0, 0), T(2, 2, 0)]);
        kit.Inventory.Add(PowerUpConstants.Undo, 1);

        Assert.False(kit.Undo.Use()); // the hand is empty
        Assert.Equal(1, kit.Undo.Count);
        // The click is journaled even though the use then fails; the stock, the analytics and the
        // game's tally stay as they were.
        Assert.Equal(["clicked powerup_undo"], kit.Journal);
        Assert.Empty(kit.Analytics.Calls);
        Assert.Empty(kit.Game.PowerUpsUsed);
    }

    [Theory]
    [InlineData(RewardedVideoState.AdReady, true)]
    [InlineData(RewardedVideoState.AdLoading, false)]
    [InlineData(RewardedVideoState.NoAdNoInternet, false)]
    public void At_count_zero_a_tap_offers_a_video_and_only_a_video_watched_to_the_end_pays_once(RewardedVideoState state, bool haptic)
    {
        // No shuffle is added to the inventory, so its count is zero. The ad state decides only
        // whether the tap gives a haptic; the placement is requested in all three cases.
        using var kit = new PowerUpKit();
        var game = DealWithOneTileInHand(kit);
        kit.RewardedVideoState.State = state;
        var counts = new List<int>();
        kit.Shuffle.OnCountChanged += counts.Add;
        var icons = game.Board.Select(t => (t.Position, t.TileIcon)).ToList();

        Assert.False(kit.Shuffle.Use());
        Assert.Equal(["clicked powerup_shuffle"], kit.Journal);
        Assert.Equal(haptic, kit.Haptics.Triggered.Count == 1);
        Assert.Equal(["power_up_for_ad_no_confirmation"], kit.Ads.Placements);

        // The ad reports its end twice here. A second grant would show as another entry in counts
        // and a doubled stock, so one entry equal to PowerUpForAdCount proves a single payment.
        kit.Ads.End(watched: true, twice: true);
        Assert.Equal(kit.Settings.PowerUpForAdCount, kit.Shuffle.Count);
        Assert.Equal([kit.Settings.PowerUpForAdCount], counts);
        Assert.Equal(["rewarded received", "watched powerup_shuffle 3"], kit.Analytics.Calls);
        Assert.Equal(icons, game.Board.Select(t => (t.Position, t.TileIcon)).ToList()); // bought, not used
        Assert.True(kit.Host.Log.Contains("reported its end twice"));

        // The player taps again to use it.
        Assert.True(kit.Shuffle.Use());
        Assert.Equal(kit.Settings.PowerUpForAdCount - 1, kit.Shuffle.Count);
    }

    [Fact]
    public void A_video_closed_early_or_failing_gives_nothing()
    {
        using var kit = new PowerUpKit();
        DealWithOneTileInHand(kit);
        var outcomes = new List<bool>();

        // Calls the shop directly instead of going through Use, so that the outcome callback can
        // be captured; it must run once, with false.
        kit.Shop.TryBuyPowerUpForAd(PowerUpConstants.MagicMatch, "p", outcomes.Add);
        kit.Ads.End(watched: false);
        Assert.Equal(0, kit.MagicMatch.Count);
        Assert.Equal([false], outcomes);
        Assert.Empty(kit.Analytics.Calls);

        kit.Ads.End(watched: true); // nothing pending any more: no late reward
        Assert.Equal(0, kit.MagicMatch.Count);
    }

    /// <summary>
    /// Each name needs its own case in the switch below: a name without one would leave the tap
    /// ungated, and the refusal expected there would fail.
    /// </summary>
    public static TheoryData<string> Gates => new() { "no game", "revive running", "cooldown", "locked", "tutorial level", "daily challenge off" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_gated_tap_does_nothing_at_all(string gate)
    {
        using var kit = new PowerUpKit();
        var game = DealWithOneTileInHand(kit);
        // One undo in stock and one tile in the hand would let an ungated use succeed, so the gate
        // is the only thing left to refuse it.
        kit.Inventory.Add(PowerUpConstants.Undo, 1);
        switch (gate)
        {
            case "no game": kit.Model.Game = null; break;
            case "revive running": game.ReviveGame(); break;
            // The undo is blocked under the shuffle's reason, which shows that a cooldown started
            // by another power-up stops it too.
            case "cooldown": kit.Undo.Block(GameCooldowns.GetBlockReason(PowerUpConstants.Shuffle)); break;
            case "locked": kit.Undo.IsUnlocked.Value = false; break;
            case "tutorial level": kit.Model.Data.TutorialSource = GameModel.TutorialSourceMap; break;
            case "daily challenge off":
                // The setting is paired with a daily challenge type helper built on the same
                // settings object, as the gate concerns that game type.
                kit.Settings.DailyChallengePowerUpsDisabled = true;
                kit.Model.TypeHelper = new GameTypeHelper(GameType.DailyChallenge, null!, null!, null!, null!, null, new DailyChallengePowerUpHelper(kit.Settings));
                break;
        }

        Assert.False(kit.Undo.Use());
        // Unlike a use that finds the hand empty, a gated tap does not even journal its click.
        Assert.Empty(kit.Journal);
        Assert.Empty(kit.Haptics.Triggered);
        Assert.Empty(kit.Ads.Placements);
        Assert.Equal(1, kit.Undo.Count);
        // Reads the local game, because the "no game" case has set the model's reference to null.
        Assert.Single(game.Hand.Tiles);
        // Comparing with the gate's name demands the log line when there is no game and its
        // absence behind the other gates.
        Assert.Equal(gate == "no game", kit.Host.Log.Contains("It's not possible to use power-up, when game is null."));
    }

    [Fact]
    public void A_finished_game_blocks_every_power_up()
    {
        using var kit = new PowerUpKit();
        var game = kit.Start([T(1, 0, 0), T(1, 2, 0), T(1, 4, 0)]);
        kit.Inventory.Add(PowerUpConstants.Shuffle, 1);
        // Three tiles of one icon make a match, so the third tap empties the board and wins the
        // game.
        foreach (var x in new[] { 0, 2, 4 }) kit.Presenter.Tap(new Vector3Int(x, 0, 0));
        Assert.Equal(GameStates.Victory, game.State);
        Assert.All(kit.Container.PowerUps, p => Assert.True(p.IsBlocked));
        Assert.False(kit.Shuffle.Use());
        Assert.Equal(1, kit.Shuffle.Count);
    }

    [Fact]
    public void Free_mode_and_power_up_tutorials_skip_the_bookkeeping()
    {
        using var kit = new PowerUpKit();
        var game = DealWithOneTileInHand(kit);
        kit.Settings.EnableFreePowerUps = true;
        // The stock is zero, so without free mode this tap would offer a video and return false.
        Assert.True(kit.Undo.Use());
        Assert.Equal(0, kit.Undo.Count);
        Assert.Empty(kit.Ads.Placements);
        Assert.Empty(kit.Analytics.Calls);
        Assert.Empty(game.PowerUpsUsed);
        Assert.False(kit.Undo.WasUsed.Value);

        kit.Settle();
        kit.Settings.EnableFreePowerUps = false;
        kit.Model.IsPowerUpTutorialActive = true;
        kit.Inventory.Add(PowerUpConstants.Shuffle, 2);
        Assert.True(kit.Shuffle.Use());
        // A tutorial use still takes one from the stock, 2 - 1 = 1, where free mode takes none;
        // both leave out the analytics and the game's tally.
        Assert.Equal(1, kit.Shuffle.Count);
        Assert.Contains("used powerup_shuffle", kit.Journal);
        Assert.Empty(kit.Analytics.Calls);
        Assert.Empty(game.PowerUpsUsed);
    }

    [Fact]
    public void Ids_and_lookups_refuse_what_is_not_a_power_up()
    {
        Assert.Equal(PowerUpTypes.MagicMatch, PowerUpConstants.GetEnumValue("powerup_magicmatch"));
        Assert.Equal("powerup_shuffle", PowerUpConstants.GetStringValue(PowerUpTypes.Shuffle));
        Assert.Equal("out_of_powerup_undo", PowerUpConstants.GetOutOfPowerUpsScreenName(PowerUpConstants.Undo));
        Assert.Throws<ArgumentOutOfRangeException>(() => PowerUpConstants.GetEnumValue("item_revive"));
        Assert.Throws<ArgumentOutOfRangeException>(() => PowerUpConstants.GetStringValue((PowerUpTypes)3));

        using var kit = new PowerUpKit();
        // The container answers an unknown id with null and a log line, where the constants'
        // conversions above throw.
        Assert.Null(kit.Container.GetPowerUp("item_revive"));
        Assert.True(kit.Host.Log.Contains("There is no powerUp of type item_revive"));
        Assert.Same(kit.MagicMatch, kit.Container.GetPowerUpByItemId("powerup_magicmatch"));
    }
}
