using System.Numerics;
using Platform.Input;
using Platform.Native;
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
    ];

    private Vector2 last = new(float.NaN);
    private readonly System.Text.StringBuilder text = new();

    public void ReadInput(List<InputEvent> events)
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
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF && !char.IsControl((char)Math.Min(c, 0xFFFF))) text.Append(char.ConvertFromUtf32(c));
        }
        if (text.Length > 0) events.Add(new InputEvent(InputEventKind.Text, Text: text.ToString()));
    }
}

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);
}
