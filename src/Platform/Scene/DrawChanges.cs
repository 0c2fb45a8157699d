using Platform.Runtime;
using Platform.UI;

namespace Platform.Scene;

/// <summary>
/// Counts the changes to what canvases draw, against the canvases they lie in. Every change to an object of a canvas
/// (a mesh made stale, a tint, a group's alpha, and every hit change: objects, components and the hierarchy,
/// rectangles, moves of objects holding graphics, masks and canvas settings) moves the stamp of each canvas from the
/// object up to the first one that draws in an order of its own (<c>Transform.canvasStamp</c>); a move also
/// moves the stamps of the canvases under the moved object. Changes that reach every canvas (the screen, the sorting
/// layers, a raycaster switched on or off, the default font) move a count of their own. A canvas whose stamp and the
/// common counts stayed put draws what it drew in the last frame, so the frame reuses that drawing instead of walking
/// it again, whatever changed in other canvases or in the world.
/// </summary>
internal static class DrawChanges
{
    // Changes that reach every engine (the default font).
    private static int shared;

    internal static int Shared => Volatile.Read(ref shared);

    /// <summary>Counts a change to what <paramref name="go"/> draws (no object: a change to every canvas).</summary>
    public static void Mark(GameObject? go)
    {
        if (go is null)
        {
            if (Engine.Current is { } engine) engine.canvasesVersion++;
            return;
        }
        MarkCanvases(go);
    }

    /// <summary>
    /// Counts a change to how <paramref name="go"/> draws that leaves which graphics its canvases draw, in which order,
    /// under which masks, groups and raycasters as they are: a mesh made stale, a tint, a move, a rectangle, a group's alpha.
    /// </summary>
    public static void MarkLooks(GameObject go) => MarkCanvases(go, looksOnly: true);

    /// <summary>Counts a change that reaches every canvas of <paramref name="engine"/>.</summary>
    public static void MarkAll(Engine? engine)
    {
        if (engine is not null) engine.canvasesVersion++;
    }

    public static void MarkAll() => Interlocked.Increment(ref shared);

    /// <summary>
    /// Moves the stamp of every canvas from the object up to (and with) the first canvas above it that sorts apart; a
    /// canvas on the object itself is stamped and the walk goes on, since a change of its own settings can move
    /// what its parent's order draws too.
    /// </summary>
    internal static void MarkCanvases(GameObject go, bool looksOnly = false)
    {
        var t = go.Transform;
        for (var p = t; p is not null; p = p.Parent)
        {
            if ((p.ObjectKinds & ComponentKinds.Canvas) == 0) continue;
            p.canvasStamp++;
            if (!looksOnly) p.canvasWalkStamp++;
            if (!ReferenceEquals(p, t) && p.GameObject.GetComponent<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true }) return;
        }
    }
}
