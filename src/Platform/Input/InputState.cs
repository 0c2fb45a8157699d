using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The input of the current frame: pointer position and button, keys and typed text. Built once per frame from the
/// backend's events and from events a test injected; everything reads it, nothing consumes it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> heldAtStart = new();
    private readonly int[] pressCounts = new int[Enum.GetValues<Key>().Length];
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> up = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly List<InputEvent> frameEvents = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>True once the pointer has been reported anywhere.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Characters typed this frame (none while a modal view holds the keyboard).</summary>
    public string TextThisFrame => KeysCaptured ? string.Empty : text;

    private string text = string.Empty;

    /// <summary>This frame's events in order (the event system replays pointer events from it); while a modal view holds the keyboard, its pointer events only.</summary>
    public IReadOnlyList<InputEvent> Events => KeysCaptured ? pointerEvents : frameEvents;

    private readonly List<InputEvent> pointerEvents = new();

    public bool IsKeyHeld(Key key) => !KeysCaptured && held.Contains(key);

    public bool WasKeyPressed(Key key) => !KeysCaptured && down.Contains(key);

    /// <summary>How often the key went down this frame (a burst of taps inside one frame counts each).</summary>
    public int PressCount(Key key) => !KeysCaptured && (uint)key < (uint)pressCounts.Length ? pressCounts[(int)key] : 0;

    /// <summary>The key was held when the frame began (before this frame's events).</summary>
    public bool WasHeldAtFrameStart(Key key) => !KeysCaptured && heldAtStart.Contains(key);

    private int captures;

    /// <summary>
    /// True while a modal view (a system dialog, a full-screen ad) holds the keyboard: everything else sees no key
    /// and no text (and <see cref="Events"/> only pointer events) until the last capture is released. The holder
    /// reads the keys with <see cref="CapturedKeyPressed"/>.
    /// </summary>
    public bool KeysCaptured => captures > 0;

    /// <summary>Takes the keyboard for a modal view; dispose the result (once) to give it back.</summary>
    public IDisposable CaptureKeys()
    {
        captures++;
        return new Capture(this);
    }

    /// <summary>The key went down this frame, whether or not a modal view holds the keyboard (for that view).</summary>
    public bool CapturedKeyPressed(Key key) => down.Contains(key);

    /// <summary>Takes this frame's press of the key away from everyone after (a modal view closed by it).</summary>
    public void ConsumeKeyPress(Key key)
    {
        down.Remove(key);
        if ((uint)key < (uint)pressCounts.Length) pressCounts[(int)key] = 0;
    }

    private sealed class Capture(InputState owner) : IDisposable
    {
        private InputState? state = owner;

        public void Dispose()
        {
            if (state is null) return;
            state.captures--;
            state = null;
        }
    }

    public bool WasKeyReleased(Key key) => !KeysCaptured && up.Contains(key);

    public bool ControlHeld => !KeysCaptured && (held.Contains(Key.LeftControl) || held.Contains(Key.RightControl));

    /// <summary>Starts a frame from the given events.</summary>
    public void BeginFrame(IReadOnlyList<InputEvent> events)
    {
        down.Clear();
        up.Clear();
        typed.Clear();
        pointerEvents.Clear();
        Array.Clear(pressCounts);
        heldAtStart.Clear();
        foreach (var k in held) heldAtStart.Add(k);
        frameEvents.Clear();
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
        ScrollDelta = 0;
        var before = PointerPosition;
        // By index: the list comes as its interface, whose enumerator would be a new object every frame.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            frameEvents.Add(e);
            if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.Scroll) pointerEvents.Add(e);
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    HasPointer = true;
                    break;
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    HasPointer = true;
                    PointerHeld = true;
                    PointerPressedThisFrame = true;
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    PointerHeld = false;
                    PointerReleasedThisFrame = true;
                    break;
                case InputEventKind.KeyDown:
                    if (held.Add(e.Key))
                    {
                        down.Add(e.Key);
                        if ((uint)e.Key < (uint)pressCounts.Length) pressCounts[(int)e.Key]++;
                    }
                    break;
                case InputEventKind.KeyUp:
                    held.Remove(e.Key);
                    up.Add(e.Key);
                    break;
                case InputEventKind.Text:
                    typed.Append(e.Text);
                    break;
                case InputEventKind.Scroll:
                    ScrollDelta += e.Scroll;
                    break;
            }
        }
        PointerDelta = HasPointer && before.X >= 0 ? PointerPosition - before : Vector2.Zero;
        text = typed.Length == 0 ? string.Empty : typed.ToString();
    }

    /// <summary>Forgets held keys and the held pointer (the window lost focus).</summary>
    public void ReleaseAll()
    {
        held.Clear();
        PointerHeld = false;
    }
}
