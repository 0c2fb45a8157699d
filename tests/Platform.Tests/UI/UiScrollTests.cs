/*
 * Drives a scroll area and a layout group through a headless host and checks where their content
 * ends up. Area builds the scene anew for each scroll test, which then owns the returned host and
 * disposes it through its using variable. Input goes in as pointer calls or injected events, time
 * runs on, and the tests read AnchoredPosition.Y, which counts the canvas units scrolled down from
 * the top.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;
using static Platform.Tests.UiTestKit;

namespace Platform.Tests;

public class UiScrollTests
{
    /// <summary>A 540 × 960 canvas with a full-screen scroll area over a 6000-unit column (range 4080 units).</summary>
    private static (TestHost Host, ScrollRect Scroll, RectTransform Content) Area()
    {
        var host = Host();
        var canvas = Ui.Canvas("Root");
        var view = Ui.Image("View", canvas.Transform, Color.Clear);
        view.Rect().Stretch();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Node("Content", view.Transform);
        // Pinned to the view's top edge and as wide as the view, so Y is 0 at the top and grows as
        // the content moves up. The view is 960 pixels, or 1920 units, high, which leaves 6000 -
        // 1920 = 4080 to scroll.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 6000f));
        scroll.Content = content;
        host.Frames(1);
        return (host, scroll, content);
    }

    [Fact]
    public void ADragMovesTheContentWithThePointerAndStaysInsideItsRange()
    {
        var (host, scroll, content) = Area();
        using var _ = host;
        Assert.Equal(4080f, scroll.VerticalRange, 1);

        // 200 pixels up at half a pixel per unit: the content moves 400 units down the page.
        host.Drag(new Vector2(270, 300), new Vector2(270, 500), steps: 10, release: false);
        // The pointer is still held here, so no coasting can add to the 400 units.
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - 400f / 4080f, scroll.VerticalNormalizedPosition, 3);
        host.PointerUp(new Vector2(270, 500));

        // 700 pixels down would be 1400 units, more than the 400 scrolled so far, so the position
        // is clamped at 0.
        host.Drag(new Vector2(270, 800), new Vector2(270, 100), steps: 10);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        scroll.SetContentPosition(new Vector2(0f, 99999f));
        Assert.Equal(4080f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void AFlingCoastsSlowsDownAndStopsAtTheEndOfTheRange()
    {
        var (host, scroll, content) = Area();
        using var _ = host;
        host.PointerDown(new Vector2(270, 200));
        // Six moves of 40 pixels scroll 480 units, which leaves most of the range free for
        // coasting.
        for (var i = 1; i <= 6; i++) host.PointerMove(new Vector2(270, 200 + i * 40));
        host.PointerUp(new Vector2(270, 440));
        var released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f, "a fling: " + scroll.Velocity.Y);

        host.Frames(10);
        Assert.True(content.AnchoredPosition.Y > released, "it coasts on");
        var speed = scroll.Velocity.Y;
        host.Frames(10);
        Assert.True(scroll.Velocity.Y < speed, "it slows down");
        host.Advance(TimeSpan.FromSeconds(8));
        Assert.True(scroll.Velocity.Y == 0f);
        Assert.InRange(content.AnchoredPosition.Y, released, 4080f);
    }

    [Fact]
    public void TheWheelScrollsAndANonScrollingAxisStaysPut()
    {
        var (host, scroll, content) = Area();
        using var _ = host;
        host.PointerMove(new Vector2(270, 480));
        // A negative Scroll moves down the page, by ScrollSensitivity units a step.
        host.Ui().Inject(new InputEvent(InputEventKind.Scroll, new Vector2(270, 480), Scroll: -2f));
        host.Frames(1);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);

        // With the axis off, neither the wheel nor a drag may change the position the first wheel
        // event left.
        scroll.Vertical = false;
        host.Ui().Inject(new InputEvent(InputEventKind.Scroll, new Vector2(270, 480), Scroll: -2f));
        host.Frames(1);
        host.Drag(new Vector2(270, 300), new Vector2(270, 500), steps: 5);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void MovingALayoutGroupLaysNothingOutAgainButResizingItDoes()
    {
        using var host = Host();
        var canvas = Ui.Canvas("Root");
        var column = Ui.Node("Column", canvas.Transform);
        column.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 300f));
        column.GameObject.AddComponent<VerticalLayoutGroup>();
        var a = Ui.Node("A", column);
        var b = Ui.Node("B", column);
        host.Frames(2);
        Assert.Equal(150f, b.Rect.Height, 1);
        // A child moved by hand stays where it was put while the group only moves.
        a.SizeDelta = new Vector2(a.SizeDelta.X, 10f);

        // The height of 10 is a marker: a new layout pass would set it back to 150, so finding it
        // after the move shows that none ran.
        column.AnchoredPosition = new Vector2(0f, -500f);
        host.Frames(2);
        Assert.Equal(10f, a.Rect.Height, 1);

        column.SizeDelta = new Vector2(400f, 600f);
        host.Frames(2);
        Assert.Equal(300f, a.Rect.Height, 1);
        Assert.Equal(300f, b.Rect.Height, 1);
    }
}
