/*
 * Drives pointer, key and focus input through a test host and checks which objects react, in what
 * order and with which events. A scene test makes the host, builds canvases, panels or colliders
 * under it, runs frames so the scene takes effect, then feeds input in screen pixels and compares
 * what small recording components or click lists have gathered. Those logs keep growing until a
 * test clears them, so an expected list covers the time since the last clear. Several tests also
 * count hit tests or allocated bytes, to pin down the cost of input as well as its result. The
 * last test needs no host and raises an event object directly.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

/// <summary>
/// Literal screen points are pixels on a 540 by 960 screen, so its centre is (540 / 2, 960 / 2) =
/// (270, 480). A different default screen size in the host would break the tests that use such
/// literals.
/// </summary>
public class UiEventTests
{
    /// <summary>
    /// The returned list gains the button's name on each click, so one list shows both whether and
    /// how often the button was clicked. The name also serves as the object's name and its caption.
    /// </summary>
    private static (Button Button, List<string> Clicks) ClickCounter(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var clicks = new List<string>();
        var button = Ui.Button(name, parent, name, () => clicks.Add(name));
        button.Rect().Place(anchor, offset, size);
        return (button, clicks);
    }

    /// <summary>A drag area filling the screen with a button on it.</summary>
    private static (DragLog Drag, Button Button, List<string> Clicks) DragAreaWithButton(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var canvas = Ui.Canvas("Root");
        var area = Ui.Image("Area", canvas.Transform, Color.White);
        area.Rect().Stretch();
        var (button, clicks) = ClickCounter(area.Transform, "Button", anchor, offset, size);
        // The drag log sits on the area while the button is the area's child. A press on the
        // button can therefore click the button or, once it moves far enough, turn into a drag
        // handled by the parent.
        return (area.GameObject.AddComponent<DragLog>(), button, clicks);
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_target_across_canvases_and_siblings()
    {
        using var host = Host();
        var low = Ui.Canvas("Low", sortingOrder: 0);
        var high = Ui.Canvas("High", sortingOrder: 10);
        var clicks = new List<string>();
        // Both big buttons are centred on the same spot, so only the sorting order of their
        // canvases separates them. The shared list records names in click order, which lets one
        // assertion cover all three taps.
        foreach (var (canvas, name) in new[] { (low, "low"), (high, "high") })
            Ui.Button(name, canvas.Transform, name, () => clicks.Add(name)).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        // Within one canvas the later sibling is on top.
        var first = Ui.Button("first", low.Transform, "first", () => clicks.Add("first"));
        first.Rect().Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(200, 200));
        var second = Ui.Button("second", low.Transform, "second", () => clicks.Add("second"));
        second.Rect().Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
        host.Frames(1);

        // The centre is covered by "high" and "low" and must give only "high". The point (75, 75)
        // lies where "first" and "second" overlap, and (25, 25) lies on "first" alone.
        host.TapAt(new Vector2(270, 480));
        host.TapAt(new Vector2(75, 75));
        host.TapAt(new Vector2(25, 25));
        Assert.Equal(["high", "second", "first"], clicks);
    }

    [Fact]
    public void A_blocker_a_switched_off_raycaster_and_a_group_that_lets_rays_through_decide_who_gets_the_tap()
    {
        using var host = Host();
        var back = Ui.Canvas("Back", 0);
        var front = Ui.Canvas("Front", 5);
        var clicks = new List<string>();
        Ui.Button("target", back.Transform, "target", () => clicks.Add("target")).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // A fully transparent colour still takes the tap: being a hit target does not depend on
        // being visible.
        var blocker = Ui.Image("Blocker", front.Transform, Color.Clear);
        blocker.Rect().Stretch();
        host.Frames(1);
        var center = new Vector2(270, 480);

        host.TapAt(center);
        Assert.Empty(clicks); // the invisible blocker stops it

        // With the raycaster off, nothing on the front canvas is hit although the blocker is still
        // there, so the tap falls through to the canvas behind.
        front.GetComponent<GraphicRaycaster>()!.Enabled = false;
        host.TapAt(center);
        Assert.Equal(["target"], clicks);

        // The raycaster is switched on again first, so that the group alone must be what lets the
        // next tap through.
        front.GetComponent<GraphicRaycaster>()!.Enabled = true;
        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        host.TapAt(center);
        Assert.Equal(["target", "target"], clicks);

        // Now neither canvas can be hit, the front one because of its group and the back one
        // because its raycaster is off. The count stays at 2 and the query at that point finds no
        // object.
        back.GetComponent<GraphicRaycaster>()!.Enabled = false;
        host.TapAt(center);
        Assert.Equal(2, clicks.Count);
        Assert.Empty(host.Ui().EventSystem.UiObjectsAt(center));
    }

    [Fact]
    public void The_pointer_up_goes_to_the_object_that_took_the_pointer_down_and_no_click_follows_a_slide_off()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var a = Panel(canvas.Transform, "A", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(300, 300)).GameObject.AddComponent<PointerLog>();
        var b = Panel(canvas.Transform, "B", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(300, 300)).GameObject.AddComponent<PointerLog>();
        host.Frames(1);
        var pa = host.ScreenCenterOf(a.GameObject);
        var pb = host.ScreenCenterOf(b.GameObject);

        host.PointerDown(pa);
        host.PointerMove(pb);
        host.PointerUp(pb);
        // "exit" comes while the button is still held, and "up" still goes to A because A took the
        // press. There is no "click", since the release happened over B. B sees the pointer arrive
        // but gets neither "down" nor "up".
        Assert.Equal(["enter", "down", "exit", "up"], a.Events);
        Assert.Equal(["enter"], b.Events);

        // The second half shows that the slide-off leaves nothing behind: after coming back, an
        // ordinary tap gives the full sequence. The tap adds no second "enter", because the
        // pointer is already inside.
        a.Events.Clear();
        host.PointerMove(pa);
        host.TapAt(pa);
        Assert.Equal(["enter", "down", "up", "click"], a.Events);
    }

    [Fact]
    public void A_drag_reports_begin_deltas_end_and_its_fling_velocity_and_cancels_the_press_below()
    {
        using var host = Host();
        var (drag, _, clicks) = DragAreaWithButton(new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(200, 200));
        host.Frames(1);

        // 20 pixels a frame at 60 frames a second.
        host.Drag(new Vector2(100, 480), new Vector2(300, 480), steps: 10);
        Assert.Equal(1, drag.Begins);
        Assert.Equal(1, drag.Ends);
        // The first 20 pixel step alone passes the 10 pixel threshold, and its movement is
        // reported too: the deltas add up to 10 * 20 = 200, not 180.
        Assert.Equal(200, drag.Deltas.Sum(d => d.X), 3);
        // The velocity is in pixels a second: 20 * 60 = 1200, compared to whole numbers because it
        // is derived from frame times.
        Assert.Equal(1200, drag.EndVelocity.X, 0);
        Assert.Equal(0, drag.EndVelocity.Y, 3);
        // The press began on the button, so an empty list shows that starting the drag on the
        // parent cancelled the button's click.
        Assert.Empty(clicks);

        // Holding still before release leaves no fling.
        host.Drag(new Vector2(100, 480), new Vector2(300, 480), steps: 10, release: false);
        // Twelve still frames are 12 / 60 = 0.2 seconds, long enough for the velocity of the
        // earlier movement to be gone when the pointer is released.
        host.Frames(12);
        host.PointerUp(new Vector2(300, 480));
        Assert.Equal(Vector2.Zero, drag.EndVelocity);
    }

    [Theory]
    [InlineData(9f, 1, false)]  // less than the threshold: a click
    [InlineData(10f, 1, true)]  // the threshold itself: a drag
    [InlineData(9f, 3, false)]  // 3 pixels a frame, 9 in all: still a click
    [InlineData(15f, 3, true)]  // 5 pixels a frame, each under the threshold, 15 from the press: a drag
    public void A_press_is_a_click_until_it_moves_the_drag_threshold_away_from_where_it_went_down(float distance, int steps, bool drags)
    {
        using var host = Host();
        var (drag, button, clicks) = DragAreaWithButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        host.Frames(1);
        // The distances in the test data are chosen around this value. If the default threshold
        // changes, this line fails first and shows that the data has to change with it.
        Assert.Equal(10, host.Ui().EventSystem.PixelDragThreshold);

        var start = host.ScreenCenterOf(button.GameObject);
        host.PointerDown(start);
        // Each point is computed from the start, not from the previous point. For 15 pixels in 3
        // steps the offsets are 5, 10 and 15, so the second move reaches the threshold although no
        // single step does; for 9 pixels they are 3, 6 and 9 and none reaches it.
        for (var i = 1; i <= steps; i++) host.PointerMove(start + new Vector2(distance * i / steps, 0));
        host.PointerUp(start + new Vector2(distance, 0));

        // Click and drag exclude each other: a press gives either one click and no drag, or no
        // click and one begin matched by one end.
        Assert.Equal((drags ? 0 : 1, drags ? 1 : 0, drags ? 1 : 0), (clicks.Count, drag.Begins, drag.Ends));
    }

    private sealed class DropLog : Component, IDropHandler
    {
        public List<string?> Drops { get; } = new();

        /// <summary>
        /// Stores the name of the dragged object rather than of the receiver, so the test can tell
        /// what was dropped. The entry is null when the event carries no dragged object.
        /// </summary>
        public void OnDrop(PointerEventData e) => Drops.Add(e.PointerDrag?.Name);
    }

    [Fact]
    public void A_drag_released_over_a_drop_handler_is_dropped_there()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var source = Panel(canvas.Transform, "Source", new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(300, 300));
        // The source has to handle drags for a drag to begin on it. The two drop logs only
        // receive, and "Elsewhere" is there to show that a drop does not reach handlers away from
        // the release point.
        source.GameObject.AddComponent<DragLog>();
        var target = Panel(canvas.Transform, "Target", new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(300, 300)).GameObject.AddComponent<DropLog>();
        var elsewhere = Panel(canvas.Transform, "Elsewhere", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(300, 300)).GameObject.AddComponent<DropLog>();
        host.Frames(1);

        host.Drag(host.ScreenCenterOf(source.GameObject), host.ScreenCenterOf(target.GameObject));
        Assert.Equal(["Source"], target.Drops);
        Assert.Empty(elsewhere.Drops);

        // A tap is no drop.
        host.TapAt(host.ScreenCenterOf(target.GameObject));
        Assert.Single(target.Drops);
    }

    [Fact]
    public void Losing_focus_drops_a_press_without_events_and_ends_a_drag()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var area = Panel(canvas.Transform, "Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        var log = area.GameObject.AddComponent<PointerLog>();
        var drag = area.GameObject.AddComponent<DragLog>();
        host.Frames(1);
        var center = host.ScreenCenterOf(area.GameObject);

        host.PointerDown(center);
        // Losing focus forgets the press, so the later release has nothing to finish: neither "up"
        // nor "click" is logged. The pointer does not leave either, so there is no "exit" and no
        // second "enter".
        host.Focus(false);
        host.Focus(true);
        host.PointerUp(center);
        Assert.Equal(["enter", "down"], log.Events);

        host.Drag(center, center + new Vector2(100, 0), steps: 5, release: false);
        // Unlike a press, a drag that has begun is closed at once, so a handler that saw the begin
        // also sees its end. The release after focus returns must not end it a second time, hence
        // the count of 1 in both checks.
        host.Focus(false);
        Assert.Equal(1, drag.Ends);
        host.Focus(true);
        host.PointerUp(center + new Vector2(100, 0));
        Assert.Equal(1, drag.Ends);
    }

    private sealed class BackCounter : Component
    {
        public int Count;

        protected internal override void Update()
        {
            // Needs a current event system, which exists only while a host is running. Update
            // looks once a frame, so the count is the number of frames in which the back key was
            // reported.
            if (EventSystem.Current!.BackPressedThisFrame) Count++;
        }
    }

    [Fact]
    public void Escape_is_read_once_as_the_back_key()
    {
        using var host = Host();
        var counter = new GameObject("Back").AddComponent<BackCounter>();
        host.Frames(1);
        host.Key(Key.Escape);
        host.Frames(3);
        // One key press followed by three frames gives 1: the flag holds for a single frame and is
        // not raised again. The key must not be left held afterwards.
        Assert.Equal(1, counter.Count);
        Assert.False(host.Ui().Input.IsKeyHeld(Key.Escape));
    }

    [Fact]
    public void The_link_under_a_point_is_found_from_the_laid_out_glyphs()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        // The two links differ on purpose, one with a quoted id and one without, and the bold tag
        // before them shifts positions in the marked-up text against those in the plain text.
        var label = Ui.Label("Text", canvas.Transform, "Read <b>our</b> <link=\"terms\">terms</link> and <link=privacy>privacy rules</link>.", 60);
        label.Font = BuiltinFont.Instance;
        label.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        host.Frames(1);

        Assert.Equal("Read our terms and privacy rules.", label.PlainText);
        Assert.Equal(["terms", "privacy"], label.Links.Select(l => l.Id));
        Assert.Equal("privacy rules", label.Links[1].Text);
        Vector2 ScreenOfChar(int index)
        {
            // Finds the glyph by its index in the plain text, without tags, and aims inside it:
            // half its advance along the line and 5 units off the baseline. The resulting world
            // point is used directly as a screen point, which works for this canvas without a
            // camera.
            var g = label.Layout.Glyphs.First(x => x.Source == index);
            var rect = label.Rect().Rect;
            var local = new Vector2(rect.X + g.X + g.Advance / 2, rect.Y + g.Baseline + 5);
            var world = label.Transform.TransformPoint(new Vector3(local, 0));
            return new Vector2(world.X, world.Y);
        }
        // The index is that of the last character of the given prefix: "Read our t" has 10
        // characters, so index 9 is the "t" of "terms". The second prefix gives 20 - 1 = 19, the
        // "p" of "privacy". Index 1 is in "Read", outside both links.
        Assert.Equal("terms", label.FindLinkIdAt(ScreenOfChar("Read our t".Length - 1)));
        Assert.Equal("privacy", label.FindLinkIdAt(ScreenOfChar("Read our terms and p".Length - 1)));
        Assert.Null(label.FindLinkIdAt(ScreenOfChar(1)));
        // Not being on a link is reported as null by the id lookup and as -1 by the index lookup.
        Assert.Equal(-1, label.FindLinkAt(new Vector2(1, 1)));
    }

    private sealed class StateLog : Selectable
    {
        public List<SelectionState> States { get; } = new();

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            // The base transition runs first and each call is recorded, even one that repeats the
            // current state, so the list holds calls and not only changes.
            base.DoStateTransition(state, instant);
            States.Add(state);
        }
    }

    [Fact]
    public void A_selectable_shows_pressed_then_highlighted_when_slid_off_and_normal_when_released_outside()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var image = Panel(canvas.Transform, "Sel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var sel = image.GameObject.AddComponent<StateLog>();
        host.Frames(1);
        var inside = host.ScreenCenterOf(sel.GameObject);
        // The panel is 200 wide and measured from its centre, so 200 pixels to the right is well
        // past its edge.
        var outside = inside + new Vector2(200, 0);
        // Drops the transitions made while the component was set up, so the list below starts with
        // the first pointer move.
        sel.States.Clear();

        host.PointerMove(inside);
        host.PointerDown(inside);
        host.PointerMove(outside);
        host.PointerMove(inside);
        host.PointerMove(outside);
        host.PointerUp(outside);
        // While the press is held, leaving shows Highlighted and returning shows Pressed again.
        // Only the release outside brings Normal, so a slide-off alone must not reset the look.
        Assert.Equal([SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Highlighted, SelectionState.Pressed,
            SelectionState.Highlighted, SelectionState.Normal], sel.States);

        sel.States.Clear();
        sel.Interactable = false;
        host.TapAt(inside);
        // The first entry comes from switching interaction off. The tap may or may not cause
        // further transitions, but none of them may show anything other than Disabled.
        Assert.Equal(SelectionState.Disabled, sel.States[0]);
        Assert.All(sel.States, s => Assert.Equal(SelectionState.Disabled, s));
        // A canvas group above that is not interactable disables it too.
        sel.Interactable = true;
        // The selectable's own flag is on again here, so the Disabled state can come only from the
        // group on its parent canvas.
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Frames(1);
        Assert.Equal(SelectionState.Disabled, sel.CurrentSelectionState);
    }

    [Fact]
    public void World_colliders_are_hit_through_the_camera_nearest_first_and_ui_stays_on_top()
    {
        using var host = Host();
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        camGo.AddComponent<WorldRaycaster>();
        PointerLog Tile(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            // The tilt turns each tile about its own centre, so a ray through the centre still
            // hits it. At 25 degrees the 0.1 thick box is about 0.11 deep along that ray, so two
            // tiles one unit apart stay clearly ordered.
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathF.PI / 180f);
            go.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.1f);
            return go.AddComponent<PointerLog>();
        }
        // Both tiles share x and y and the camera is orthographic, so they cover the same screen
        // point. The camera stands at z = -10, which makes the tile at z = -1 the nearer one.
        var below = Tile("below", new Vector3(1, 1, 0));
        var above = Tile("above", new Vector3(1, 1, -1));
        host.Frames(1);
        var screen = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        // An orthographic size of 5 is half the visible height, so 10 units fill 960 pixels and
        // one unit to the right of the centre is 270 + 96 = 366.
        Assert.Equal(270 + 96, screen.X, 3); // 960 / 10 pixels a unit
        host.TapAt(new Vector2(screen.X, screen.Y));
        Assert.Contains("click", above.Events);
        Assert.DoesNotContain("click", below.Events);

        // Turning off the nearer collider is enough for the tap to reach the one behind, which
        // also shows that the first tap was decided by depth.
        above.GetComponent<BoxCollider>()!.Enabled = false;
        host.TapAt(new Vector2(screen.X, screen.Y));
        Assert.Contains("click", below.Events);

        // The log already holds a click from the tap before, so it has to be emptied for the check
        // under the cover to mean anything.
        below.Events.Clear();
        var canvas = Ui.Canvas("Hud");
        Ui.Image("Cover", canvas.Transform, Color.Clear).Rect().Stretch();
        host.Frames(1);
        host.TapAt(new Vector2(screen.X, screen.Y));
        Assert.DoesNotContain("click", below.Events);
    }

    private sealed class CountingImage : Image
    {
        public int Tests;

        public override bool Raycast(Vector2 screenPoint)
        {
            // Counts each call and leaves the answer to the base class, so counting does not alter
            // which object is hit.
            Tests++;
            return base.Raycast(screenPoint);
        }
    }

    [Fact]
    public void A_resting_pointer_is_tested_again_only_after_something_that_decides_the_hit_changed()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Main");
        var go = GameObject.Create<RectTransform>("Target", canvas.Transform);
        var target = go.AddComponent<CountingImage>();
        target.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var log = go.AddComponent<PointerLog>();
        var center = new Vector2(270, 480);
        host.PointerMove(center);
        host.Frames(1);
        Assert.Equal(["enter"], log.Events);

        // Nothing moves: no hit test, frame after frame.
        var tests = target.Tests;
        host.Frames(30);
        Assert.Equal(tests, target.Tests);

        // A tap where the pointer rests needs no new test; a tap elsewhere one, for its move, down and up together.
        log.Events.Clear();
        host.TapAt(center);
        Assert.Equal(tests, target.Tests);
        Assert.Equal(["down", "up", "click"], log.Events);
        // The three events are queued together and handled in one frame. The target is tested once
        // for all of them, and since the new point is still inside it, no "enter" or "exit"
        // appears between the clicks.
        host.Ui().Inject(new InputEvent(InputEventKind.PointerMove, center + new Vector2(20, 0)));
        host.Ui().Inject(new InputEvent(InputEventKind.PointerDown, center + new Vector2(20, 0)));
        host.Ui().Inject(new InputEvent(InputEventKind.PointerUp, center + new Vector2(20, 0)));
        host.Frames(1);
        Assert.Equal(tests + 1, target.Tests);
        Assert.Equal(["down", "up", "click", "down", "up", "click"], log.Events);

        // Each change under the still pointer is seen in the next frame (a new screen size once the canvases follow it,
        // in the layout of the first frame).
        var cover = Ui.Canvas("Cover", sortingOrder: 5);
        var coverImage = Ui.Image("Blocker", cover.Transform, Color.Clear);
        coverImage.Rect().Stretch();
        var group = go.AddComponent<CanvasGroup>();
        host.Frames(1);
        // The cover is shown for one frame and then switched off, so the table starts with the
        // target uncovered and can later test switching on a canvas that already exists. Both
        // steps may log events, hence the clear that follows.
        cover.Enabled = false;
        host.Frames(1);
        log.Events.Clear();
        // The rows run in order and each builds on the state the one before left, so "exit" and
        // "enter" alternate. Moving, adding or dropping a row can change what the next ones should
        // expect. In the last row the pointer stays at (290, 480) while the screen centre moves to
        // (540, 480), 250 pixels away.
        var changes = new (string What, Action Change, string Expected, int Frames)[]
        {
            ("moved away", () => target.Rect().AnchoredPosition = new Vector2(400, 0), "exit", 1),
            ("moved back", () => target.Rect().AnchoredPosition = Vector2.Zero, "enter", 1),
            ("no raycast target", () => target.RaycastTarget = false, "exit", 1),
            ("a raycast target again", () => target.RaycastTarget = true, "enter", 1),
            ("covered by a canvas switched on", () => cover.Enabled = true, "exit", 1),
            ("the cover's canvas sorted below", () => cover.SortingOrder = -5, "enter", 1),
            ("the group lets rays through", () => group.BlocksRaycasts = false, "exit", 1),
            ("the group blocks again", () => group.BlocksRaycasts = true, "enter", 1),
            ("the screen resized", () => host.Resize(1080, 960), "exit", 2),
        };
        foreach (var (what, change, expected, frames) in changes)
        {
            change();
            host.Frames(frames);
            // Exactly one event is required, so a flicker such as "exit" followed by "enter" fails
            // as well. The message names the row, since the loop shares one assertion.
            Assert.True(log.Events.Count == 1 && log.Events[0] == expected, $"{what}: {string.Join(", ", log.Events)}");
            log.Events.Clear();
        }
    }

    [Fact]
    public void A_resting_pointer_follows_targets_moved_through_their_parents_or_the_camera_and_a_swaying_decoration_costs_no_hit_test()
    {
        using var host = Host();
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        camGo.AddComponent<WorldRaycaster>();
        // A world tile under a board that holds nothing hit-testable itself.
        var board = new GameObject("Board");
        var tileGo = new GameObject("Tile");
        tileGo.Transform.SetParent(board.Transform, worldPositionStays: false);
        tileGo.Transform.LocalPosition = new Vector3(1, 1, 0);
        tileGo.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.1f);
        var tile = tileGo.AddComponent<PointerLog>();
        // A UI target under a panel without a graphic of its own.
        var canvas = Ui.Canvas("Hud");
        var panel = GameObject.Create<RectTransform>("Panel", canvas.Transform).Transform as RectTransform;
        panel!.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, -200), new Vector2(100, 100));
        var targetGo = GameObject.Create<RectTransform>("Target", panel);
        var target = targetGo.AddComponent<CountingImage>();
        target.Rect().Stretch();
        var button = targetGo.AddComponent<PointerLog>();
        // A decoration drawn in the world that nothing can hit: a vine and its leaf.
        var vine = new GameObject("Vine");
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(vine.Transform, worldPositionStays: false);
        leaf.AddComponent<SpriteRenderer>();

        host.Frames(1);
        host.PointerMove(panel.WorldRect.Center);
        host.Frames(1);
        Assert.Equal(["enter"], button.Events);
        var tests = target.Tests;
        for (var i = 1; i <= 20; i++)
        {
            // Both a parent's rotation and a child's scale change in each of the 20 frames, so
            // transforms are moving all the time although nothing that can be hit has moved.
            vine.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.05f);
            leaf.Transform.LocalScale = new Vector3(1 + i * 0.01f, 1, 1);
            host.Frames(1);
        }
        Assert.Equal(tests, target.Tests);

        // The pixel is fixed before anything moves and the pointer stays there afterwards. Moving
        // the board by +3 or the camera by -3 puts the tile 4 units right of the view's centre, so
        // both take it out from under the pointer in the same way.
        var tileScreen = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        var changes = new (string What, Action Change, PointerLog Log, string Expected)[]
        {
            ("the panel moved away", () => panel.LocalPosition += new Vector3(300, 0, 0), button, "exit"),
            ("the panel moved back", () => panel.LocalPosition -= new Vector3(300, 0, 0), button, "enter"),
            ("the pointer moved to the tile", () => host.PointerMove(new Vector2(tileScreen.X, tileScreen.Y)), tile, "enter"),
            ("the board moved away", () => board.Transform.LocalPosition = new Vector3(3, 0, 0), tile, "exit"),
            ("the board moved back", () => board.Transform.LocalPosition = Vector3.Zero, tile, "enter"),
            ("the camera moved", () => camGo.Transform.LocalPosition = new Vector3(-3, 0, -10), tile, "exit"),
            ("the camera moved back", () => camGo.Transform.LocalPosition = new Vector3(0, 0, -10), tile, "enter"),
        };
        button.Events.Clear();
        foreach (var (what, change, log, expected) in changes)
        {
            change();
            host.Frames(1);
            // Only the last event counts here: it tells whether the pointer ended up on the object
            // or off it, whatever was logged before.
            Assert.True(log.Events.Count > 0 && log.Events[^1] == expected, $"{what}: {string.Join(", ", log.Events)}");
            log.Events.Clear();
        }
    }

    [Fact]
    public void A_hit_test_between_two_frames_sees_every_change_made_since_the_last_drawing()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var a = Ui.Image("A", canvas.Transform, Color.White);
        a.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var b = Ui.Image("B", canvas.Transform, Color.White);
        b.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(600, 0), new Vector2(200, 200));
        var cover = Ui.Image("Cover", canvas.Transform, Color.Clear);
        cover.Rect().Stretch();
        cover.Enabled = false;
        host.Frames(1);
        // Taken once, before A moves, so the queries keep asking about the same screen point
        // wherever A goes.
        var at = a.Rect().WorldRect.Center;
        var events = host.Ui().EventSystem;
        // The result lists the frontmost object first, so its first element is the one a tap would
        // reach. An empty list becomes "none".
        string Top() => events.UiObjectsAt(at) is [var top, ..] ? top.Name : "none";
        Assert.Equal("A", Top());

        // The rows depend on each other: the cover stays enabled but is no raycast target from the
        // second row on, which is why A and B can be found beneath it later.
        var changes = new (string What, Action Change, string Expected)[]
        {
            ("a cover switched on", () => cover.Enabled = true, "Cover"),
            ("the cover no raycast target", () => cover.RaycastTarget = false, "A"),
            ("A moved away", () => a.Rect().AnchoredPosition = new Vector2(-600, 0), "none"),
            ("B moved onto the point", () => b.Rect().AnchoredPosition = Vector2.Zero, "B"),
            ("A back, above B", () => { a.Rect().AnchoredPosition = Vector2.Zero; a.Transform.SetAsLastSibling(); }, "A"),
            ("A's object switched off", () => a.GameObject.SetActive(false), "B"),
            ("a new image on top", () => Ui.Image("New", canvas.Transform, Color.White).Rect().Stretch(), "New"),
        };
        foreach (var (what, change, expected) in changes)
        {
            change();
            // Asked before a frame has run, so the query itself must take in the change. The same
            // question after the frame must give the same answer, which catches state that only
            // one of the two paths updates.
            Assert.True(Top() == expected, $"{what}, before the next drawing: {Top()}");
            host.Frames(1);
            Assert.True(Top() == expected, $"{what}, after the next drawing: {Top()}");
        }
    }

    [Fact]
    public void A_steady_tap_on_a_button_allocates_nothing_from_the_pointer_to_the_click_handler()
    {
        using var host = Host();
        var clicks = 0;
        var button = Ui.Button("Play", Ui.Canvas("Root").Transform, "Play", () => clicks++);
        button.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var counted = 0;
        button.OnClick.AddListener(() => counted++);
        host.Frames(1);
        // Taps alternate between two points, so each one comes with a move and its hit test; the first ones warm up.
        var at = new Vector2(270, 480);
        // The offset switches between 0 and 1 pixel, so x alternates between 270 and 271. Four
        // warm-up taps end on 271 and the measured ones start on 270, so the first measured tap
        // moves as well.
        for (var i = 0; i < 4; i++) host.TapAt(at + new Vector2(i & 1, 0));
        var allocating = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // The counter covers this thread only, and the text for a failing tap is built after
            // the difference is taken, so reporting does not disturb the measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.TapAt(at + new Vector2(i & 1, 0));
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"tap {i}: {bytes} B");
        }
        // 4 warm-up taps and 10 measured ones make 14. Both the handler given at creation and the
        // listener added later must have run each time, or a tap that did nothing would pass as
        // free of allocations.
        Assert.Equal(14, clicks);
        Assert.Equal(14, counted);
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }

    [Fact]
    public void A_listener_added_or_removed_while_the_event_is_raised_counts_from_the_next_raise()
    {
        var e = new UiEvent<int>();
        var heard = new List<string>();
        Action<int> late = v => heard.Add("late " + v);
        Action<int> second = v => heard.Add("second " + v);
        e.AddListener(v =>
        {
            heard.Add("first " + v);
            // Changes the listeners only during the first raise. In that raise "second" is still
            // called and "late" is not; from the next one it is the other way round.
            if (v == 1) { e.AddListener(late); e.RemoveListener(second); }
        });
        e.AddListener(second);
        // Sits before "last" on purpose: "last" must still be called, and the exception must not
        // come out of Invoke, or the test would stop at the first raise.
        e.AddListener(_ => throw new InvalidOperationException("a failing listener"));
        e.AddListener(v => heard.Add("last " + v));

        e.Invoke(1);
        e.Invoke(2);
        e.RemoveListener(late);
        e.RemoveListener(late); // not there any more: nothing changes
        e.Invoke(3);

        // "late" comes after "last" in the second raise because a new listener joins at the end.
        // Three remain: the first, the failing one and the last.
        Assert.Equal(["first 1", "second 1", "last 1", "first 2", "last 2", "late 2", "first 3", "last 3"], heard);
        Assert.Equal(3, e.ListenerCount);
    }
}
