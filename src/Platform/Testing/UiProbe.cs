using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Platform.Testing;

/// <summary>
/// What a test uses like a player: the recorded draw list, visible labels found by text, and taps, drags and keys
/// sent through the real event system (as input events of the next frames).
/// </summary>
public static class UiProbe
{
    public static UiRuntime Ui(this TestHost host) => UiRuntime.For(host.Engine);

    /// <summary>The draw list of the last frame.</summary>
    public static DrawList DrawList(this TestHost host) => host.Ui().DrawList;

    /// <summary>Resizes the headless screen (the next frame lays out again).</summary>
    public static void Resize(this TestHost host, int width, int height)
    {
        host.Backend.ScreenWidth = width;
        host.Backend.ScreenHeight = height;
    }

    /// <summary>The labels drawn in the last frame, in drawing order.</summary>
    public static IReadOnlyList<Label> VisibleLabels(this TestHost host)
    {
        var result = new List<Label>();
        var list = host.DrawList();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Owner is Label label && !result.Contains(label)) result.Add(label);
        }
        return result;
    }

    /// <summary>The visible label showing exactly <paramref name="text"/> (tags removed); fails listing what is visible.</summary>
    public static Label LabelByText(this TestHost host, string text)
    {
        var labels = host.VisibleLabels();
        return labels.LastOrDefault(l => l.PlainText == text)
            ?? throw new InvalidOperationException($"No visible label reads '{text}'. Visible: " + string.Join(", ", labels.Select(l => "'" + l.PlainText + "'")));
    }

    /// <summary>The object of the visible label reading <paramref name="text"/>.</summary>
    public static GameObject ByText(this TestHost host, string text) => host.LabelByText(text).GameObject;

    /// <summary>Where an object is on screen: the centre of its rectangle, or of its world position through the main camera.</summary>
    public static Vector2 ScreenCenterOf(this TestHost host, GameObject node)
    {
        if (node.Transform is RectTransform rt) return rt.WorldRect.Center;
        var cam = host.Ui().MainCamera ?? throw new InvalidOperationException("No camera to find a world object's screen position.");
        var s = cam.WorldToScreenPoint(node.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps an object at its on-screen centre (whatever is topmost there receives it).</summary>
    public static void Tap(this TestHost host, GameObject node) => host.TapAt(host.ScreenCenterOf(node));

    public static void Tap(this TestHost host, Component node) => host.Tap(node.GameObject);

    /// <summary>Moves the pointer to a point, presses, runs a frame, releases, runs a frame.</summary>
    public static void TapAt(this TestHost host, Vector2 point)
    {
        host.PointerDown(point);
        host.PointerUp(point);
    }

    public static void PointerMove(this TestHost host, Vector2 point, int frames = 1)
    {
        host.Ui().Inject(new InputEvent(InputEventKind.PointerMove, point));
        host.Frames(frames);
    }

    public static void PointerDown(this TestHost host, Vector2 point)
    {
        var ui = host.Ui();
        ui.Inject(new InputEvent(InputEventKind.PointerMove, point));
        ui.Inject(new InputEvent(InputEventKind.PointerDown, point));
        host.Frames(1);
    }

    public static void PointerUp(this TestHost host, Vector2 point)
    {
        host.Ui().Inject(new InputEvent(InputEventKind.PointerUp, point));
        host.Frames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and releases there.</summary>
    public static void Drag(this TestHost host, Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        host.PointerDown(from);
        for (var i = 1; i <= steps; i++) host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        if (release) host.PointerUp(to);
    }

    /// <summary>Presses and releases a key over two frames (the key-down frame sees <see cref="InputState.WasKeyPressed"/>).</summary>
    public static void Key(this TestHost host, Key key)
    {
        var ui = host.Ui();
        ui.Inject(new InputEvent(InputEventKind.KeyDown, Key: key));
        host.Frames(1);
        ui.Inject(new InputEvent(InputEventKind.KeyUp, Key: key));
        host.Frames(1);
    }

    /// <summary>Types text into the focused field in one frame.</summary>
    public static void Type(this TestHost host, string text)
    {
        host.Ui().Inject(new InputEvent(InputEventKind.Text, Text: text));
        host.Frames(1);
    }
}
