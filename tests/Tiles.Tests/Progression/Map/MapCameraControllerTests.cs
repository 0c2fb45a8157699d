/*
 * Drives MapCameraController by hand, without a scene or a renderer, and reads the result from the
 * FocusPosition of the ProgressionMapModel it moves. Build joins the model, a flat projection and
 * the controller, and sets the chapter end that fixes the upper edge. Input calls such as
 * BeginDrag, Drag and Scroll feed the controller, while Step advances flings, slides and the
 * spring by one frame, so tests alternate the two through DragDown and Frames.
 */
using System.Numerics;
using Platform.Animation;
using Tiles.ProgressionMap;
using Xunit;

namespace Tiles.Tests.Progression.Map;

public class MapCameraControllerTests
{
    /// <summary>An orthographic camera at one map unit per pixel: the screen centre looks at the focus.</summary>
    private sealed class FlatProjection : IMapProjection
    {
        public Vector2 ScreenSize { get; set; } = new(720, 1280);

        /// <summary>
        /// Screen y grows downwards here while map y grows upwards, hence the minus sign. With the
        /// focus at 0, the centre (360, 640) gives map y 0 and a point at screen y 100 gives 540.
        /// </summary>
        public Vector3 Project(Vector2 p, Vector3 focus) =>
            new(focus.X + p.X - ScreenSize.X / 2, focus.Y - (p.Y - ScreenSize.Y / 2), 0);
    }

    // Map from -7000 to 7000; the chapter's last node at 2000 puts the snap point at 2150. Bottom edge: the screen's
    // bottom (640 below the focus) meets the map bottom, lowered by the margin: -7000 + 640 - 200 = -6560.
    private static (MapCameraController Camera, ProgressionMapModel Model) Build()
    {
        var model = new ProgressionMapModel { Bounds = new Bounds2(Vector2.Zero, new Vector2(720, 14000)) };
        var camera = new MapCameraController(model, new FlatProjection()) { IsPopulated = true };
        camera.SetLastLevelOfCurrentChapterPosition(new Vector3(0, 2000, 0));
        return (camera, model);
    }

    private static void Frames(MapCameraController camera, int n)
    {
        // Time passes only through Step, at a fixed 60 frames a second, so 240 frames are four
        // seconds whatever the machine's speed.
        for (var i = 0; i < n; i++) camera.Step(1f / 60f);
    }

    /// <summary>Drags the finger down the screen (scrolling the map up) by <paramref name="pixels"/> in small moves.</summary>
    private static void DragDown(MapCameraController camera, float pixels, int moves = 40)
    {
        // The finger stays down at the end: a caller that wants the release, and with it the
        // spring or the fling, must call EndDrag itself. The defaults split the distance into 40
        // moves, so 3000 pixels go by in steps of 75, one per frame.
        var y = 100f;
        camera.BeginDrag(new Vector2(360, y));
        for (var i = 0; i < moves; i++)
        {
            y += pixels / moves;
            camera.Drag(new Vector2(360, y));
            camera.Step(1f / 60f);
        }
    }

    [Fact]
    public void Edges_are_the_snap_point_and_the_map_bottom_and_follow_the_chapter_end()
    {
        var (camera, _) = Build();
        Assert.Equal((2150f, -6560f), camera.GetEdges());
        // The upper edge lies 150 above the chapter's last node, so moving the node to 3400 puts
        // it at 3550.
        camera.SetLastLevelOfCurrentChapterPosition(new Vector3(0, 3400, 0));
        Assert.Equal(3550f, camera.GetEdges().Top);
    }

    [Fact]
    public void A_drag_past_the_snap_point_slows_at_the_elastic_margin_and_springs_back()
    {
        var (camera, model) = Build();
        // Starting 150 below the snap point, a drag of 3000 would reach 5000 if nothing held it
        // back. The focus must pass the edge, yet stay within the elastic margin until the finger
        // lifts.
        camera.SetCameraToPosition(new Vector3(0, 2000, 0));
        DragDown(camera, 3000);
        var top = camera.GetEdges().Top;
        Assert.InRange(model.FocusPosition.Y, top + 1f, top + camera.elasticMargin);
        camera.EndDrag();
        Frames(camera, 240);
        Assert.InRange(model.FocusPosition.Y, top - 50f, top + 1f);
    }

    [Fact]
    public void A_fling_carries_on_after_release_and_slows_to_a_stop()
    {
        var (camera, model) = Build();
        // Twelve moves of 100 pixels, one per frame, leave the finger fast at release, and 1200
        // units still end below the snap point at 2150, so the spring plays no part at that
        // moment.
        DragDown(camera, 1200, moves: 12);
        var released = model.FocusPosition.Y;
        camera.EndDrag();
        // Velocity has the opposite sign to the focus's movement: below zero here, while
        // FocusPosition.Y goes on rising.
        Assert.True(camera.Velocity.Y < 0, "a finger moving down flings the map up");
        Frames(camera, 30);
        var later = model.FocusPosition.Y;
        Assert.True(later > released + 10f, $"{released} -> {later}");
        Frames(camera, 600);
        Assert.True(MathF.Abs(camera.Velocity.Y) < 0.01f);
    }

    [Fact]
    public void The_wheel_flings_and_is_ignored_while_blocked()
    {
        var (camera, model) = Build();
        camera.Scroll(3);
        Frames(camera, 60);
        Assert.True(model.FocusPosition.Y > 50f);

        var (blocked, blockedModel) = Build();
        blocked.Block(MapCameraController.BlockReasonMapAnimation);
        blocked.Scroll(3);
        // The block holds back the drag as well as the wheel, so the focus stays at 0 through both
        // and the frames after them.
        DragDown(blocked, 500);
        Frames(blocked, 60);
        Assert.Equal(0f, blockedModel.FocusPosition.Y);
        blocked.Unblock(MapCameraController.BlockReasonMapAnimation);
        DragDown(blocked, 500);
        Assert.True(blockedModel.FocusPosition.Y > 400f);
    }

    [Fact]
    public void Slides_end_drags_and_ignore_new_ones_until_they_finish()
    {
        var (camera, model) = Build();
        camera.BeginDrag(new Vector2(360, 100));
        // Starting a slide cancels the drag in progress, and a BeginDrag made during the slide
        // does not take hold, so the Drag after it cannot pull the camera off its course.
        var done = camera.SlideCameraToPosition(new Vector3(0, 1000, 0), Ease.OutExpo, 1f);
        Assert.False(camera.IsDragging);
        camera.BeginDrag(new Vector2(360, 100));
        camera.Drag(new Vector2(360, 600));
        Assert.False(camera.IsDragging);
        // 30 frames are half of the one-second slide, so the focus is under way; 40 more make 70,
        // past the 60 it needs.
        Frames(camera, 30);
        Assert.InRange(model.FocusPosition.Y, 1f, 999f);
        Assert.False(done.IsCompleted);
        Frames(camera, 40);
        Assert.True(done.IsCompleted);
        Assert.Equal(1000f, model.FocusPosition.Y, 1);
        Assert.False(camera.IsSliding);
    }

    [Fact]
    public void Jumps_stop_at_the_edges_without_the_elastic_margin()
    {
        var (camera, model) = Build();
        camera.SetCameraToPosition(new Vector3(0, -9000, 0));
        Assert.Equal(-6560f, model.FocusPosition.Y);
        camera.SetCameraToPosition(new Vector3(0, 9000, 0));
        Assert.Equal(2150f, model.FocusPosition.Y);
    }

    [Fact]
    public void Camera_events_report_the_map_point_under_the_centre_and_skip_tiny_moves()
    {
        var (camera, model) = Build();
        var seen = new List<Vector3>();
        // The list shows both how often the event fired and which map point it passed.
        camera.OnCameraPositionChanged += seen.Add;
        camera.SetCameraToPosition(new Vector3(0, 500, 0));
        camera.LookAtPosition = new Vector3(0, 500 + 1e-6f, 0);
        Assert.Equal([new Vector3(0, 500, 0)], seen);
    }
}
