/*
 * Plays real games on a BoardKit and checks that the presenter's views, events and input blocks
 * keep step with the game model. Tests change the model by screen taps or by direct calls such as
 * MoveToHand, then run frames with Settle, RunUntil or Advance until the animations have caught
 * up. The model changes at once while the views follow over later frames, so many asserts sit on
 * purpose between a move and the next Settle. Deals are random, so tests that need a won level
 * deal again until one is won.
 */
using Platform;
using Platform.Animation;
using Platform.Testing;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.BoardView;

public class TileGamePresenterTests
{
    /// <summary>
    /// Covers both ways the advert can end: held open until CloseAds, or throwing when it is asked
    /// for. In either case the blocks must go and the finish must be reported once, so a failing
    /// advert cannot leave the board locked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_deal_blocks_input_until_the_post_deal_ad_ends_then_opens_it_once(bool adThrows)
    {
        using var kit = new BoardKit(holdAds: !adThrows, throwAds: adThrows);
        var reason = TileGamePresenter.TilesAnimationInProgress;
        // Checked before any frame runs: the deal has to block the tiles from the start, and no
        // advert has been asked for yet.
        Assert.All(kit.Game.Board, t => Assert.Contains(reason, t.BlockReasons));
        Assert.True(kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);
        Assert.Empty(kit.Ads.Placements);

        kit.Host.RunUntil(() => kit.Ads.Placements.Count == 1, TimeSpan.FromSeconds(5));
        Assert.Equal("game_post_deal", kit.Ads.Placements[0]);
        if (!adThrows)
        {
            // Frames pass while the advert is still open, to show that its end, and not time,
            // lifts the blocks.
            kit.Host.Frames(10);
            Assert.Equal(0, kit.PostDealAdFinished);
            Assert.All(kit.Game.Board, t => Assert.Contains(reason, t.BlockReasons));
            kit.CloseAds();
        }

        kit.Host.Frames(3);
        Assert.Equal(1, kit.PostDealAdFinished);
        Assert.All(kit.Game.Board, t => Assert.DoesNotContain(reason, t.BlockReasons));
        Assert.False(kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked);
        Assert.All(kit.Game.Board, t => Near(Camera(kit, t), kit.ViewOf(t).Transform.Position));
        if (adThrows) Assert.True(kit.Host.Log.Contains("post-deal flow failed"));
        // Another sixty frames would reveal a second report of the same finish.
        kit.Host.Frames(60);
        Assert.Equal(1, kit.PostDealAdFinished);
    }

    /// <summary>
    /// Views reach their places through animation, so positions are compared with a tolerance of
    /// 0.01 instead of exactly.
    /// </summary>
    private static void Near(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the world position where the view of a tile should rest, worked out from the tile's
    /// board position and not from the view.
    /// </summary>
    private static System.Numerics.Vector3 Camera(BoardKit kit, Tile t) =>
        kit.Container.Resolve<ITileWorldPositionsProvider>().GetWorldPosition(t.Position);

    [Fact]
    public void A_tutorial_deal_places_the_tiles_at_once_and_hands_over_after_a_second_and_a_half_without_an_ad()
    {
        using var kit = new BoardKit();
        kit.Settle();
        kit.Play(BoardScene.BuiltInRecord(1), 1, tutorial: true);
        Assert.All(kit.Game.Board, t => Near(Camera(kit, t), kit.ViewOf(t).Transform.Position));
        // The first, ordinary deal has already run its own flow, so both counts are taken as
        // baselines and compared by difference.
        var asked = kit.Ads.Placements.Count;
        var finished = kit.PostDealAdFinished;
        kit.Host.Advance(TimeSpan.FromSeconds(1.4));
        Assert.Equal(finished, kit.PostDealAdFinished);
        Assert.Contains(TileGamePresenter.TilesAnimationInProgress, kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        // 1.4 and 0.2 seconds make 1.6, so the hand-over has to fall between 1.4 and 1.6 seconds
        // after the deal.
        kit.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(finished + 1, kit.PostDealAdFinished);
        Assert.DoesNotContain(TileGamePresenter.TilesAnimationInProgress, kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Reasons);
        // A tutorial, the first or one asked for again from the settings, is played without an advert.
        Assert.Equal(asked, kit.Ads.Placements.Count);
    }

    [Fact]
    public void A_board_cleared_by_its_last_match_stays_in_sight_for_a_beat_before_the_game_is_won()
    {
        using var kit = new BoardKit();
        // Tries up to forty deals and stops at the first victory. A lost deal goes round again,
        // and the assert after the loop fails if none was won.
        for (var attempt = 0; attempt < 40 && !kit.Results.Contains(GameCompletionResult.Victory); attempt++)
        {
            if (attempt > 0) kit.Play(BoardScene.BuiltInRecord(1), 1);
            kit.Settle();
            kit.Results.Clear();
            var taps = 0;
            while (!kit.Game.IsFinished && GreedyPlayer.NextTap(kit.Game) is { } tile && taps++ < 200)
            {
                kit.Tap(tile);
                // Settling after every second tap lets two moves overlap. It is skipped once the
                // game is finished, since settling then would run past the moment this test wants
                // to see.
                if (taps % 2 == 0 && !kit.Game.IsFinished) kit.Settle();
            }
            // The last set may still lie in the hand at this point, so up to three tiles there do
            // not count as a loss.
            if (kit.Game.Board.Any() || kit.Game.Hand.Tiles.Count > 3) continue; // lost this deal: deal again

            // The last match plays out: once its views are gone the board is empty, and the game is not won yet.
            kit.Host.RunUntil(() => kit.Presenter.TileViews.Count == 0, TimeSpan.FromSeconds(10), "the last match's views gone");
            Assert.Empty(kit.Results);
            Assert.Equal(GameStates.Incomplete, kit.Game.State);
            kit.Host.Advance(TimeSpan.FromSeconds(TileGamePresenter.ClearedBoardBeatSeconds * 0.8));
            Assert.Empty(kit.Results);
            // 0.8 and 0.4 of the beat make 1.2, so the victory must arrive between 0.8 and 1.2
            // beats after the last views are gone.
            kit.Host.Advance(TimeSpan.FromSeconds(TileGamePresenter.ClearedBoardBeatSeconds * 0.4));
            Assert.Equal([GameCompletionResult.Victory], kit.Results);
        }
        Assert.Equal([GameCompletionResult.Victory], kit.Results);
    }

    [Fact]
    public void A_whole_level_played_by_taps_reports_every_animation_once_and_wins_once()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var arrived = new Dictionary<Tile, int>();
        var matched = new Dictionary<Tile, int>();
        // Counted per tile, so that one tile reporting twice and another not at all cannot cancel
        // out in a total.
        kit.Events.TileAnimationCompleteMoveToHand += t => arrived[t] = arrived.GetValueOrDefault(t) + 1;
        kit.Events.TileAnimationCompletedMatch += t => matched[t] = matched.GetValueOrDefault(t) + 1;
        // The deal is random: the simple player wins most deals of the sample; a lost deal is dealt again.
        int start = 0, taps = 0;
        for (var attempt = 0; attempt < 40 && !kit.Results.Contains(GameCompletionResult.Victory); attempt++)
        {
            if (attempt > 0) kit.Play(BoardScene.BuiltInRecord(1), 1);
            kit.Settle();
            kit.Results.Clear();
            // Everything is cleared for each attempt, so the asserts after the loop see only the
            // deal that was won.
            arrived.Clear();
            matched.Clear();
            kit.Haptics.Clear();
            start = kit.Game.TilesCountStart;
            taps = 0;
            while (!kit.Game.IsFinished && GreedyPlayer.NextTap(kit.Game) is { } tile && taps < 200)
            {
                var view = (TileViewClassic)kit.ViewOf(tile);
                // Built before the tap, so that a failure shows the collider and block reasons the
                // tap met and not those it left behind.
                var why = $"{tile} at {kit.ScreenOf(tile)} collider {view.IsColliderActive} blocks {string.Join(",", tile.BlockReasons)}";
                kit.Tap(tile);
                Assert.True(tile.State != TileStates.OnBoard, why);
                taps++;
                if (taps % 2 == 0) kit.Settle();
            }

            kit.Settle();
            // A lost deal must also report exactly one result.
            Assert.Single(kit.Results);
        }

        Assert.Equal([GameCompletionResult.Victory], kit.Results);
        // In a won level each tile is tapped once, so taps, arrivals and matches all equal the
        // starting count. With 30 tiles that means 30 tap haptics and 30 / 3 = 10 match haptics.
        Assert.Equal(start, taps);
        Assert.Equal(start, arrived.Count);
        Assert.All(arrived.Values, n => Assert.Equal(1, n));
        Assert.Equal(start, matched.Count);
        Assert.All(matched.Values, n => Assert.Equal(1, n));
        Assert.Equal(start / 3, kit.Haptics.Triggered.Count(p => p == TileGamePresenter.HapticTileMatch));
        Assert.Equal(start, kit.Haptics.Triggered.Count(p => p == TileGamePresenter.HapticTileTap));
        Assert.Empty(kit.Presenter.TileViews);
        Assert.All(kit.Presenter.TileViewCountsPerTileType.Values, n => Assert.Equal(0, n));
        // Every view has gone back to its pool. One still active here would have been left behind
        // by a match.
        Assert.All(kit.Container.ResolveAll<TileViewPool>(), p => Assert.Equal(0, p.NumActive));
        Assert.Empty(kit.Host.Log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_full_hand_loses_once_and_the_hand_pulses_only_at_five_and_six()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var pulsing = new List<bool>();
        for (var n = 0; n < 7; n++)
        {
            // Choosing an icon the hand does not hold yet keeps any set from forming, so seven
            // moves fill the hand. Ignoring the tiles above allows covered tiles to be chosen too.
            var handIcons = kit.Game.Hand.Tiles.Select(t => t.TileIcon).ToHashSet();
            var tile = kit.Game.Board.IterateFromTopToBottom(t => !handIcons.Contains(t.TileIcon)).First();
            kit.Game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: true, moveImmediate: false);
            Assert.False(kit.Hand.IsPulsing); // never while a view is moving
            kit.Settle();
            pulsing.Add(kit.Hand.IsPulsing);
        }

        // Entry n belongs to a hand of n + 1 tiles: the pulse is on at five and six, and off at
        // seven, where the game is lost.
        Assert.Equal([false, false, false, false, true, true, false], pulsing);
        Assert.Equal([GameCompletionResult.LossRevivable], kit.Results);
        Assert.Equal(7, kit.Presenter.TileViewsInHand.Count);
    }

    [Fact]
    public void A_tile_joins_its_twins_and_only_the_views_after_it_slide()
    {
        using var kit = new BoardKit();
        kit.Settle();
        // Needs four icons with at least two tiles each. The groups are fixed here, so Take still
        // finds the same tiles after they have left the board.
        var byIcon = kit.Game.Board.GroupBy(t => t.TileIcon).Where(g => g.Count() >= 2).Take(4).ToList();
        Tile Take(int group, int index) => byIcon[group].ElementAt(index);
        void Move(Tile t) => kit.Game.MoveToHand(t, ignoreTilesAbove: true, clickedByPlayer: true, moveImmediate: false);
        Move(Take(0, 0));
        Move(Take(1, 0));
        Move(Take(2, 0));
        kit.Settle();
        var b = kit.ViewOf(Take(1, 0));
        var c = kit.ViewOf(Take(2, 0));
        var a = kit.ViewOf(Take(0, 0));

        Move(Take(0, 1));
        // The second tile of the first icon goes in right behind its twin, which moves b and c
        // along by one slot. The order of the views changes in the call itself, before any frame
        // runs.
        Assert.Equal([a, kit.ViewOf(Take(0, 1)), b, c], kit.Presenter.TileViewsInHand);
        Assert.Equal([b, c], kit.Presenter.RearrangingTileViews);
        kit.Settle();

        // An icon new to the hand goes to the end, so no other view has to make room.
        Move(Take(3, 0));
        Assert.Equal(kit.ViewOf(Take(3, 0)), kit.Presenter.TileViewsInHand[^1]);
        Assert.Empty(kit.Presenter.RearrangingTileViews);
        kit.Settle();
        // Five tiles were moved, and each must rest exactly on its slot, from 0 to 4 in hand
        // order.
        var slots = Enumerable.Range(0, 5).Select(kit.Hand.GetSlotPosition).ToArray();
        Assert.Equal(slots, kit.Presenter.TileViewsInHand.Select(v => v.Transform.Position).ToArray());
    }

    [Fact]
    public void A_matched_set_waits_for_its_last_flight_and_sets_of_one_icon_start_together()
    {
        using var kit = new BoardKit();
        kit.Settle();
        // Six tiles of one icon are needed to make two sets. First throws if the deal has no such
        // icon.
        var group = kit.Game.Board.GroupBy(t => t.TileIcon).First(g => g.Count() >= 6).ToList();
        void Move(Tile t) => kit.Game.MoveToHand(t, ignoreTilesAbove: true, clickedByPlayer: true, moveImmediate: false);
        Move(group[0]);
        Move(group[1]);
        kit.Settle();
        Move(group[2]);
        // The set is complete in the model as soon as the third tile moves, but its match only
        // waits in the queue: three frames later that tile is still flying and nothing has
        // started.
        Assert.Equal(1, kit.Presenter.QueuedMatchSets);
        kit.Host.Frames(3);
        Assert.Equal(0, kit.MatchesStarted);
        kit.Settle();
        Assert.Equal(1, kit.MatchesStarted);

        // Two sets of the same icon complete at the same arrival when every tile flies at once: both start in that call.
        for (var i = 3; i < 6; i++) Move(group[i]);
        // One set is queued, made of tiles 3 to 5; the first set was matched and settled before.
        Assert.Equal(1, kit.Presenter.QueuedMatchSets);
        kit.Settle();
        Assert.Equal(2, kit.MatchesStarted);
        Assert.Empty(kit.Presenter.TileViewsInHand);
    }

    [Fact]
    public void A_tile_put_into_the_hand_at_once_completes_its_set_without_waiting()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var group = kit.Game.Board.GroupBy(t => t.TileIcon).First(g => g.Count() >= 3).ToList();
        // Without a flight there is nothing to wait for, so the match starts inside the third
        // call. The asserts below run before any frame does.
        foreach (var tile in group.Take(3)) kit.Game.MoveToHand(tile, ignoreTilesAbove: true, clickedByPlayer: true, moveImmediate: true);
        Assert.Equal(0, kit.Presenter.QueuedMatchSets);
        Assert.Equal(1, kit.MatchesStarted);
        kit.Settle();
        Assert.Empty(kit.Presenter.TileViewsInHand);
        Assert.All(group.Take(3), t => Assert.Equal(TileStates.Matched, t.State));
    }

    [Fact]
    public void An_undo_during_the_flight_reports_no_arrival_and_keeps_one_entry_per_view()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var arrivals = 0;
        var backOnBoard = 0;
        kit.Events.TileAnimationCompleteMoveToHand += _ => arrivals++;
        kit.Events.TileAnimationCompleteMoveToBoard += _ => backOnBoard++;
        var tile = kit.FreeTiles()[0];
        var view = kit.ViewOf(tile);
        kit.Tap(tile);
        // As the undo power-up does it: the last hand tile goes back to the board while it still flies.
        Assert.Same(tile, kit.Game.Hand.RemoveLastTile());
        kit.Game.Board.AddTile(tile);
        // The view turned round in mid-flight must be listed once, not once for each direction.
        Assert.Single(kit.Presenter.TransitioningTileViews, view);
        kit.Settle();
        Assert.Equal(0, arrivals);
        Assert.Equal(1, backOnBoard);
        Assert.False(view.IsViewInHand);
        Assert.Empty(kit.Presenter.TileViewsInHand);
        Near(Camera(kit, tile), view.Transform.Position);

        // The same once the flight landed but its landing has not ended.
        kit.Tap(tile);
        // Runs until the animator has entered its move-to-hand state, so this undo interrupts a
        // later stage than the first one did. Arrivals must stay at 0 through both, while the
        // returns go from 1 to 2.
        kit.Host.RunUntil(() => view.GetComponent<TileViewBodyAnimator>()!.Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash == TileAnimationHashes.MoveToHandStateHash, TimeSpan.FromSeconds(2));
        Assert.Same(tile, kit.Game.Hand.RemoveLastTile());
        kit.Game.Board.AddTile(tile);
        kit.Settle();
        Assert.Equal(0, arrivals);
        Assert.Equal(2, backOnBoard);
        Assert.False(view.IsViewInHand);
    }

    [Fact]
    public void A_shuffle_replaces_only_the_board_views_and_reports_each_once()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var inHand = kit.FreeTiles()[0];
        kit.Tap(inHand);
        kit.Settle();
        var handView = kit.ViewOf(inHand);
        var shuffled = new List<Tile>();
        kit.Events.TileAnimationCompleteShuffle += shuffled.Add;
        kit.Session.Shuffle();
        // Checked straight after the call: the hand tile keeps the very same view object.
        Assert.Same(handView, kit.ViewOf(inHand));
        Assert.True(handView.IsViewInHand);
        kit.Settle();
        var board = kit.Game.Board.ToList();
        // Equal counts rule out a tile reported twice, and equal sets rule out one left out or one
        // from the hand.
        Assert.Equal(board.Count, shuffled.Count);
        Assert.Equal(board.ToHashSet(), shuffled.ToHashSet());
        Assert.All(board, t => Near(Camera(kit, t), kit.ViewOf(t).Transform.Position));
        // The board's tiles plus the one in the hand: a higher count would mean replaced views
        // were still registered.
        Assert.Equal(kit.Game.Board.TilesCount + 1, kit.Presenter.TileViews.Count);
    }

    [Fact]
    public void Teleporting_tiles_hop_to_their_new_places_and_report_once_each()
    {
        using var kit = new BoardKit(playLevel: LevelGenerator.ChapterDesigner.FirstTeleporting);
        kit.Settle();
        Assert.Equal(LevelType.TeleportingTiles, kit.Game.LevelType);
        var hops = 0;
        kit.Events.TileAnimationCompleteTeleporting += () => hops++;
        var teleporting = 0;
        // Adds up the teleporting tiles on the board at the moment of each teleport. This is the
        // number of hops expected, since the completion event carries no tile.
        kit.Events.BoardTeleporting += g => teleporting += g.Board.Count(t => t.TileType == TileType.Teleporting);
        // Stops after the first tap that causes a teleport. Settling after each tap lets the hops
        // finish before they are counted.
        for (var i = 0; i < 12 && teleporting == 0 && GreedyPlayer.NextTap(kit.Game) is { } tile; i++)
        {
            kit.Tap(tile);
            kit.Settle();
        }

        // Without this check, a game in which nothing teleported would pass with 0 equal to 0.
        Assert.True(teleporting > 0, "no teleport happened in twelve taps");
        Assert.Equal(teleporting, hops);
        Assert.All(kit.Game.Board, t => Near(Camera(kit, t), kit.ViewOf(t).Transform.Position));
    }

    [Fact]
    public void A_released_press_is_always_handled_and_a_blocked_tile_ignores_new_presses()
    {
        using var kit = new BoardKit();
        kit.Settle();
        var free = kit.FreeTiles();
        var (pressed, other) = (free[0], free[1]);
        var changes = new List<(Tile, bool)>();
        kit.Events.TilePointerDownChanged += (t, down) => changes.Add((t, down));
        kit.Host.PointerDown(kit.ScreenOf(pressed));
        // While one tile is held, the others are blocked, so two tiles cannot be pressed together.
        Assert.Contains(Game.BlockReasonTileSelected, other.BlockReasons);
        // Something blocks the pressed tile meanwhile: the release still goes through.
        pressed.Block("power_up_running");
        kit.Host.PointerUp(kit.ScreenOf(pressed));
        Assert.Equal([(pressed, true), (pressed, false)], changes);
        Assert.DoesNotContain(Game.BlockReasonTileSelected, other.BlockReasons);
        // The release was reported, but the block kept the tile from moving to the hand.
        Assert.Equal(TileStates.OnBoard, pressed.State);

        kit.Tap(pressed);
        // Still the two changes from before: the tap on the blocked tile raised neither a press
        // nor a release.
        Assert.Equal(2, changes.Count);
        Assert.Equal(TileStates.OnBoard, pressed.State);

        // Leaving the app while a tile is held releases it.
        kit.Host.PointerDown(kit.ScreenOf(other));
        kit.Host.Focus(false);
        Assert.Equal((other, false), changes[^1]);
        kit.Host.Focus(true);
    }

    [Fact]
    public void A_missing_pool_is_reported_when_the_scene_is_built()
    {
        using var log = Log.Capture();
        // Only one pool is supplied, so the check returns false and logs an error for the types
        // without one. Spawning such a type later gives null and a message, not an exception.
        var provider = new TileViewProvider([new TileViewPool(TileType.ClassicTile)]);
        Assert.False(TileGamePresenter.CheckPools(provider));
        Assert.True(log.Contains(LogLevel.Error, "pool for tile type g;"));
        Assert.True(log.Contains(LogLevel.Error, "pool for tile type j;"));
        Assert.Null(provider.Spawn(new Tile(default, 0, TileType.Match4, TileSize.Normal)));
        Assert.Contains("Can't spawn tile view because there is no pool for tile type g", log.Messages);
    }
}
