/*
 * Turns the window's mouse, keyboard, wheel and typed text into the engine's input events, once
 * per ReadInput call. The first call tries to install the event callbacks; from then on ReadEvents
 * replays the drained events in order while they are installed, and otherwise ReadState queries
 * raylib's state. Both paths flip y, share the last pointer position to leave out moves that go
 * nowhere, and gather characters in one buffer that FlushText turns into a single text event.
 */
using System.Numerics;
using Platform.Input;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Reads the mouse (as the single touch), the keys the engine knows and typed text from the window.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.Space, KeyboardKey.Space), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.A, KeyboardKey.A),
        (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.F1, KeyboardKey.F1), (Key.F12, KeyboardKey.F12),
        (Key.W, KeyboardKey.W), (Key.L, KeyboardKey.L),
    ];

    /// <summary>
    /// Looks up the engine's key by raylib's key number for the callback path. Static fields
    /// initialise in textual order, so this must stay below Keys, and a raylib key listed twice
    /// there would throw here.
    /// </summary>
    private static readonly Dictionary<int, Key> ByCode = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>
    /// NaN is unequal to everything, itself included, so the first position read counts as a move
    /// even at (0, 0).
    /// </summary>
    private Vector2 last = new(float.NaN);
    private readonly System.Text.StringBuilder text = new();
    private readonly List<GlfwEvents.Raw> raw = new();
    private bool triedEvents;

    /// <summary>
    /// Appends the events since the last frame. With the window's event callbacks (<see cref="GlfwEvents"/>) each
    /// press, release, key and character comes in the order it happened, so a click inside one frame is a down and an
    /// up; without them, the state raylib kept at the end of its poll.
    /// </summary>
    public void ReadInput(List<InputEvent> events)
    {
        if (!triedEvents)
        {
            // Set before the attempt, so the install is tried once, whatever comes of it.
            triedEvents = true;
            GlfwEvents.Install(Raylib_cs.Raylib.GetMousePosition());
        }
        if (GlfwEvents.Installed) ReadEvents(events);
        else ReadState(events);
    }

    private void ReadEvents(List<InputEvent> events)
    {
        // Raylib's y grows downwards and the engine's upwards: in a window 960 high, y 100 becomes
        // 860.
        var h = Raylib_cs.Raylib.GetScreenHeight();
        raw.Clear();
        GlfwEvents.Drain(raw);
        text.Clear();
        foreach (var e in raw)
        {
            // Text typed so far goes out before any other event, so typing "ab", Backspace, "c"
            // stays three events in that order.
            if (e.Kind != InputEventKind.Text) FlushText(events);
            var p = new Vector2(e.Position.X, h - e.Position.Y);
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (p != last) events.Add(new InputEvent(InputEventKind.PointerMove, p));
                    last = p;
                    break;
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                    events.Add(new InputEvent(e.Kind, p));
                    // A press or release also carries the position, so a later move to the same
                    // point adds nothing.
                    last = p;
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    // Keys outside the table are dropped.
                    if (ByCode.TryGetValue(e.Key, out var key)) events.Add(new InputEvent(e.Kind, Key: key));
                    break;
                case InputEventKind.Text:
                    AppendChar(e.Codepoint);
                    break;
                case InputEventKind.Scroll:
                    events.Add(new InputEvent(InputEventKind.Scroll, p, Scroll: e.Scroll));
                    break;
            }
        }
        FlushText(events);
    }

    private void FlushText(List<InputEvent> events)
    {
        if (text.Length == 0) return;
        events.Add(new InputEvent(InputEventKind.Text, Text: text.ToString()));
        text.Clear();
    }

    private void AppendChar(int c)
    {
        // ConvertFromUtf32 throws on surrogates and on values outside Unicode, so those are
        // refused first. The Min keeps the cast from wrapping: 0x1000A would become 0x000A, a line
        // feed, and be dropped as a control character.
        if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && !char.IsControl((char)Math.Min(c, 0xFFFF))) text.Append(char.ConvertFromUtf32(c));
    }

    private void ReadState(List<InputEvent> events)
    {
        var h = Raylib_cs.Raylib.GetScreenHeight();
        var m = Raylib_cs.Raylib.GetMousePosition();
        var p = new Vector2(m.X, h - m.Y);
        if (p != last)
        {
            events.Add(new InputEvent(InputEventKind.PointerMove, p));
            last = p;
        }
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) events.Add(new InputEvent(InputEventKind.PointerDown, p));
        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left)) events.Add(new InputEvent(InputEventKind.PointerUp, p));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) events.Add(new InputEvent(InputEventKind.Scroll, p, Scroll: wheel));
        foreach (var (key, rl) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(rl)) events.Add(new InputEvent(InputEventKind.KeyDown, Key: key));
            if (Raylib_cs.Raylib.IsKeyReleased(rl)) events.Add(new InputEvent(InputEventKind.KeyUp, Key: key));
        }
        text.Clear();
        // GetCharPressed takes one character off raylib's queue per call and returns 0 once it is
        // empty.
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) AppendChar(c);
        FlushText(events);
    }
}
