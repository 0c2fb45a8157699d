/*
 * Gives UI tests a half-scale headless screen, a one-call image builder, a rectangle check and two
 * components that record the pointer calls they receive. A test adds PointerLog or DragLog to an
 * object, feeds input to the host and reads the record afterwards. Neither log clears itself, so
 * lists and counts run on over several gestures.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests;

/// <summary>Small components and helpers the UI tests share.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down");

    public void OnPointerUp(PointerEventData e) => Events.Add("up");

    public void OnPointerClick(PointerEventData e) => Events.Add("click");

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}

internal sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<Vector2> Deltas { get; } = new();
    public int Begins;
    public int Ends;
    /// <summary>
    /// Keeps the velocity of the latest drag end only, and is zero until a drag has ended.
    /// </summary>
    public Vector2 EndVelocity;

    public void OnBeginDrag(PointerEventData e) => Begins++;

    public void OnDrag(PointerEventData e) => Deltas.Add(e.Delta);

    public void OnEndDrag(PointerEventData e)
    {
        Ends++;
        EndVelocity = e.Velocity;
    }
}

internal static class UiTestKit
{
    /// <summary>A host with a phone-sized headless screen of 540 × 960 (canvas units 1080 × 1920).</summary>
    public static TestHost Host()
    {
        var host = new TestHost();
        host.Resize(540, 960);
        host.Ui();
        return host;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        // Color.White is no compile-time constant, so null stands for it as the default.
        var image = Ui.Image(name, parent, color ?? Color.White);
        image.Rect().Place(anchor, offset, size);
        return image;
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // Each of the four values may be off by exactly the tolerance; a NaN on either side fails,
        // since its comparison is false.
        Xunit.Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
