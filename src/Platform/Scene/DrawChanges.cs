using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// Counts, per engine, the changes to what a canvas draws that do not also count as hit changes
/// (<see cref="HitChanges"/>: objects, components and the hierarchy, rectangles and moves of objects holding graphics,
/// masks and canvas settings): a graphic's mesh made stale, its tint, a group's alpha, the default font. While neither
/// count moved, the canvases draw what they drew in the last frame, and the frame reuses that drawing instead of walking
/// them again.
/// </summary>
internal static class DrawChanges
{
    // Changes that reach every engine (the default font).
    private static int shared;

    internal static int Shared => Volatile.Read(ref shared);

    public static void Mark(GameObject? go)
    {
        if ((go?.Engine ?? Engine.Current) is { } engine) engine.drawVersion++;
    }

    public static void MarkAll() => Interlocked.Increment(ref shared);
}
