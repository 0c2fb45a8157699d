using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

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

    /// <summary>Off, every frame walks every canvas (tests compare the two).</summary>
    internal bool ReuseUnchangedCanvases { get; set; } = true;

    /// <summary>Canvas buckets that added their kept drawing instead of being walked, over all frames.</summary>
    internal int CanvasDrawingsReused { get; private set; }

    /// <summary>Canvas buckets walked, over all frames.</summary>
    internal int CanvasesWalked { get; private set; }

    /// <summary>Of those, the ones that drew what their last walk found instead of walking their hierarchy again.</summary>
    internal int CanvasWalksReplayed { get; private set; }

    /// <summary>The canvases of <see cref="LastWalked"/> that drew what their last walk found.</summary>
    internal IReadOnlyList<Canvas> LastReplayed => lastReplayed;

    private readonly List<Canvas> lastReplayed = new();

    /// <summary>
    /// Off, graphics wholly outside their clip are drawn too, and the canvases are walked without keeping or reusing a
    /// drawing (tests and probes compare the two: the frames differ only by those graphics' commands, which draw no pixel).
    /// </summary>
    internal bool LeaveOutClipped { get; set; } = true;

    /// <summary>
    /// On (the window, which uploads), a picture left out of the frame that lies within one clip's size of its clip has
    /// its pixels made ahead as background work (<see cref="Texture.DecodeAhead"/>), so scrolling it into view does not
    /// decode it on the main thread. Headless, nothing is uploaded and nothing is made ahead.
    /// </summary>
    internal bool DecodeAheadNearClip { get; set; }

    /// <summary>Off, every frame calls every world renderer (tests compare the two).</summary>
    internal bool ReuseUnchangedRenderers { get; set; } = true;

    /// <summary>World renderers that added their kept drawing instead of being called, over all frames.</summary>
    internal int RendererDrawingsReused { get; private set; }

    /// <summary>World renderers called to draw, over all frames.</summary>
    internal int RenderersCalled { get; private set; }

    /// <summary>The world renderers the last frame called to draw (the others added their kept drawing).</summary>
    internal IReadOnlyList<Renderer> LastCalled => lastCalled;

    private readonly List<Renderer> lastCalled = new();

    /// <summary>Times the world renderers were sorted because last frame's order was no longer right, over all frames.</summary>
    internal int RendererSorts { get; private set; }

    /// <summary>The canvases the last frame walked (the others added their kept drawing).</summary>
    internal IReadOnlyList<Canvas> LastWalked => lastWalked;

    private readonly List<Canvas> lastWalked = new();

    /// <summary>The raycast targets of the last drawing, in drawing order.</summary>
    internal IReadOnlyList<UiHitCandidate> DrawnTargets => drawnTargets;

    // The graphics the walk of the current bucket gave draw indices to.
    private List<Graphic>? walkedGraphics;

    // The drawing whose walk the current walk writes down (none: not written down).
    private CanvasDrawing? writingWalk;

    // The clips of a replayed walk's masks and the alphas of its groups, as they are this frame.
    private Rect[] maskClips = new Rect[8];
    private float[] groupAlphas = new float[8];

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
    private static readonly Comparison<RendererEntry> EntryOrder = static (a, b) => CompareEntries(a, b);

    // Called directly where the walk checks that last frame's order still holds (a call through the delegate, once a renderer, is not inlined).
    private static int CompareEntries(in RendererEntry a, in RendererEntry b)
    {
        var c = a.Key.CompareTo(b.Key);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance); // far first
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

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
        lastCalled.Clear();
        if (camera is not null) BuildWorld(camera);
        DrawCanvases(list, ui.CollectBuckets());
        overScreen.Clear();
        var cameras = ui.CameraList;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].DrawsOverScreen) overScreen.Add(cameras[i]);
        if (overScreen.Count > 1) overScreen.Sort(ByDepth);
        for (var i = 0; i < overScreen.Count; i++) BuildWorld(overScreen[i]);
    }

    /// <summary>
    /// Each bucket adds its kept drawing when nothing it draws from changed since it was kept, else it is walked; a walk
    /// keeps its drawing when nothing in the bucket changed since the walk before nor during it.
    /// </summary>
    private void DrawCanvases(DrawList list, List<CanvasBucket> buckets)
    {
        depth = 0;
        drawnTargets.Clear();
        lastWalked.Clear();
        lastReplayed.Clear();
        var engine = ui.Engine;
        var version = engine.hitVersion;
        foreach (var bucket in buckets)
        {
            var canvas = bucket.Canvas;
            var drawing = canvas.Drawing ??= new CanvasDrawing();
            var stamp = canvas.Transform.canvasStamp;
            var all = engine.canvasesVersion;
            var shared = DrawChanges.Shared;
            if (!LeaveOutClipped)
            {
                // Drawn with nothing left out, to compare: the kept drawing is neither used nor changed.
                Walk(canvas.Transform, canvas, new DrawState(bucket.Key, canvas), 1f, draw: true, hits: drawnTargets, point: default,
                    raycasterOn: RaycasterOf(canvas.Transform, true));
                lastWalked.Add(canvas);
                CanvasesWalked++;
                continue;
            }
            if (ReuseUnchangedCanvases && drawing.Matches(stamp, all, shared, bucket.Key))
            {
                Reuse(list, drawing);
                continue;
            }
            var steady = stamp == drawing.WalkedStamp && all == drawing.WalkedCanvasesVersion && shared == drawing.WalkedSharedVersion;
            var from = list.Mark();
            var targetsFrom = drawnTargets.Count;
            var depthFrom = depth;
            var walkStamp = canvas.Transform.canvasWalkStamp;
            // Only looks changed since the last walk (a dragged list): its graphics are drawn again without the walk.
            var replay = ReuseUnchangedCanvases && drawing.WalkMatches(walkStamp, all, shared, bucket.Key);
            drawing.Graphics.Clear();
            walkedGraphics = drawing.Graphics;
            try
            {
                if (replay) Replay(drawing, new DrawState(bucket.Key, canvas));
                else
                {
                    // Walked with reuse off (tests compare the two), what the last walk found is kept as it was.
                    if (ReuseUnchangedCanvases)
                    {
                        drawing.Walked.Clear();
                        drawing.WalkedMasks.Clear();
                        drawing.WalkedGroups.Clear();
                        drawing.WalkKnown = false;
                        writingWalk = drawing;
                    }
                    Walk(canvas.Transform, canvas, new DrawState(bucket.Key, canvas), 1f, draw: true, hits: drawnTargets, point: default,
                        raycasterOn: RaycasterOf(canvas.Transform, true));
                }
            }
            finally
            {
                walkedGraphics = null;
                writingWalk = null;
            }
            if (replay)
            {
                CanvasWalksReplayed++;
                lastReplayed.Add(canvas);
            }
            else if (ReuseUnchangedCanvases)
            {
                // A walk during which what it found changed is not drawn again.
                drawing.WalkKnown = walkStamp == canvas.Transform.canvasWalkStamp && all == engine.canvasesVersion && shared == DrawChanges.Shared;
                drawing.WalkStamp = walkStamp;
                drawing.WalkCanvasesVersion = all;
                drawing.WalkSharedVersion = shared;
                drawing.WalkKey = bucket.Key;
            }
            lastWalked.Add(canvas);
            CanvasesWalked++;
            // A walk that changed what the bucket draws (a mesh rebuilt that dirtied another) leaves nothing to reuse.
            var unchanged = stamp == canvas.Transform.canvasStamp && all == engine.canvasesVersion && shared == DrawChanges.Shared;
            drawing.WalkedStamp = canvas.Transform.canvasStamp;
            drawing.WalkedCanvasesVersion = engine.canvasesVersion;
            drawing.WalkedSharedVersion = DrawChanges.Shared;
            drawing.Kept = steady && unchanged && list.Keep(from, drawing.Part);
            if (!drawing.Kept)
            {
                // A later frame in which nothing changes keeps this drawing: its room is made now, in the frame that
                // changed it, so keeping it allocates nothing then (a new target or a larger part would grow it).
                if (unchanged)
                {
                    list.ReserveKeep(from, drawing.Part);
                    drawing.Targets.EnsureCapacity(drawnTargets.Count - targetsFrom);
                }
                drawing.Part.Clear();
                drawing.Graphics.Clear();
                drawing.Targets.Clear();
                continue;
            }
            drawing.Stamp = stamp;
            drawing.CanvasesVersion = all;
            drawing.SharedVersion = shared;
            drawing.Key = bucket.Key;
            drawing.DepthBase = depthFrom;
            drawing.Targets.Clear();
            for (var i = targetsFrom; i < drawnTargets.Count; i++) drawing.Targets.Add(drawnTargets[i]);
        }
        // Drawing that changed what decides hits (a mesh that moved a rectangle) leaves the targets unknown.
        drawnTargetsKnown = version == engine.hitVersion;
        drawnTargetsVersion = version;
    }

    // The kept drawing, its raycast targets and its graphics' draw indices, as a walk would give them here.
    private void Reuse(DrawList list, CanvasDrawing drawing)
    {
        list.Add(drawing.Part);
        drawnTargets.AddRange(drawing.Targets);
        var graphics = drawing.Graphics;
        if (drawing.DepthBase != depth)
        {
            for (var i = 0; i < graphics.Count; i++) graphics[i].Depth = depth + i;
            drawing.DepthBase = depth;
        }
        depth += graphics.Count;
        CanvasDrawingsReused++;
    }

    // The renderers are listed in the order this camera drew them last (the registration order when the list changed),
    // and sorted only when that is no longer their order: the order is total (registration orders differ), so an
    // order that is already right is the one a sort gives.
    private readonly List<Renderer> notDrawn = new();

    private void BuildWorld(Camera camera)
    {
        context.Camera = camera;
        var viewStamp = camera.StampView(context.View);
        var renderers = ui.Renderers;
        var all = renderers.Count;
        if (entries.Length < all) entries = new RendererEntry[Math.Max(all, entries.Length * 2)];
        // Off, the order is found afresh too (tests compare the two).
        var inOrder = ReuseUnchangedRenderers && camera.drawOrderVersion == ui.RenderersVersion && camera.drawOrderCount == all;
        if (!inOrder)
        {
            if (camera.drawOrder.Length < all) camera.drawOrder = new Renderer[Math.Max(all, camera.drawOrder.Length * 2)];
            for (var i = 0; i < all; i++) camera.drawOrder[i] = renderers[i];
            if (camera.drawOrderCount > all) Array.Clear(camera.drawOrder, all, camera.drawOrderCount - all);
            camera.drawOrderCount = all;
            camera.drawOrderVersion = ui.RenderersVersion;
        }
        var order = camera.drawOrder;
        var n = 0;
        var sorted = inOrder;
        notDrawn.Clear();
        for (var i = 0; i < all; i++)
        {
            var r = order[i];
            if (!r.IsActiveAndEnabled || !camera.Sees(r.GameObject.Layer))
            {
                notDrawn.Add(r);
                continue;
            }
            ref var e = ref entries[n];
            e = new RendererEntry
            {
                Key = DrawState.Key(context.Group, r.SortingLayerValue, r.SortingOrder),
                Distance = context.View.WorldToScreen(r.Transform.Position).Z,
                Order = r.RegistrationOrder,
                Renderer = r,
            };
            if (sorted && n > 0 && CompareEntries(entries[n - 1], e) > 0) sorted = false;
            n++;
        }
        if (!sorted)
        {
            entries.AsSpan(0, n).Sort(EntryOrder);
            RendererSorts++;
        }
        // The order for the next frame: the drawn ones as drawn, then those not drawn now (so it keeps every renderer).
        // Most frames it is the order already there: a place is written only when it changes.
        for (var i = 0; i < n; i++)
        {
            if (!ReferenceEquals(order[i], entries[i].Renderer)) order[i] = entries[i].Renderer;
        }
        for (var i = 0; i < notDrawn.Count; i++)
        {
            if (!ReferenceEquals(order[n + i], notDrawn[i])) order[n + i] = notDrawn[i];
        }
        notDrawn.Clear();
        var reuse = ReuseUnchangedRenderers;
        var destroyed = Texture.DestroyedCount;
        for (var i = 0; i < n; i++)
        {
            var r = entries[i].Renderer;
            var key = entries[i].Key;
            entries[i].Renderer = null!;
            if (reuse && r.KeepsDrawing)
            {
                DrawOrReuse(r, camera, viewStamp, key, destroyed);
                continue;
            }
            Render(r);
        }
    }

    // The renderer's kept drawing when nothing it draws from changed since it was kept, else its fresh drawing, kept.
    private void DrawOrReuse(Renderer r, Camera camera, int viewStamp, long key, int destroyed)
    {
        var list = context.DrawList;
        var drawing = r.Drawing ??= new RendererDrawing();
        var stamp = r.Transform.WorldStamp;
        if (drawing.Matches(camera, viewStamp, key, stamp, destroyed) && r.InputsAsKept())
        {
            list.Add(drawing.Part);
            RendererDrawingsReused++;
            return;
        }
        var from = list.Mark();
        // A drawing that failed, or one during which its transform moved or a texture went, is not kept.
        drawing.Kept = Render(r) && stamp == r.Transform.WorldStamp && destroyed == Texture.DestroyedCount && list.Keep(from, drawing.Part);
        if (!drawing.Kept)
        {
            drawing.Forget();
            return;
        }
        drawing.Camera = camera;
        drawing.ViewStamp = viewStamp;
        drawing.Key = key;
        drawing.WorldStamp = stamp;
        drawing.TexturesDestroyed = destroyed;
        r.KeepInputs();
    }

    private bool Render(Renderer r)
    {
        RenderersCalled++;
        lastCalled.Add(r);
        try
        {
            r.Render(context);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Renderer {r} failed");
            return false;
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
            if ((p.ObjectKinds & ComponentKinds.GraphicRaycaster) == 0) continue;
            var r = p.GameObject.GetComponent<GraphicRaycaster>();
            if (r is not null) return r.IsActiveAndEnabled;
        }
        return false;
    }

    // The graphics the last walk of the bucket found, drawn as that walk draws them: each under the clip of its masks as
    // they are now (intersected from the outermost in, as the walk intersects them), faded by its groups' alphas as
    // they are now (multiplied from the outermost in, as the walk multiplies them), with the raycaster and group
    // answers the walk had there.
    private void Replay(CanvasDrawing drawing, DrawState bucketState)
    {
        var masks = drawing.WalkedMasks;
        if (maskClips.Length < masks.Count) maskClips = new Rect[Math.Max(masks.Count, maskClips.Length * 2)];
        for (var i = 0; i < masks.Count; i++)
        {
            var clip = masks[i].Mask.ClipRect;
            maskClips[i] = masks[i].Parent < 0 ? clip : maskClips[masks[i].Parent].Intersect(clip);
        }
        var groups = drawing.WalkedGroups;
        if (groupAlphas.Length < groups.Count) groupAlphas = new float[Math.Max(groups.Count, groupAlphas.Length * 2)];
        for (var i = 0; i < groups.Count; i++)
        {
            var group = groups[i].Group;
            groupAlphas[i] = group.IgnoreParentGroups ? group.Alpha : (groups[i].Parent < 0 ? 1f : groupAlphas[groups[i].Parent]) * group.Alpha;
        }
        var walked = drawing.Walked;
        for (var i = 0; i < walked.Count; i++)
        {
            var (g, inGroups, targetable, mask) = walked[i];
            var alpha = inGroups < 0 ? 1f : groupAlphas[inGroups];
            // Switching a graphic off moves the walk stamp: this is never so, and such a graphic the walk would pass by.
            if (!g.IsActiveAndEnabled) continue;
            var graphicState = bucketState;
            if (mask >= 0)
            {
                graphicState.Clip = maskClips[mask];
                graphicState.HasClip = true;
            }
            if (g is MaskableGraphic { Maskable: false }) graphicState.HasClip = false;
            graphicState.Owner = g;
            Draw(g, graphicState, alpha, drawnTargets, targetable);
        }
    }

    private void Walk(Transform t, Canvas bucketCanvas, DrawState state, float alpha, bool draw, List<UiHitCandidate>? hits, Vector2 point,
        bool raycasterOn = false, bool blocks = true, int mask = -1, int groups = -1)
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
                        if (writingWalk is { } writtenGroups)
                        {
                            writtenGroups.WalkedGroups.Add(new CanvasDrawing.WalkedGroup(group, groups));
                            groups = writtenGroups.WalkedGroups.Count - 1;
                        }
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
                if (components[i] is not RectMask2D rectMask || !rectMask.IsActiveAndEnabled) continue;
                state = state.WithClip(rectMask.ClipRect);
                if (writingWalk is { } written)
                {
                    written.WalkedMasks.Add(new CanvasDrawing.WalkedMask(rectMask, mask));
                    mask = written.WalkedMasks.Count - 1;
                }
            }
        }
        // A hit test looks only at graphics under a raycaster and not in a group that lets rays through.
        if ((kinds & ComponentKinds.Graphic) != 0 && (draw || (raycasterOn && blocks)))
            EmitOrHit(components, state, alpha, draw, hits, point, raycasterOn, blocks, mask, groups);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), bucketCanvas, state, alpha, draw, hits, point, raycasterOn, blocks, mask, groups);
    }

    private void EmitOrHit(IReadOnlyList<Component> components, DrawState state, float alpha, bool draw, List<UiHitCandidate>? hits, Vector2 point,
        bool raycasterOn, bool blocks, int mask, int groups)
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
                writingWalk?.Walked.Add(new CanvasDrawing.WalkedGraphic(g, groups, raycasterOn && blocks, mask));
                Draw(g, graphicState, alpha, hits, raycasterOn && blocks);
            }
            else if (hits is not null && g.RaycastTarget && raycasterOn && blocks)
            {
                if (graphicState.HasClip && !graphicState.Clip.Contains(point)) continue;
                if (Hits(g, point)) hits.Add(new UiHitCandidate(g, graphicState.HasClip, graphicState.Clip));
            }
        }
    }

    // A graphic's part of the frame: its draw index, its hit area, and its drawing unless it is see-through or wholly
    // outside its clip.
    private void Draw(Graphic g, in DrawState graphicState, float alpha, List<UiHitCandidate>? hits, bool targetable)
    {
        g.Depth = depth++;
        walkedGraphics?.Add(g);
        if (hits is not null && g.RaycastTarget && targetable) hits.Add(new UiHitCandidate(g, graphicState.HasClip, graphicState.Clip));
        if (alpha <= 0 || g.Color.A <= 0 && g is not Label) return;
        if (graphicState.HasClip && (graphicState.Clip.Width <= 0 || graphicState.Clip.Height <= 0)) return;
        try
        {
            // A scrolled list's rows out of view: their draw index and hit area stay, their drawing is left out.
            if (LeaveOutClipped && graphicState.HasClip && g.LiesOutside(graphicState.Clip))
            {
                if (DecodeAheadNearClip && g.MainTexture.CanDecodeAhead && !g.LiesOutside(Around(graphicState.Clip))) g.MainTexture.DecodeAhead();
                return;
            }
            g.Emit(ui.DrawList, graphicState, alpha, scratchVertices, scratchIndices);
        }
        catch (Exception e) { Log.Exception(e, $"Drawing '{g.Name}' failed"); }
    }

    // The clip grown by its own size on every side.
    private static Rect Around(Rect clip) => new(clip.X - clip.Width, clip.Y - clip.Height, 3 * clip.Width, 3 * clip.Height);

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
