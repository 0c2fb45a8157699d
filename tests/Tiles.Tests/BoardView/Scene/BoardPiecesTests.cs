/*
 * Checks the pieces around the board by building them in a TestHost, stepping its clock and
 * reading positions, sprites and log entries. BoardPiecesTests covers the hand bar, the scene's
 * opening and closing, the deal, tile body moves and the fitting of background and camera.
 * GameCameraTests covers the canvas-following resizer and the switch between map and game cameras,
 * and BoardSceneLevelTests the choice of a level file. Components get their references before the
 * first frame is stepped, because the tests count what happens from that frame on.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The hand bar, the scene root, the deal's layers, the tile body's moves and the camera fit.</summary>
// The hand bar's sprites are process-wide caches that the shared reset clears: these run apart from the tests that reset it.
[Collection("Global")]
public class BoardPiecesTests
{
    [Fact]
    public void The_hand_bar_keeps_seven_to_all_slots_with_caps_at_both_ends()
    {
        using var host = new TestHost();
        // Eight slots are built but seven are active, so the eighth, at index 7, exists from the
        // start and is only switched on and off.
        var hand = HandViewUI.Create(null, slotCount: 8);
        host.Frames(1);
        var caps = TileArt.HandBar.SlotCap;
        Assert.Equal(7, hand.ActiveSlots);
        Assert.Same(caps, hand.Slots[0].Graphic!.Sprite);
        Assert.Same(caps, hand.Slots[6].Graphic!.Sprite);

        // Seven is also the floor: a removal at seven followed by a request for seven still leaves
        // seven, and the next AddSlot gives eight, not seven.
        hand.RemoveSlot();
        hand.SetSlotCount(7);
        Assert.Equal(7, hand.ActiveSlots);
        hand.AddSlot();
        Assert.Equal(8, hand.ActiveSlots);
        Assert.True(hand.Slots[7].GameObject.ActiveSelf);
        Assert.Same(caps, hand.Slots[7].Graphic!.Sprite);
        // Both ends share one cap sprite, and the right end is that sprite turned by 180 degrees.
        // When the bar grows to eight the cap moves to index 7, and index 6 must go back to the
        // plain slot.
        Assert.Equal(180f, hand.Slots[7].Graphic!.Transform.LocalEulerAngles.Z, 3);
        Assert.Same(TileArt.HandBar.Slot, hand.Slots[6].Graphic!.Sprite);
        // Adding beyond the eight built slots changes nothing.
        hand.AddSlot();
        Assert.Equal(8, hand.ActiveSlots);
        hand.RemoveSlot();
        Assert.Equal(7, hand.ActiveSlots);
        Assert.False(hand.Slots[7].GameObject.ActiveSelf);

        // Requests outside 7 to 8 are clamped to the nearer end: 3 gives 7 and 12 gives 8.
        hand.SetSlotCount(3);
        Assert.Equal(7, hand.ActiveSlots);
        hand.SetSlotCount(12);
        Assert.Equal(8, hand.ActiveSlots);
        // The total covers all the calls so far, so the in-range request for seven and the add and
        // remove calls at the limits must not add a warning of this kind.
        Assert.Equal(2, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("slots asked for", StringComparison.Ordinal)));

        hand.SetSlotCount(7);
        // Positions past the last slot are extrapolated by the step between neighbours. Index 8
        // has no slot at all, yet it lies two steps beyond index 6, so a caller can ask for a
        // place outside the bar.
        var s5 = hand.GetSlotPosition(5);
        var s6 = hand.GetSlotPosition(6);
        Assert.Equal(-hand.ZOffset, s6.Z, 3);
        Assert.Equal(s6 + 2 * (s6 - s5), hand.GetSlotPosition(8));
    }

    [Fact]
    public void The_pulse_and_glow_switch_and_an_inactive_slot_ignores_its_pop()
    {
        using var host = new TestHost();
        var hand = HandViewUI.Create(null, slotCount: 8);
        host.Frames(20);
        hand.StartPulse();
        hand.StartGlow();
        Assert.True(hand.IsPulsing);
        // Glow reaches the seven active slots only; the hidden eighth must stay dark, while
        // stopping is checked on all of them.
        Assert.All(hand.Slots.Take(7), s => Assert.True(s.IsGlowing));
        Assert.False(hand.Slots[7].IsGlowing);
        hand.StopAnimation();
        Assert.False(hand.IsPulsing);
        Assert.All(hand.Slots, s => Assert.False(s.IsGlowing));

        // The trigger is read straight after the call, before a frame could let the animator
        // consume it. Slot 0 gets the same call as a control, showing that the trigger would be
        // set on an active slot.
        hand.Slots[7].StartAnimation(SlotAnimations.On);
        Assert.False(hand.Slots[7].Animator!.IsTriggerSet(Slot.OnHash));
        hand.Slots[0].StartAnimation(SlotAnimations.On);
        Assert.True(hand.Slots[0].Animator!.IsTriggerSet(Slot.OnHash));
        hand.StartWaveAnimation(SlotAnimations.On, 0.1f);
        Assert.True(hand.IsWaveRunning);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(hand.IsWaveRunning);
    }

    [Fact]
    public void The_scene_opens_and_closes_once_and_its_waits_end_with_the_scene()
    {
        using var host = new TestHost();
        var root = new GameObject("MainGame");
        var main = root.AddComponent<MainGame>();
        main.BuildOpenAndClose(Color.Black, 0.2f, 0.2f);
        var veil = main.Veil!;
        host.Frames(1);
        Assert.False(veil.GameObject.ActiveSelf);
        // IsOpen turns true as soon as the opening starts, not when it ends. That is why the
        // second call finds nothing to do and is complete at once, without a frame.
        var open = host.Start(main.StartAnimationOpen);
        Assert.True(main.IsOpen);
        var again = host.Start(main.StartAnimationOpen);
        Assert.True(again.IsCompleted);
        // The veil clears off the board while the scene opens (the first open, from the scene's resting "Idle", ends
        // at its first reading, before the animator has taken the trigger).
        host.Frames(3);
        Assert.True(veil.GameObject.ActiveSelf);
        Assert.InRange(veil.Color.A, 0.05f, 0.95f);
        host.RunUntilComplete(open, TimeSpan.FromSeconds(2));
        // The awaited opening and the veil's disappearance are waited for separately, because the
        // task may end before the veil has cleared.
        host.RunUntil(() => !veil.GameObject.ActiveSelf, TimeSpan.FromSeconds(2), "the veil gone");

        // Closed, the board lies under the whole veil until it opens again.
        host.RunUntilComplete(host.Start(main.StartAnimationClose), TimeSpan.FromSeconds(2));
        host.Frames(1);
        Assert.True(veil.GameObject.ActiveSelf);
        Assert.Equal(1f, veil.Color.A, 3);
        host.RunUntilComplete(host.Start(main.StartAnimationOpen), TimeSpan.FromSeconds(2));
        host.Frames(1);
        Assert.False(veil.GameObject.ActiveSelf);
        // Every clip found what it animates.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);

        // A close whose end state never comes ends when the object is destroyed.
        main.Animator!.Controller = MainGame.BuildController(30f, 30f);
        var close = host.Start(main.StartAnimationClose);
        host.Frames(5);
        Assert.False(close.IsCompleted);
        GameObject.Destroy(root);
        host.RunUntilComplete(close, TimeSpan.FromSeconds(2));
        Assert.False(main.IsOpen);
    }

    /// <summary>
    /// Builds a controller with one layer of count tiles, whose map keys are their targets at x =
    /// 0, 100, 200 and so on, all at y = 0. Every tile starts from y = -1000. With linear
    /// interpolation, no spread and no z offset, a tile's y shows its progress directly: -1000 is
    /// not started, -500 is halfway and 0 is landed.
    /// </summary>
    private static (TileLayerController Controller, List<BaseTileView> Views) Layers(TestHost host, int count, float falloff, bool skip = false)
    {
        var go = new GameObject("Deal");
        var controller = go.AddComponent<TileLayerController>();
        controller.Falloff = falloff;
        controller.SkipAnimation = skip;
        controller.InterpolationCurve = AnimationCurve.Linear(0, 0, 1, 1);
        controller.ZOffsetCurve = AnimationCurve.Constant(0, 1, 0);
        controller.StartPosition = new Vector3(0, -1000, 0);
        controller.Spread = 0;
        var views = new List<BaseTileView>();
        var map = new Dictionary<Vector3, BaseTileView>();
        for (var k = 0; k < count; k++)
        {
            var view = new GameObject("View" + k).AddComponent<TileViewClassic>();
            views.Add(view);
            map[new Vector3(k * 100, 0, 0)] = view;
        }

        // The settings above are all in place before the layer is added, and one frame runs before
        // a test moves the time.
        controller.AddLayer(map);
        host.Frames(1);
        return (controller, views);
    }

    [Fact]
    public void A_layer_flies_its_tiles_in_one_after_another_within_their_windows()
    {
        using var host = new TestHost();
        var (controller, views) = Layers(host, 4, falloff: 0f);
        // Each pair gives a moment of the layer's time and the index of the one tile in flight.
        // With no falloff the windows follow each other, and the samples fit a quarter of the time
        // per tile: 0.6 lies between 0.5 and 0.75, so tiles 0 and 1 have landed, tile 2 is moving
        // and tile 3 still waits.
        foreach (var (time, moving) in new[] { (0.1f, 0), (0.3f, 1), (0.6f, 2), (0.9f, 3) })
        {
            // Setting Time moves the tiles immediately; no frame is stepped before the positions
            // are read.
            controller.Time = time;
            for (var k = 0; k < 4; k++)
            {
                var y = views[k].Transform.Position.Y;
                if (k < moving) Assert.Equal(0f, y, 3);
                else if (k > moving) Assert.Equal(-1000f, y, 3);
                else Assert.InRange(y, -999f, -1f);
            }
        }

        // One view: its window is the whole layer, whatever the falloff.
        var (single, one) = Layers(host, 1, falloff: 0.3f);
        single.Time = 0.5f;
        // Half of the way from -1000 to 0.
        Assert.Equal(-500f, one[0].Transform.Position.Y, 2);
    }

    [Fact]
    public void The_deal_completes_once_can_be_skipped_and_a_cleared_deal_never_completes()
    {
        using var host = new TestHost();
        var (skipped, views) = Layers(host, 3, 0.5f, skip: true);
        var done = 0;
        skipped.AnimationCompleted += () => done++;
        // A skipped deal lands its tiles and reports within the call itself, so a listener has to
        // subscribe before PlayAnimation or it misses the event.
        skipped.PlayAnimation();
        Assert.Equal(1, done);
        Assert.All(views, v => Assert.Equal(0f, v.Transform.Position.Y, 3));

        var (played, _) = Layers(host, 3, 0.5f);
        var completions = 0;
        played.AnimationCompleted += () => completions++;
        played.PlayAnimation();
        // The extra 0.1 seconds puts the clock past the delay and the flight together.
        host.Advance(TimeSpan.FromSeconds(played.InitialAnimationDelay + played.AnimationDuration + 0.1));
        Assert.Equal(1, completions);
        // The second play is cut off by ClearLayers after ten frames. The count must stay at the 1
        // from the first play, so a listener cannot take a cleared deal for a finished one.
        played.PlayAnimation();
        host.Frames(10);
        played.ClearLayers();
        host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(1, completions);
        Assert.False(played.IsPlaying);
    }

    [Fact]
    public void A_replaced_rearrange_reports_once_and_matches_start_a_beat_apart()
    {
        using var host = new TestHost();
        // ToArray matters: Select is lazy, and without it each use of the sequence would create
        // new objects instead of returning the same three bodies.
        var bodies = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("Body" + i);
            var animator = go.AddComponent<Animator>();
            animator.Controller = TileBodyAnimatorController.Shared;
            var body = go.AddComponent<TileViewBodyAnimator>();
            body.Animator = animator;
            body.Initialize(new Tile(new Vector3Int(i, 0, 0), 1, TileType.ClassicTile, TileSize.Normal), 1f, 1f);
            return body;
        }).ToArray();
        host.Frames(1);
        var rearranged = 0;
        bodies[0].RearrangeAnimationCompleted += () => rearranged++;
        bodies[0].PlayHandRearrangeAnimation(new Vector3(100, 0, 0));
        host.Frames(3);
        // The second move starts while the first is under way and takes its place. Only one
        // completion may arrive, and the body must end at the second target, x = 200.
        bodies[0].PlayHandRearrangeAnimation(new Vector3(200, 0, 0));
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, rearranged);
        Assert.Equal(new Vector3(200, 0, 0), bodies[0].Transform.Position);

        // Zero stands for a body not yet seen in the matched state, so the loop records only the
        // first sighting of each.
        var started = new double[3];
        var finished = 0;
        for (var i = 0; i < 3; i++)
        {
            bodies[i].MatchAnimationCompleted += () => finished++;
            // The argument is the body's place in the match: body 0 starts first, and bodies 1 and
            // 2 follow one and two intervals later.
            bodies[i].PlayMatchAnimation(i);
        }

        var interval = bodies[0].Settings.MatchAnimationInterval;
        // The state is sampled before each frame is stepped, so a start is known only to within
        // one step. The tolerance of 0.02 seconds below is a little more than a step of 1/60,
        // about 0.0167.
        for (var t = 0.0; t < 1.0; t += host.Time.FixedDelta ?? 1.0 / 60)
        {
            for (var i = 0; i < 3; i++)
            {
                if (started[i] == 0 && bodies[i].Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash == TileAnimationHashes.MatchedStateHash) started[i] = t;
            }

            host.Frames(1);
        }

        Assert.Equal(3, finished);
        Assert.InRange(started[1] - started[0], interval - 0.02, interval + 0.02);
        Assert.InRange(started[2] - started[0], 2 * interval - 0.02, 2 * interval + 0.02);

        // An immediate move to the hand reports before the call returns; a view asked to teleport that cannot, undoes.
        var arrived = 0;
        bodies[1].MoveToHandAnimationCompleted += () => arrived++;
        bodies[1].PlayMoveToHandAnimation(new Vector3(5, 5, 5), immediate: true);
        // No frame runs between the call and this check, so the event must have been raised inside
        // the call. Listeners therefore have to be attached beforehand.
        Assert.Equal(1, arrived);
        Assert.True(bodies[1].IsViewInHand);
    }

    [Fact]
    public void The_shuffle_strength_is_the_same_for_the_same_tile()
    {
        var tile = new Tile(default, 0, TileType.ClassicTile, TileSize.Normal);
        Assert.Equal(TileViewBodyAnimator.ShuffleStrength(tile, 0.4f), TileViewBodyAnimator.ShuffleStrength(tile, 0.4f));
        // The strength stays within 1 plus or minus the given spread: a spread of 0 gives exactly
        // 1, and 0.4 gives 0.6 to 1.4. Equal inputs must give equal results, so it cannot be drawn
        // anew on each call.
        Assert.Equal(1f, TileViewBodyAnimator.ShuffleStrength(tile, 0f));
        Assert.InRange(TileViewBodyAnimator.ShuffleStrength(tile, 0.4f), 0.6f, 1.4f);
    }

    /// <summary>
    /// A picture of 100 by 100 pixels is 1 by 1 unit, so the scale equals the longer side of the
    /// view. At 540 by 960 with size 2.4 the view is 2.7 by 4.8 units, giving 4.8. At 1000 by 500
    /// with size 5 it is 20 by 10, giving 20.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 100, 100, 9.6f * 0.5f / 1f)]
    [InlineData(1000, 500, 100, 100, 20f)]
    public void The_background_covers_the_view_by_its_wider_side(int w, int h, float pw, float ph, float expected)
    {
        // Orthographic size 2.4 or 5 world units; the picture at 100 pixels per unit.
        var size = w < h ? 2.4f : 5f;
        Assert.Equal(expected, GameBackgroundView.CoverScale(w, h, size, pw, ph, 100f, 1f), 3);
        // The last argument multiplies the covering scale, so 1.05 turns 20 into 21.
        Assert.Equal(expected * 1.05f, GameBackgroundView.CoverScale(w, h, size, pw, ph, 100f, 1.05f), 3);
    }

    [Theory]
    [MemberData(nameof(WindowShapes.TallToUltraWide), MemberType = typeof(WindowShapes))]
    public void The_background_keeps_its_ground_at_the_views_foot_and_covers_the_view_at_every_shape(int w, int h)
    {
        // A phone-shaped picture of 1080 by 1920 pixels at one pixel per unit, a view 1920 units high.
        const float size = 960f;
        var scale = GameBackgroundView.CoverScale(w, h, size, 1080f, 1920f, 1f, 1f);
        var height = 1920f * scale;
        foreach (var pivot in new[] { 0.5f, 0f })
        {
            // The shift places the pivot, so the picture's foot lies pivot times height below it.
            // At 1280 by 720 the scale is about 3.16 and the height about 6068: a centred pivot
            // needs a shift of about 2074, a pivot at the foot needs -960, and both put the foot
            // at -960.
            var bottom = GameBackgroundView.GroundShift(size, height, pivot) - pivot * height;
            Assert.Equal(-size, bottom, 2);
            Assert.True(bottom + height >= size - 0.01f, $"the picture's top {bottom + height} leaves sky uncovered at {w}x{h}");
        }
        // A window of the picture's shape or narrower shows all of it, centred.
        if (w * 16 <= h * 9) Assert.Equal(0f, GameBackgroundView.GroundShift(size, height, 0.5f), 2);
    }

    [Theory]
    [MemberData(nameof(WindowShapes.TallToUltraWide), MemberType = typeof(WindowShapes))]
    public void In_the_game_the_hand_bar_stands_just_above_the_power_up_row_at_every_shape(int w, int h)
    {
        using var kit = new Tiles.Tests.App.GameStartKit();
        // The window gets its shape before the app starts, so the screens and cameras are laid out
        // for it from the beginning.
        kit.Host.Resize(w, h);
        kit.StartToHome();
        kit.PlayFromHome();
        kit.Host.Frames(5);
        var screen = (GameScreen)kit.TopScreen!;
        var hand = kit.SceneContainer!.Resolve<MainGame>().HandView!;
        var row = (Platform.UI.RectTransform)screen.PowerUpViewsContainer!.Transform;
        // The camera is looked for among the components of the scene's root objects only. First
        // throws if none of them carries a CameraController.
        var camera = kit.Host.Scenes.ActiveScene.GetRootGameObjects().Select(o => o.GetComponent<CameraController>()).First(c => c is not null)!.Camera!;
        // Screen pixels per canvas unit: the canvas's height against the screen's.
        var canvas = (Platform.UI.RectTransform)screen.Transform.Parent!;
        var pixelsPerUnit = h / canvas.Rect.Height;
        var handOnScreen = camera.WorldToScreenPoint(hand.Transform.Position).Y;
        // The hand lives in the world and the row on the canvas, so they are compared in screen
        // pixels and then divided back into canvas units. That lets one range serve all window
        // sizes: at 0.5 pixels per unit, for example, a gap of 80 pixels counts as 160.
        var gap = (handOnScreen - row.WorldRect.Center.Y) / pixelsPerUnit;
        Assert.True(gap is >= 150f and <= 185f, $"gap {gap} hand {handOnScreen} row {row.WorldRect} ppu {pixelsPerUnit} canvas {canvas.Rect} cam {camera.OrthographicSize} {camera.PixelHeight}");
        // The gap alone would not rule out an overlap if the row grew taller, so the hand's centre
        // must also lie more than half the row's height above the row's centre.
        Assert.True(handOnScreen - row.WorldRect.Center.Y > row.WorldRect.Height / 2, $"the hand bar at {handOnScreen} stands clear of the row's top {row.WorldRect.YMax} ({w}x{h})");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 1200)]
    public void The_camera_keeps_the_board_and_hand_inside_any_window(int width, int height)
    {
        using var host = new TestHost();
        host.Resize(width, height);
        var canvas = Platform.UI.Ui.Canvas("Hud");
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        var controller = go.AddComponent<CameraController>();
        controller.Camera = camera;
        controller.CanvasTransform = canvas.RectTransform;
        var changes = 0;
        // Subscribed before the first frame, so the initial fit is counted. It must be the only
        // change in three frames, which shows that the size settles at once.
        controller.OrthographicSizeChanged += () => changes++;
        host.Frames(3);
        var visibleHeight = 2 * camera.OrthographicSize;
        Assert.True(visibleHeight >= controller.ContentSize.Y - 0.01f);
        // The visible width is the visible height times the aspect, so a narrow window such as 400
        // by 1200 has to enlarge the height until the content's width fits.
        Assert.True(visibleHeight * camera.Aspect >= controller.ContentSize.X - 0.01f);
        Assert.True(camera.OrthographicSize >= canvas.RectTransform!.Rect.Height * 0.5f - 0.01f);
        Assert.Equal(1, changes);
    }
}

public class GameCameraTests
{
    [Fact]
    public void The_resizer_applies_on_start_and_then_only_when_the_canvas_or_aspect_changes()
    {
        using var host = new TestHost();
        host.Resize(540, 960);
        var canvas = Platform.UI.Ui.Canvas("Hud");
        host.Frames(1);
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        var resizer = go.AddComponent<GameCameraResizerInUpdate>();
        resizer.Camera = camera;
        resizer.CanvasTransform = canvas.RectTransform;
        host.Frames(5);
        // Five frames with nothing changed give one application; the later resize to another
        // aspect adds exactly one more.
        Assert.Equal(1, resizer.Applied);
        var half = canvas.RectTransform!.Rect.Height * 0.5f;
        Assert.Equal(half, camera.OrthographicSize, 3);
        // Moving the camera up by half the view's height and right by half its width puts the
        // lower left corner of the view at the world's origin. The z of -10 is kept as it was set.
        Assert.Equal(new Vector3(half * camera.Aspect, half, -10), go.Transform.Position);
        host.Resize(800, 960);
        host.Frames(3);
        Assert.Equal(2, resizer.Applied);

        // Without a canvas nothing is touched.
        var bare = new GameObject("Bare").AddComponent<Camera>();
        var lone = bare.GameObject.AddComponent<GameCameraResizer>();
        lone.Camera = bare;
        host.Frames(2);
        Assert.Equal(0, lone.Applied);
        // Adding 1e-7 to 1 lands on the next float, about 1.00000012, which must count as equal so
        // that rounding does not trigger a new fit. A difference of 0.001 must not.
        Assert.True(GameCameraResizer.Approximately(1f, 1f + 1e-7f));
        Assert.False(GameCameraResizer.Approximately(1f, 1.001f));
    }

    [Fact]
    public void The_cameras_container_starts_on_the_map_camera_and_switches()
    {
        using var host = new TestHost();
        var map = new GameObject("MapCamera").AddComponent<Camera>();
        var game = new GameObject("GameCamera").AddComponent<Camera>();
        var holder = new GameObject("Cameras");
        // The holder stays inactive until both cameras are assigned, so the container finds them
        // when it is activated. The map camera is then active without a frame being stepped.
        holder.SetActive(false);
        var container = holder.AddComponent<CamerasContainer>();
        container.CameraMap = map;
        container.CameraGame = game;
        holder.SetActive(true);
        Assert.Same(map, container.ActiveCamera);
        container.SetCamera(TilesCamera.Game);
        Assert.Same(game, container.ActiveCamera);
        Assert.False(map.GameObject.ActiveSelf);
        Assert.True(game.GameObject.ActiveSelf);
    }
}

public class BoardSceneLevelTests
{
    [Fact]
    public void A_level_file_is_played_and_a_missing_one_falls_back_to_the_first_sample()
    {
        using var log = Log.Capture();
        // A new GUID in the name keeps runs from meeting each other's files, and the same path
        // with a suffix serves as the missing file.
        var path = Path.Combine(Path.GetTempPath(), "tiles-level-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, BoardScene.BuiltInRecord(4));
        try
        {
            // The file's text is returned unchanged together with level number 1, although it
            // holds the fourth sample. Using a sample other than the first lets the file be told
            // apart from the fallback.
            Assert.Equal((BoardScene.BuiltInRecord(4), 1), BoardScene.ChooseLevel(["--level-file", path]));
            // Numbers past the last sample wrap round: with four samples, 5 gives the first again.
            Assert.Equal(BoardScene.BuiltInRecord(1), BoardScene.BuiltInRecord(5));
            Assert.NotEqual(BoardScene.BuiltInRecord(1), BoardScene.BuiltInRecord(2));
            // This must be read before the next call, which logs an error on purpose.
            Assert.Empty(log.Errors);

            Assert.Equal((BoardScene.BuiltInRecord(1), 1), BoardScene.ChooseLevel(["--level-file", path + ".missing"]));
            Assert.True(log.Contains(LogLevel.Error, "cannot be used: no such file; playing the built-in level 1."));
            // The two entry points treat the same missing path differently: ChooseLevel logs and
            // plays on, while Parse refuses the command line with an exception.
            Assert.Throws<CommandLineException>(() => LaunchOptions.Parse(["--level-file", path + ".missing"]));
            Assert.True(LaunchOptions.Parse(["--level-file", path]).Has("--level-file"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
