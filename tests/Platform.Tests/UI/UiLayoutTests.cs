/*
 * Checks UI layout numerically: each test builds a small node tree under a canvas, lets the
 * headless-style host run a frame where layout needs one, and compares the resulting rectangles
 * with hand-computed ones. Two units are in play: WorldRect is in window pixels with the origin at
 * the bottom left, while Rect, offsets, padding and spacing are in canvas units, and the canvas
 * ScaleFactor converts between them. The host starts at 540 × 960, so against the 1080 × 1920
 * reference the factor is 0.5 until a test resizes the window. The last class reads the static
 * Screen values instead of a node tree.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class UiLayoutTests
{
    [Fact]
    public void Anchored_panels_keep_their_corners_and_insets_when_the_window_is_resized()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        // The mode is set explicitly because this test relies on the geometric mean of the width
        // and height ratios, whereas the portrait-column test leaves the mode alone and gets the
        // smaller ratio.
        canvas.GetComponent<CanvasScaler>()!.Mode = ScaleMode.ScaleWithScreenSize;
        // Anchor and pivot share the corner, so the negative position is an inset: at scale 0.5
        // the right edge lands at 540 - 10 = 530 and the left edge at 430.
        var topRight = Panel(canvas.Transform, "TopRight", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        var bottomLeft = Panel(canvas.Transform, "BottomLeft", Vector2.Zero, new Vector2(40, 60), new Vector2(100, 100));
        var stretched = Ui.Image("Bar", canvas.Transform, Color.Red);
        stretched.Rect().Stretch(left: 10, bottom: 20, right: 30, top: 40);
        host.Frames(1);

        // 540 × 960 against the 1080 × 1920 reference: half a pixel per canvas unit.
        AssertRect(new Rect(540 - 10 - 100, 960 - 10 - 50, 100, 50), topRight.Rect().WorldRect);
        AssertRect(new Rect(20, 30, 50, 50), bottomLeft.Rect().WorldRect);
        AssertRect(new Rect(5, 10, 540 - 5 - 15, 960 - 10 - 20), stretched.Rect().WorldRect);

        host.Resize(800, 1000);
        host.Frames(1);
        var scale = canvas.ScaleFactor;
        // The ratios are 0.7407 and 0.5208, so the scale is about 0.6211. The new window has a
        // different aspect from the reference, which makes this case tell the mean apart from a
        // width-only or height-only match.
        Assert.Equal(MathF.Sqrt(800f / 1080 * (1000f / 1920)), scale, 4);
        AssertRect(new Rect(800 - 20 * scale - 200 * scale, 1000 - 20 * scale - 100 * scale, 200 * scale, 100 * scale), topRight.Rect().WorldRect);
        AssertRect(new Rect(40 * scale, 60 * scale, 100 * scale, 100 * scale), bottomLeft.Rect().WorldRect);
        // A stretched rectangle has no size of its own: it is the window minus the scaled insets,
        // 10 + 30 across and 20 + 40 down.
        AssertRect(new Rect(10 * scale, 20 * scale, 800 - 40 * scale, 1000 - 60 * scale), stretched.Rect().WorldRect);
    }

    /// <summary>
    /// The portrait-column rule: the 1080 × 1920 reference always fits whole; a wider window gets a centred column of
    /// the reference width (a screen fill covers the sides), a taller one a canvas taller than the reference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 540f)]
    [InlineData(800, 600, 0.3125f, 337.5f)]
    [InlineData(1200, 1000, 0.5208333f, 562.5f)]
    [InlineData(2560, 1600, 0.8333333f, 900f)]
    [InlineData(360, 800, 0.3333333f, 360f)]
    [InlineData(200, 300, 0.15625f, 168.75f)]
    public void The_canvas_is_a_centred_portrait_column_at_any_window_shape(int width, int height, float scale, float columnPixels)
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var fill = Ui.Image("Background", canvas.Transform, Color.Red);
        // The fill is a child of the canvas, whose rectangle is only the column, so it needs this
        // component to reach the window edges.
        fill.GameObject.AddComponent<ScreenFill>();
        var topRight = Panel(canvas.Transform, "TopRight", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        var bottomLeft = Panel(canvas.Transform, "BottomLeft", Vector2.Zero, new Vector2(40, 60), new Vector2(100, 100));
        host.Resize(width, height);
        host.Frames(1);

        // The factor is the smaller of width / 1080 and height / 1920. For 800 × 600 that is
        // min(0.7407, 0.3125) = 0.3125, giving a column of 1080 × 0.3125 = 337.5 pixels.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var column = canvas.Rect().WorldRect;
        AssertRect(new Rect((width - columnPixels) / 2, 0, columnPixels, height), column);
        Assert.True(column.Height / scale >= 1920 - 0.01f, "the reference height always fits");
        // SideMargin is in canvas units, hence the division: at 800 × 600 each strip is 231.25
        // pixels, or 740 units.
        Assert.Equal((width - columnPixels) / 2 / scale, canvas.SideMargin, 2);
        AssertRect(new Rect(0, 0, width, height), fill.Rect().WorldRect);
        // Corners are measured from the column, not the window: 220 is the 20 inset plus the 200
        // width, and 120 is the 20 inset plus the 100 height.
        AssertRect(new Rect(column.XMax - 220 * scale, height - 120 * scale, 200 * scale, 100 * scale), topRight.Rect().WorldRect);
        AssertRect(new Rect(column.XMin + 40 * scale, 60 * scale, 100 * scale, 100 * scale), bottomLeft.Rect().WorldRect);

        // Back to the phone shape: no side strips, the fill follows.
        host.Resize(540, 960);
        host.Frames(1);
        Assert.Equal(0, canvas.SideMargin);
        AssertRect(new Rect(0, 0, 540, 960), fill.Rect().WorldRect);
    }

    [Fact]
    public void Offsets_and_anchored_position_describe_the_same_rectangle()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var node = Ui.Node("Node", canvas.Transform);
        // The arguments are anchor min, anchor max, pivot, anchored position and size delta. With
        // a zero pivot OffsetMin equals the position, and OffsetMax adds the size delta: (10 - 40,
        // 20 + 300) = (-30, 320).
        node.Set(new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0, 0), new Vector2(10, 20), new Vector2(-40, 300));
        host.Frames(1);
        Assert.Equal(new Vector2(10, 20), node.OffsetMin);
        Assert.Equal(new Vector2(-30, 320), node.OffsetMax);
        node.OffsetMax = new Vector2(-50, 400);
        Assert.Equal(new Vector2(10, 20), node.OffsetMin);
        // Here 540 is the anchor span, half of the 1080-unit canvas, not the window width. Moving
        // OffsetMax to (-50, 400) while OffsetMin stays makes the size delta (-60, 380); the
        // vertical anchors coincide, so the height is 380 alone.
        Assert.Equal(new Vector2(540 - 60, 380), node.Rect.Size);
        // A child stretched inside follows its parent's size.
        var child = Ui.Node("Child", node);
        child.Stretch(5, 5, 5, 5);
        Assert.Equal(new Vector2(540 - 70, 370), child.Rect.Size);
        node.SizeDelta += new Vector2(100, 0);
        // No frame runs between the change and this read, so the child's rectangle must follow its
        // parent immediately.
        Assert.Equal(new Vector2(540 - 70 + 100, 370), child.Rect.Size);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_flexible_share()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var panel = Ui.Node("List", canvas.Transform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 1000));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        // With forced expansion off, spare height goes only to children that ask for it through
        // FlexibleHeight, so the first two rows keep their preferred heights.
        group.ChildForceExpandHeight = false;
        var heights = new[] { 100f, 200f, 50f };
        var rows = heights.Select((h, i) =>
        {
            var row = Ui.Node("Row" + i, panel);
            var e = row.GameObject.AddComponent<LayoutElement>();
            e.PreferredHeight = h;
            if (i == 2) e.FlexibleHeight = 1;
            return row;
        }).ToArray();
        host.Frames(1);

        // Width: 400 - 10 - 20; heights 100, 200 and the last takes the rest of 1000 - 70 - 10 - 300.
        Assert.Equal(new Vector2(370, 100), rows[0].Rect.Size);
        Assert.Equal(new Vector2(370, 200), rows[1].Rect.Size);
        // The three preferred heights sum to 350, leaving 270 spare after padding and spacing; the
        // flexible row takes it all and becomes 50 + 270 = 620.
        Assert.Equal(1000 - 70 - 10 - 300, rows[2].Rect.Height, 3);
        // Top of row 0 is 30 below the panel's top; rows follow with 5 between them.
        var panelTop = panel.WorldRect.YMax;
        // The 0.5 factors turn padding and spacing from canvas units into the pixels of WorldRect.
        Assert.Equal(panelTop - 30 * 0.5f, rows[0].WorldRect.YMax, 3);
        Assert.Equal(rows[0].WorldRect.YMin - 5 * 0.5f, rows[1].WorldRect.YMax, 3);
        Assert.Equal(panel.WorldRect.XMin + 10 * 0.5f, rows[1].WorldRect.XMin, 3);

        // Adding a child rebuilds the layout on the next frame.
        var extra = Ui.Node("Row3", panel);
        extra.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        host.Frames(1);
        Assert.Equal(60, extra.Rect.Height, 3);
    }

    [Fact]
    public void Grid_and_horizontal_groups_place_cells_and_a_fitter_sizes_to_content()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var grid = Ui.Node("Grid", canvas.Transform).Place(new Vector2(0, 1), Vector2.Zero, new Vector2(500, 500));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 20);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 3).Select(i => Ui.Node("Cell" + i, grid)).ToArray();

        // The starting width of 10 is deliberately unlike the content width, so the final check
        // can pass only if the fitter resizes the row.
        var row = Ui.Node("Row", canvas.Transform).Place(new Vector2(0, 0), Vector2.Zero, new Vector2(10, 10));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildForceExpandWidth = false;
        var fitter = row.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        foreach (var w in new[] { 30f, 70f })
            Ui.Node("Item", row).GameObject.AddComponent<LayoutElement>().PreferredWidth = w;
        host.Frames(1);

        // Converts an anchored position to the cell's top-left corner with y growing downwards,
        // whatever its pivot. For a 100 × 50 cell with a centred pivot at (50, -95), this gives
        // (50 - 50, 95 - 25) = (0, 70).
        Vector2 Local(RectTransform rt) => new(rt.AnchoredPosition.X - rt.Rect.Width * rt.Pivot.X, -rt.AnchoredPosition.Y - rt.Rect.Height * (1 - rt.Pivot.Y));
        Assert.Equal(new Vector2(0, 0), Local(cells[0]));
        Assert.Equal(new Vector2(110, 0), Local(cells[1]));
        // Two columns send the third cell to a second row, at 50 cell height + 20 spacing = 70.
        Assert.Equal(new Vector2(0, 70), Local(cells[2]));
        Assert.Equal(new Vector2(100, 50), cells[2].Rect.Size);
        Assert.Equal(30 + 10 + 70, row.Rect.Width, 3);
    }
}

/// <summary>
/// Covers the static Screen values, which are read straight after the profile, orientation or
/// window size changes, with no frame run in between.
/// </summary>
public class UiScreenTests
{
    [Fact]
    public void The_screen_reports_the_window_size_with_the_profile_density_safe_area_and_orientation()
    {
        using var host = UiTestKit.Host();
        host.Ui().Profile = Platform.Native.DeviceProfile.Phone().WithNotch(60, 20);
        Assert.Equal(540, Screen.Width);
        // Density is the window's diagonal in pixels over a 6-inch diagonal, about 1101.5 / 6 =
        // 183.6.
        Assert.Equal(MathF.Sqrt(540f * 540 + 960f * 960) / 6f, Screen.Dpi, 3);
        // The safe area starts 20 above the bottom edge and loses 60 at the top: 960 - 60 - 20 =
        // 880.
        Assert.Equal(new Rect(0, 20, 540, 880), Screen.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
        // Under auto rotation the reported orientation follows the window's shape, so the
        // wider-than-tall resize below reads as landscape; a fixed value set afterwards is
        // reported as given.
        Screen.Orientation = ScreenOrientation.AutoRotation;
        host.Resize(960, 540);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        Screen.Orientation = ScreenOrientation.Portrait;
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
    }
}
