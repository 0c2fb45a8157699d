namespace Harborlin;

/// <summary>A named symbol: the directions of its strokes in order.</summary>
public sealed class DebugGestureSymbol
{
    public DebugGestureSymbol(string name, GestureDirection[] gestures)
    {
        Name = name;
        Gestures = gestures;
    }

    public string Name { get; }

    public GestureDirection[] Gestures { get; }
}
