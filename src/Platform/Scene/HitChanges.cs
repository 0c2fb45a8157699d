using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// Counts, per engine, the changes that can move what lies under a screen point: moves of objects that decide hits
/// (<see cref="IDecidesHits"/>) or hold such under them, rectangles, the
/// hierarchy, objects and components switched on or off, and the settings of graphics, canvases, groups, masks,
/// colliders and cameras that decide a hit. The event system tests a resting pointer again only when the count
/// moved, so a still pointer over a still screen costs no hit test.
/// </summary>
internal static class HitChanges
{
    // Each hit change is also a change to what the canvases it lies in draw.
    public static void Mark(GameObject? go)
    {
        if (go is null) return;
        if (go.Engine is { } engine) engine.hitVersion++;
        DrawChanges.MarkCanvases(go);
    }

    /// <summary>A hit change that is a move or a new rectangle: to the canvases it is a change of looks (<see cref="DrawChanges.MarkLooks"/>).</summary>
    public static void MarkMoved(GameObject go)
    {
        if (go.Engine is { } engine) engine.hitVersion++;
        DrawChanges.MarkLooks(go);
    }

    public static void Mark(Engine? engine)
    {
        if (engine is null) return;
        engine.hitVersion++;
        DrawChanges.MarkAll(engine);
    }
}
