using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Something a canvas draws: it fills a UI mesh in its rectangle's local units (<see cref="OnPopulateMesh"/>), which
/// mesh modifiers on the same object may change, and can be hit by the pointer when <see cref="RaycastTarget"/>.
/// The mesh is rebuilt only after <see cref="SetVerticesDirty"/> or a change of the rectangle.
/// </summary>
public abstract class Graphic : Component, IRectChangeListener, IDecidesHits
{
    internal override ComponentKinds Kinds => ComponentKinds.Graphic | ComponentKinds.DecidesHits;

    private readonly VertexHelper mesh = new();
    private readonly List<Component> scratch = new();
    private Color color = Color.White;
    private bool verticesDirty = true;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>A colour multiplied in when drawing (control transitions tint through it, leaving <see cref="Color"/> alone).</summary>
    public Color TintColor
    {
        get => tintColor;
        set
        {
            if (tintColor == value) return;
            tintColor = value;
            DrawChanges.MarkLooks(GameObject);
        }
    }

    private Color tintColor = Color.White;

    /// <summary>The pointer can hit this graphic (and so the objects above it in the hierarchy receive its events).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            HitChanges.Mark(GameObject);
        }
    }

    private bool raycastTarget = true;

    /// <summary>Extra margin of the hit area (left, bottom, right, top; positive shrinks).</summary>
    public Vector4 RaycastPadding
    {
        get => raycastPadding;
        set
        {
            raycastPadding = value;
            HitChanges.Mark(GameObject);
        }
    }

    private Vector4 raycastPadding;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Graphic on '{Name}' needs a RectTransform.");

    /// <summary>The texture the mesh is drawn with; white when none.</summary>
    public virtual Texture MainTexture => Texture.White;

    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The draw index of this graphic in the last frame (higher is drawn later, on top).</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>
    /// Marks the mesh stale: it is rebuilt before it is next drawn. Everything a graphic draws from (its colour, sprite,
    /// texture, text, settings, its mesh modifiers' settings) calls this when it changes, which also tells the frame
    /// that the canvas's last drawing can no longer be reused.
    /// </summary>
    public void SetVerticesDirty()
    {
        verticesDirty = true;
        DrawChanges.MarkLooks(GameObject);
    }

    /// <summary>Asks the layout of the parent group to be rebuilt (the graphic's preferred size changed).</summary>
    public void SetLayoutDirty()
    {
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnEnable()
    {
        SetAllDirty();
    }

    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>Fills the mesh; the base draws the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        var c = Color32.From(color);
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>The built mesh (rebuilt first when dirty).</summary>
    public VertexHelper GetMesh()
    {
        if (verticesDirty)
        {
            verticesDirty = false;
            try
            {
                OnPopulateMesh(mesh);
                scratch.Clear();
                GameObject.GetComponents(scratch);
                foreach (var c in scratch)
                {
                    if (c is IMeshModifier m and Component { Enabled: true }) m.ModifyMesh(mesh);
                }
                // The room the drawing keeps of the mesh is made with the mesh, so the frame that first draws it (a row
                // scrolled into view) allocates nothing.
                if (untranslated.Length < mesh.CurrentIndexCount) untranslated = new DrawVertex[Math.Max(mesh.CurrentIndexCount, untranslated.Length * 2)];
            }
            catch (Exception e)
            {
                mesh.Clear();
                Log.Exception(e, $"Building the mesh of '{Name}' failed");
            }
        }
        return mesh;
    }

    /// <summary>
    /// A subclass whose <see cref="Raycast"/> answers from its own state calls this when that state changes: the event
    /// system tests a resting pointer again only after a change.
    /// </summary>
    protected void HitAreaChanged() => HitChanges.Mark(GameObject);

    /// <summary>True when the screen point (y up) hits this graphic; the base tests the rectangle less the padding.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rt) return false;
        var local = rt.WorldToLocal2D(screenPoint);
        var r = rt.Rect;
        var p = RaycastPadding;
        return local.X >= r.XMin + p.X && local.X <= r.XMax - p.Z && local.Y >= r.YMin + p.Y && local.Y <= r.YMax - p.W;
    }

    // The mesh's box in local units, found again when the mesh changed since (its version moved).
    private Vector3 meshMin, meshMax;
    private float meshExtent;
    private int boundsVersion = -1;

    /// <summary>
    /// True when everything <see cref="Emit"/> would draw lies wholly outside <paramref name="clip"/> (screen pixels, y up)
    /// by more than two pixels: the window's scissor, the clip rounded out to whole pixels, lets none of it through.
    /// </summary>
    internal virtual bool LiesOutside(Rect clip)
    {
        var vh = GetMesh();
        if (vh.CurrentIndexCount == 0) return false;
        if (boundsVersion != vh.Version)
        {
            var v = vh.Vertices;
            var min = v[0].Position;
            var max = min;
            for (var i = 1; i < v.Length; i++)
            {
                min = Vector3.Min(min, v[i].Position);
                max = Vector3.Max(max, v[i].Position);
            }
            meshMin = min;
            meshMax = max;
            var extent = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
            meshExtent = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
            boundsVersion = vh.Version;
        }
        var m = Transform.LocalToWorld;
        // The box's corners on the screen bound every vertex; the margin also covers the rounding of a vertex's own
        // transform, which grows with the size of the terms it sums.
        var margin = 2f + 1e-5f * (meshExtent * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31) + MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32))
            + MathF.Abs(m.M41) + MathF.Abs(m.M42));
        // The corners' least and greatest screen coordinates less the translation, made again only when the mesh or the
        // matrix's other terms changed (a scrolled list's rows only move). A corner is its transform without the
        // translation plus the translation, bit for bit (as a moved mesh is drawn), and adding one number keeps the
        // order of sums, so the least corner plus the translation is the least of the corners: the same box.
        var columnX = new Vector3(m.M11, m.M21, m.M31);
        var columnY = new Vector3(m.M12, m.M22, m.M32);
        if (boxVersion != vh.Version || !SameBits.Of(columnX, boxColumnX) || !SameBits.Of(columnY, boxColumnY))
        {
            var linear = m;
            linear.M41 = linear.M42 = linear.M43 = 0f;
            var least = new Vector2(float.PositiveInfinity);
            var greatest = new Vector2(float.NegativeInfinity);
            var corners = meshMin.Z == meshMax.Z ? 4 : 8;
            for (var i = 0; i < corners; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? meshMin.X : meshMax.X, (i & 2) == 0 ? meshMin.Y : meshMax.Y, (i & 4) == 0 ? meshMin.Z : meshMax.Z);
                var p = Vector3.Transform(corner, linear);
                least = Vector2.Min(least, new Vector2(p.X, p.Y));
                greatest = Vector2.Max(greatest, new Vector2(p.X, p.Y));
            }
            boxLeast = least;
            boxGreatest = greatest;
            boxVersion = vh.Version;
            boxColumnX = columnX;
            boxColumnY = columnY;
        }
        var translation = new Vector2(m.M41, m.M42);
        var lo = boxLeast + translation;
        var hi = boxGreatest + translation;
        // Comparisons with a value that is not a number are false: such a graphic is drawn.
        return hi.X < clip.X - margin || lo.X > clip.XMax + margin || hi.Y < clip.Y - margin || lo.Y > clip.YMax + margin;
    }

    private Vector2 boxLeast, boxGreatest;
    private int boxVersion = -1;
    private Vector3 boxColumnX, boxColumnY;

    // The mesh as the last frame drew it, as a triangle list in screen pixels less the world matrix's translation, with
    // what it was made from: the mesh's version, the matrix's other terms that reach x and y, and the tint. A graphic
    // that only moved (a scrolled list's rows) adds these with its new translation instead of transforming its mesh
    // again. Both ways a vertex is the same sum: the transform without the translation, plus the translation, added
    // last as the matrix transform adds it (the draw tests hold the sum equal to Vector3.Transform bit for bit).
    // They are made only once those values held still since the graphic was last drawn: one that turns, scales, pulses
    // or is rebuilt every frame is transformed straight into the frame, in one pass, as if nothing were kept.
    private DrawVertex[] untranslated = [];
    private int untranslatedCount = -1;
    private int untranslatedVersion;
    private Vector3 untranslatedColumnX, untranslatedColumnY;
    private Color32 untranslatedTint;

    // What the last drawing transformed afresh was made from (no mesh version yet: none).
    private int drawnVersion = -1;
    private Vector3 drawnColumnX, drawnColumnY;
    private Color32 drawnTint;

    /// <summary>Times the mesh was transformed into <see cref="untranslated"/> (tests see a move not doing it).</summary>
    internal int UntranslatedMade { get; private set; }

    /// <summary>Off, every emit transforms the mesh again (tests compare the two).</summary>
    internal static bool ReuseUntranslatedMesh { get; set; } = true;

    /// <summary>Adds this graphic to the frame. The base writes its mesh, transformed to the screen.</summary>
    internal virtual void Emit(DrawList list, in DrawState state, float alpha, List<DrawVertex> scratchVertices, List<int> scratchIndices)
    {
        var vh = GetMesh();
        if (vh.CurrentIndexCount == 0) return;
        var m = Transform.LocalToWorld;
        var texture = MainTexture;
        var tint = Color32.From(TintColor with { A = TintColor.A * alpha });
        if (!ReuseUntranslatedMesh)
        {
            EmitTransformed(list, vh, m, texture, tint, state, scratchVertices);
            return;
        }
        var columnX = new Vector3(m.M11, m.M21, m.M31);
        var columnY = new Vector3(m.M12, m.M22, m.M32);
        if (untranslatedCount < 0 || untranslatedVersion != vh.Version || untranslatedTint != tint
            || !SameBits.Of(columnX, untranslatedColumnX) || !SameBits.Of(columnY, untranslatedColumnY))
        {
            var heldStill = drawnVersion == vh.Version && drawnTint == tint && SameBits.Of(columnX, drawnColumnX) && SameBits.Of(columnY, drawnColumnY);
            if (!heldStill || !MakeUntranslated(vh, m, tint))
            {
                drawnVersion = vh.Version;
                drawnTint = tint;
                drawnColumnX = columnX;
                drawnColumnY = columnY;
                EmitTransformed(list, vh, m, texture, tint, state, scratchVertices);
                return;
            }
            untranslatedVersion = vh.Version;
            untranslatedTint = tint;
            untranslatedColumnX = columnX;
            untranslatedColumnY = columnY;
        }
        list.AddTranslated(texture, untranslated.AsSpan(0, untranslatedCount), new Vector2(m.M41, m.M42), state);
    }

    // The mesh unrolled to a triangle list, transformed by the matrix less its translation. False (nothing kept) when an
    // index lies outside the mesh: such a corner is drawn at the origin, which no translation moves.
    private bool MakeUntranslated(VertexHelper vh, Matrix4x4 m, Color32 tint)
    {
        var src = vh.Vertices;
        var indices = vh.Indices;
        var n = indices.Length - indices.Length % 3;
        for (var i = 0; i < n; i++)
        {
            if ((uint)indices[i] >= (uint)src.Length) return false;
        }
        if (untranslated.Length < n) untranslated = new DrawVertex[Math.Max(n, untranslated.Length * 2)];
        var linear = m;
        linear.M41 = linear.M42 = linear.M43 = 0f;
        var tinted = tint != Color32.White;
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref src[indices[i]];
            var p = Vector3.Transform(v.Position, linear);
            var c = tinted ? Color32.Modulate(v.Color, tint) : v.Color;
            untranslated[i] = new DrawVertex(new Vector2(p.X, p.Y), new Vector2(v.Uv0.X, 1 - v.Uv0.Y), c);
        }
        untranslatedCount = n;
        UntranslatedMade++;
        return true;
    }

    // A mesh of more than 256 vertices is transformed into the frame builder's scratch list, which grows to the largest
    // such mesh once (one drawn afresh every frame allocates nothing then).
    private static void EmitTransformed(DrawList list, VertexHelper vh, Matrix4x4 m, Texture texture, Color32 tint, in DrawState state,
        List<DrawVertex> scratchVertices)
    {
        if (vh.CurrentVertCount > 256) CollectionsMarshal.SetCount(scratchVertices, vh.CurrentVertCount);
        var verts = vh.CurrentVertCount <= 256 ? stackalloc DrawVertex[vh.CurrentVertCount] : CollectionsMarshal.AsSpan(scratchVertices);
        var src = vh.Vertices;
        var tinted = tint != Color32.White;
        for (var i = 0; i < src.Length; i++)
        {
            var p = Vector3.Transform(src[i].Position, m);
            var c = src[i].Color;
            if (tinted) c = Color32.Modulate(c, tint);
            verts[i] = new DrawVertex(new Vector2(p.X, p.Y), new Vector2(src[i].Uv0.X, 1 - src[i].Uv0.Y), c);
        }
        list.AddIndexed(texture, verts, vh.Indices, state);
    }
}
