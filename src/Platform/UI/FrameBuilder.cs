using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>A graphic the pointer can hit, as the hierarchy walk found it.</summary>
internal readonly record struct UiHitCandidate(Graphic Graphic, bool HasClip, Rect Clip);

/// <summary>
/// Walks the world renderers (sorted by layer, order, then far to near) and the canvases (by sorting key, then
/// hierarchy) to build the frame's draw list; the same hierarchy walk finds the graphics the pointer can hit.
/// </summary>
internal sealed class FrameBuilder
{
    private readonly UiRuntime ui;
    private readonly RenderContext context;
    private readonly List<DrawVertex> scratchVertices = new();
    private readonly List<int> scratchIndices = new();
    private RendererEntry[] entries = new RendererEntry[256];
    private int depth;

    // The graphics a ray could hit, in drawing order, as the last frame's walk found them, and the hit-change count
    // they are good for: a hit test before anything that decides hits changed tests these instead of walking the
    // canvases again (a drag tests every frame, and most frames nothing changed since the drawing).
    private readonly List<UiHitCandidate> drawnTargets = new();
    private int drawnTargetsVersion;
    private bool drawnTargetsKnown;

    // The canvases' part of the last frame that walked them, with the buckets it drew and the change counts it is good
    // for: while no hit change and no draw change came since (DrawChanges) and the buckets are the same canvases with
    // the same keys, the canvases would draw exactly this again, so the frame adds it instead of walking them.
    private readonly DrawListPart keptCanvases = new();
    private readonly List<(Canvas Canvas, long Key)> keptBuckets = new();
    private int keptHitVersion, keptDrawVersion, keptSharedVersion;
    private bool kept;

    // The change counts after the last walk: a walk keeps its drawing only when nothing changed since the one before,
    // so canvases that change every frame (a drag, a fade) are not copied every frame for nothing.
    private int walkedHitVersion = -1, walkedDrawVersion = -1, walkedSharedVersion = -1;

    /// <summary>Off, every frame walks the canvases (tests compare the two).</summary>
    internal bool ReuseUnchangedCanvases { get; set; } = true;

    /// <summary>Frames that added the canvases' kept drawing instead of walking them.</summary>
    internal int CanvasDrawingsReused { get; private set; }

    public FrameBuilder(UiRuntime ui)
    {
        this.ui = ui;
        context = new RenderContext(ui.DrawList);
    }

    private struct RendererEntry
    {
        public long Key;
        public float Distance;
        public int Order;
        public Renderer Renderer;
    }

    // A cached delegate: sorting with a comparer object would box it and wrap it in a new delegate on every sort.
    private static readonly Comparison<RendererEntry> EntryOrder = static (a, b) =>
    {
        var c = a.Key.CompareTo(b.Key);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance); // far first
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private readonly List<Camera> overScreen = new();

    // Cameras over the screen draw in depth order (two of one depth in no set order).
    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>
    /// The main camera's world, the canvases (each in its bucket's group: world, overlay, or the camera over the screen
    /// it belongs to), then each camera over the screen's layers; the draw list's sort puts every group in place. The
    /// canvases' part is their kept drawing when nothing they draw changed since it was kept.
    /// </summary>
    public void Build(DrawList list, Camera? camera)
    {
        if (camera is not null) BuildWorld(camera);
        var buckets = ui.CollectBuckets();
        if (ReuseUnchangedCanvases && CanReuse(buckets))
        {
            list.Add(keptCanvases);
            CanvasDrawingsReused++;
        }
        else
        {
            WalkCanvases(list, buckets);
        }
        overScreen.Clear();
        var cameras = ui.CameraList;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].DrawsOverScreen) overScreen.Add(cameras[i]);
        if (overScreen.Count > 1) overScreen.Sort(ByDepth);
        for (var i = 0; i < overScreen.Count; i++) BuildWorld(overScreen[i]);
    }

    private void WalkCanvases(DrawList list, List<CanvasBucket> buckets)
    {
        depth = 0;
        drawnTargets.Clear();
        var engine = ui.Engine;
        var version = engine.hitVersion;
        var drawVersion = engine.drawVersion;
        var shared = DrawChanges.Shared;
        var steady = version == walkedHitVersion && drawVersion == walkedDrawVersion && shared == walkedSharedVersion;
        var from = list.Mark();
        foreach (var bucket in buckets)
        {
            var canvas = bucket.Canvas;
            var state = new DrawState(bucket.Key, canvas);
            Walk(canvas.Transform, canvas, state, 1f, draw: true, hits: drawnTargets, point: default, raycasterOn: RaycasterOf(canvas.Transform, true));
        }
        // Drawing that changed what decides hits (a mesh that moved a rectangle) leaves nothing to reuse.
        drawnTargetsKnown = version == engine.hitVersion;
        drawnTargetsVersion = version;
        // Nor does drawing that changed what it draws (a mesh rebuilt that dirtied another).
        kept = steady && drawnTargetsKnown && drawVersion == engine.drawVersion && shared == DrawChanges.Shared && list.Keep(from, keptCanvases);
        walkedHitVersion = engine.hitVersion;
        walkedDrawVersion = engine.drawVersion;
        walkedSharedVersion = DrawChanges.Shared;
        keptBuckets.Clear();
        if (!kept)
        {
            keptCanvases.Clear();
            return;
        }
        keptHitVersion = version;
        keptDrawVersion = drawVersion;
        keptSharedVersion = shared;
        foreach (var bucket in buckets) keptBuckets.Add((bucket.Canvas, bucket.Key));
    }

    private bool CanReuse(List<CanvasBucket> buckets)
    {
        var engine = ui.Engine;
        if (!kept || keptHitVersion != engine.hitVersion || keptDrawVersion != engine.drawVersion || keptSharedVersion != DrawChanges.Shared) return false;
        if (buckets.Count != keptBuckets.Count) return false;
        for (var i = 0; i < buckets.Count; i++)
        {
            if (!ReferenceEquals(buckets[i].Canvas, keptBuckets[i].Canvas) || buckets[i].Key != keptBuckets[i].Key) return false;
        }
        return true;
    }

    private void BuildWorld(Camera camera)
    {
        context.Camera = camera;
        var renderers = ui.Renderers;
        if (entries.Length < renderers.Count) entries = new RendererEntry[Math.Max(renderers.Count, entries.Length * 2)];
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !camera.Sees(r.GameObject.Layer)) continue;
            entries[n++] = new RendererEntry
            {
                Key = DrawState.Key(context.Group, r.SortingLayerValue, r.SortingOrder),
                Distance = context.View.WorldToScreen(r.Transform.Position).Z,
                Order = r.RegistrationOrder,
                Renderer = r,
            };
        }
        entries.AsSpan(0, n).Sort(EntryOrder);
        for (var i = 0; i < n; i++)
        {
            try { entries[i].Renderer.Render(context); }
            catch (Exception e) { Log.Exception(e, $"Renderer {entries[i].Renderer} failed"); }
            entries[i].Renderer = null!;
        }
    }

    /// <summary>Graphics under a screen point that can receive pointer events, topmost first.</summary>
    public void CollectHits(Vector2 point, List<UiHitCandidate> hits)
    {
        hits.Clear();
        if (drawnTargetsKnown && drawnTargetsVersion == ui.Engine.hitVersion)
        {
            for (var i = 0; i < drawnTargets.Count; i++)
            {
                var c = drawnTargets[i];
                if (c.HasClip && !c.Clip.Contains(point)) continue;
                if (Hits(c.Graphic, point)) hits.Add(c);
            }
            hits.Reverse();
            return;
        }
        foreach (var bucket in ui.CollectBuckets())
        {
            var canvas = bucket.Canvas;
            Walk(canvas.Transform, canvas, new DrawState(bucket.Key, canvas), 1f, draw: false, hits, point, raycasterOn: RaycasterOf(canvas.Transform, true));
        }
        hits.Reverse();
    }

    private static bool RaycasterOf(Transform t, bool fallback)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var r = p.GameObject.GetComponent<GraphicRaycaster>();
            if (r is not null) return r.IsActiveAndEnabled;
        }
        return false;
    }

    private void Walk(Transform t, Canvas bucketCanvas, DrawState state, float alpha, bool draw, List<UiHitCandidate>? hits, Vector2 point,
        bool raycasterOn = false, bool blocks = true)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        // Most objects of a canvas hold none of what the walk looks for: their components are not looked through.
        var kinds = t.ObjectKinds;
        if ((kinds & (ComponentKinds.Canvas | ComponentKinds.CanvasGroup | ComponentKinds.GraphicRaycaster)) != 0)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                switch (c)
                {
                    case Canvas nested when !ReferenceEquals(nested, bucketCanvas) && nested.IsActiveAndEnabled && nested.OverrideSorting:
                        return; // drawn as its own bucket
                    case CanvasGroup group when group.IsActiveAndEnabled:
                        alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                        blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                        break;
                    case GraphicRaycaster raycaster:
                        raycasterOn = raycaster.IsActiveAndEnabled;
                        break;
                }
            }
        }
        if ((kinds & ComponentKinds.RectMask) != 0)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask2D mask && mask.IsActiveAndEnabled) state = state.WithClip(mask.ClipRect);
            }
        }
        // A hit test looks only at graphics under a raycaster and not in a group that lets rays through.
        if ((kinds & ComponentKinds.Graphic) != 0 && (draw || (raycasterOn && blocks))) EmitOrHit(components, state, alpha, draw, hits, point, raycasterOn, blocks);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), bucketCanvas, state, alpha, draw, hits, point, raycasterOn, blocks);
    }

    private void EmitOrHit(IReadOnlyList<Component> components, DrawState state, float alpha, bool draw, List<UiHitCandidate>? hits, Vector2 point,
        bool raycasterOn, bool blocks)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var graphicState = state;
            if (g is MaskableGraphic { Maskable: false })
            {
                graphicState.HasClip = false;
            }
            graphicState.Owner = g;
            if (draw)
            {
                g.Depth = depth++;
                if (hits is not null && g.RaycastTarget && raycasterOn && blocks) hits.Add(new UiHitCandidate(g, graphicState.HasClip, graphicState.Clip));
                if (alpha <= 0 || g.Color.A <= 0 && g is not Label) continue;
                if (graphicState.HasClip && (graphicState.Clip.Width <= 0 || graphicState.Clip.Height <= 0)) continue;
                try { g.Emit(ui.DrawList, graphicState, alpha, scratchVertices, scratchIndices); }
                catch (Exception e) { Log.Exception(e, $"Drawing '{g.Name}' failed"); }
            }
            else if (hits is not null && g.RaycastTarget && raycasterOn && blocks)
            {
                if (graphicState.HasClip && !graphicState.Clip.Contains(point)) continue;
                if (Hits(g, point)) hits.Add(new UiHitCandidate(g, graphicState.HasClip, graphicState.Clip));
            }
        }
    }

    private static bool Hits(Graphic g, Vector2 point)
    {
        try { return g.Raycast(point); }
        catch (Exception e)
        {
            Log.Exception(e, $"Hit test of '{g.Name}' failed");
            return false;
        }
    }
}
