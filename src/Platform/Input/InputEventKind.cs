namespace Platform.Input;

public enum InputEventKind
{
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/> (screen pixels, y up).</summary>
    PointerMove,

    /// <summary>The primary button (or the finger) went down at <see cref="InputEvent.Position"/>.</summary>
    PointerDown,

    /// <summary>The primary button (or the finger) went up at <see cref="InputEvent.Position"/>.</summary>
    PointerUp,

    KeyDown,
    KeyUp,

    /// <summary>Characters typed (<see cref="InputEvent.Text"/>).</summary>
    Text,

    Scroll,
}
