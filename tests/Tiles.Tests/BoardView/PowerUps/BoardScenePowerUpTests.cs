/*
 * Plays the whole board scene on a headless host and taps its power-up buttons, revive button and
 * tiles as a player would. BoardKit supplies the scene, the fake ads and the settling; the helpers
 * here find the button row, a power-up's view and its badge. A rewarded video stays open until the
 * test calls EndRewarded, so the state before and after the reward can be checked separately.
 * Tests settle the board before tapping and again before they read where the views have landed.
 */
using Platform;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.BoardView.PowerUps;

/// <summary>The power-up row and the revive offer of the board scene, tapped through the pointer.</summary>
public class BoardScenePowerUpTests
{
    /// <summary>
    /// The search includes inactive objects, so the row is found even while it is hidden, and it
    /// goes through the root objects until one holds the component.
    /// </summary>
    private static BoardScenePowerUps Row(BoardKit kit) =>
        kit.Host.Scenes.ActiveScene.GetRootGameObjects().Select(r => r.GetComponentInChildren<BoardScenePowerUps>(true)).First(c => c is not null)!;

    /// <summary>
    /// Single makes a missing or doubled button fail here, before any assertion about it.
    /// </summary>
    private static PowerUpView View(BoardKit kit, string id) => Row(kit).Views.Single(v => v.PowerUp!.Type == id);

    private static PowerupStatusBadgeStates Badge(BoardKit kit, string id) => View(kit, id).Badge!.State;

    /// <summary>
    /// For tests that read the badges, which need the second to pass. The revive tests set the flag
    /// themselves and run a frame or two, because that button follows it sooner.
    /// </summary>
    private static void Ready(BoardKit kit)
    {
        kit.RewardedAds.HasCachedRewardedVideo = true;
        // A loading state is looked at again once a second.
        kit.Host.Advance(TimeSpan.FromSeconds(1.05));
    }

    [Fact]
    public void The_buttons_buy_and_use_the_power_ups_and_the_badges_follow()
    {
        using var kit = new BoardKit();
        kit.Settle();
        Assert.Equal(3, Row(kit).Views.Count);
        Assert.All(Row(kit).Views, v => Assert.Contains(v.Badge!.State, new[] { PowerupStatusBadgeStates.AdLoading, PowerupStatusBadgeStates.AdNoNetwork }));
        Ready(kit);
        Assert.Equal(PowerupStatusBadgeStates.AdReady, Badge(kit, PowerUpConstants.Undo));

        // Count 0: the tap offers a video; watched to the end it pays, closed early it does not.
        kit.Host.Tap(View(kit, PowerUpConstants.Shuffle).GameObject);
        Assert.Equal(["power_up_for_ad_no_confirmation"], kit.RewardedAds.Placements);
        kit.EndRewarded(watched: false);
        Assert.Equal(PowerupStatusBadgeStates.AdReady, Badge(kit, PowerUpConstants.Shuffle));
        kit.Host.Tap(View(kit, PowerUpConstants.Undo).GameObject);
        kit.EndRewarded(watched: true);
        var undo = View(kit, PowerUpConstants.Undo);
        Assert.Equal(PowerupStatusBadgeStates.Counter, undo.Badge!.State);
        // The amount is the PowerUpForAdCount of 2 that BoardKit sets, not the fake settings'
        // default of 3.
        Assert.Equal("2", undo.Badge.CounterText!.Text);
        Assert.True(undo.Badge.CounterRoot!.LocalScale.X < 0.5f); // a power-up just received pops in

        // With a count the tap uses it: the last tile goes back to its place.
        var tile = kit.FreeTiles()[0];
        kit.Tap(tile);
        kit.Settle();
        kit.Host.Tap(undo.GameObject);
        // The model puts the tile back within the tap itself. Its view is still on the way, so the
        // checks on the view wait for the Settle below.
        Assert.Equal(TileStates.OnBoard, tile.State);
        Assert.Equal("1", undo.Badge.CounterText.Text);
        Assert.True(undo.Badge.CounterRoot.LocalScale.X > 0.5f);
        kit.Settle();
        Assert.Same(tile, kit.Game.Board[tile.Position]);
        Assert.True(kit.Presenter.TileViews[tile.Position].IsViewInHand == false);
    }

    [Fact]
    public void Taps_do_nothing_while_a_shuffle_runs()
    {
        using var kit = new BoardKit();
        kit.Settle();
        // Added straight to the inventory so that the tap uses the shuffle instead of offering a
        // video; the count then falls from 1 to 0.
        kit.Container.Resolve<Inventory>().Add(PowerUpConstants.Shuffle, 1);
        // The sorted icons serve as a fingerprint: a shuffle may move icons between tiles but must
        // neither lose nor add one.
        var before = kit.Game.Board.Select(t => t.TileIcon).Order().ToList();

        Assert.Empty(kit.Game.Hand.Tiles);
        kit.Host.Tap(View(kit, PowerUpConstants.Shuffle).GameObject);
        Assert.Empty(kit.Game.Hand.Tiles);
        Assert.Equal(0, kit.Container.Resolve<PowerUpShuffle>().Count);
        Assert.True(kit.Container.Resolve<PowerUpShuffle>().IsShuffling);
        kit.Host.Advance(TimeSpan.FromSeconds(0.4)); // the tiles are still flying
        // The tile is free by the rules of the board, so it is the block on all tiles that keeps
        // the tap from moving it to the hand.
        var free = kit.FreeTiles()[0];
        kit.Tap(free);
        Assert.Empty(kit.Game.Hand.Tiles);
        Assert.True(kit.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);

        kit.Settle();
        Assert.False(kit.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
        Assert.All(kit.Container.Resolve<PowerUpsContainer>().PowerUps, p => Assert.False(p.IsBlocked));
        Assert.Equal(before, kit.Game.Board.Select(t => t.TileIcon).Order().ToList());
        kit.Tap(kit.FreeTiles()[0]);
        Assert.Single(kit.Game.Hand.Tiles);
    }

    [Fact]
    public void A_revivable_loss_is_revived_from_the_result_card_once_its_video_is_watched()
    {
        using var kit = new BoardKit();
        kit.Settle();
        // One tile from each of two icon groups, so the two cannot count towards the same match
        // and both stay in the hand.
        foreach (var t in kit.FreeTiles().GroupBy(t => t.TileIcon).Select(g => g.First()).Take(2).ToList())
        {
            kit.Tap(t);
            kit.Settle();
        }

        Assert.Equal(2, kit.Game.Hand.Tiles.Count);
        kit.Game.ForceLoseGame();
        kit.Host.Frames(2);
        var revive = Row(kit).ReviveButton!;
        Assert.True(revive.GameObject.ActiveInHierarchy);
        var adButton = revive.GetComponent<AdRewardButton>()!;
        // With no video cached the button is shown but cannot be pressed, and it polls until one
        // arrives; polling must stop once it has.
        Assert.False(revive.Interactable);
        Assert.True(adButton.IsPolling);
        kit.RewardedAds.HasCachedRewardedVideo = true;
        kit.Host.Frames(1);
        Assert.True(revive.Interactable); // the frame the ad manager reports a video
        Assert.False(adButton.IsPolling);

        kit.Host.Tap(revive.GameObject);
        Assert.Equal(["game_lost_to_revived"], kit.RewardedAds.Placements);
        Assert.Equal(GameStates.LossRevivable, kit.Game.State);
        // The video reports its end twice; the second report must leave the game revived and not
        // disturb the revive already running.
        kit.EndRewarded(watched: true, twice: true);
        Assert.Equal(GameStates.Revived, kit.Game.State);
        Assert.False(kit.Game.IsInputEnabled);
        Assert.False(revive.GameObject.ActiveInHierarchy);

        // Input stays off while the revive moves tiles, so its return marks the end of the revive.
        // The views may land later, hence the extra second below.
        kit.Host.RunUntil(() => kit.Game.IsInputEnabled, TimeSpan.FromSeconds(5), "the revive to end");
        Assert.Empty(kit.Game.Hand.Tiles);
        kit.Host.Advance(TimeSpan.FromSeconds(1));
        // Every view the revive moved has landed: none is left counted as in flight.
        Assert.Empty(kit.Presenter.TransitioningTileViews);
        kit.Settle();
        Assert.All(kit.Container.Resolve<PowerUpsContainer>().PowerUps, p => Assert.False(p.IsBlocked));
        kit.Tap(kit.FreeTiles()[0]);
        Assert.Single(kit.Game.Hand.Tiles);
    }

    [Fact]
    public void A_revive_from_a_full_hand_leaves_every_view_landed_and_the_board_playable()
    {
        using var kit = new BoardKit(playLevel: 128);
        kit.Settle();
        // Fill the hand without completing a match until the play is lost with a revive left.
        while (kit.Game.State == GameStates.Incomplete)
        {
            var inHand = kit.Game.Hand.Tiles.GroupBy(t => t.TileIcon).ToDictionary(g => g.Key, g => g.Count());
            // Prefers a free tile whose icon is in the hand fewer than two times, since a third
            // would complete a match and empty slots. If there is none it takes the first free
            // tile, so the loop still advances.
            var next = kit.FreeTiles().FirstOrDefault(t => inHand.GetValueOrDefault(t.TileIcon) < 2) ?? kit.FreeTiles()[0];
            kit.Tap(next);
            kit.Settle();
        }

        Assert.Equal(GameStates.LossRevivable, kit.Game.State);
        kit.RewardedAds.HasCachedRewardedVideo = true;
        kit.Host.Frames(2);
        kit.Host.Tap(Row(kit).ReviveButton!.GameObject);
        kit.EndRewarded(watched: true);
        kit.Host.RunUntil(() => kit.Game.IsInputEnabled, TimeSpan.FromSeconds(10), "the revive to end");
        kit.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(kit.Presenter.TransitioningTileViews);
        Assert.Empty(kit.Presenter.RearrangingTileViews);
        // A revive takes back a part of a full hand and leaves four tiles; the two-tile hand of
        // the test above is emptied.
        Assert.Equal(4, kit.Game.Hand.Tiles.Count);
        kit.Settle();
        var before = kit.Game.Hand.Tiles.Count;
        kit.Tap(kit.FreeTiles()[0]);
        kit.Settle();
        // The size is compared for a change, not for one more: the tapped tile may complete a
        // match, which takes the hand from 4 to 2 instead of to 5.
        Assert.NotEqual(before, kit.Game.Hand.Tiles.Count);
    }

    [Fact]
    public void An_idle_player_sees_the_reminder_on_the_button()
    {
        using var kit = new BoardKit();
        kit.PowerUpSettings.PowerUpCtaConfig = new PowerUpCtaConfig
        {
            Shuffle = new PowerUpCtaConfig.ShuffleCtaConfig { Enabled = true, NoInputDuration = 3 },
            Cooldown = 30,
        };
        kit.Settle();
        var shuffle = View(kit, PowerUpConstants.Shuffle);
        // Taken after settling, so reminders played while the board was being dealt do not count.
        var played = shuffle.RemindersPlayed;
        // Four seconds pass the 3 without input once, and the cooldown of 30 keeps a second
        // reminder out of the rest of the test.
        kit.Host.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(played + 1, shuffle.RemindersPlayed);
        Assert.Equal(0, View(kit, PowerUpConstants.Undo).RemindersPlayed);

        // The button attracts attention for its duration (1.5 s) after the last reminder, a reminder during it extending it.
        // Reminders are asked for on the main thread, as the reminders' tick asks.
        void Remind() => kit.Host.Start(() =>
        {
            shuffle.PowerUp!.RequestReminder();
            return Task.CompletedTask;
        });
        Assert.False(shuffle.IsAttractingAttention);
        Remind();
        kit.Host.Advance(TimeSpan.FromSeconds(1.4));
        Assert.True(shuffle.IsAttractingAttention);
        kit.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(shuffle.IsAttractingAttention);
        Remind();
        // Reminders at 0 s and 1 s: the first alone would end at 1.5 s, the second moves the end
        // to 2.5 s. So the button still attracts at 2 s and has stopped at 2.6 s.
        kit.Host.Advance(TimeSpan.FromSeconds(1));
        Remind();
        kit.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(shuffle.IsAttractingAttention);
        kit.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.False(shuffle.IsAttractingAttention);
        // One reminder from the idle time and three asked for by Remind.
        Assert.Equal(played + 4, shuffle.RemindersPlayed);
    }
}
