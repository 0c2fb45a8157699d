using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>What a world renderer draws into: the frame's draw list, seen through a camera.</summary>
public sealed class RenderContext
{
    internal RenderContext(DrawList list) => DrawList = list;

    public DrawList DrawList { get; }

    public Camera Camera
    {
        get => camera;
        internal set
        {
            camera = value;
            View = value.View();
            Group = value.DrawGroup;
        }
    }

    /// <summary>The draw-list group of the camera drawing (0 the world, 2 and above over the screen).</summary>
    public int Group { get; private set; }

    private Camera camera = null!;

    /// <summary>The camera's view, read once per frame.</summary>
    internal CameraView View { get; private set; }

    /// <summary>A world point to screen pixels (y up).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var s = View.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The draw state of a renderer: its sorting layer and order among the world's renderers.</summary>
    public DrawState StateFor(Renderer renderer) =>
        new(DrawState.Key(Group, renderer.SortingLayerValue, renderer.SortingOrder), renderer);
}

/// <summary>
/// Base of world renderers (sprites, lines, particles, meshes). Renderers draw in ascending sorting layer, then
/// order, then from far to near; the main camera and the cameras over the screen see those on the layers they draw.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayers.Default;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            layerVersion = -1;
        }
    }

    // The layer's position in drawing order, looked up again only when the name or the layer order changed: every
    // renderer asks it twice a frame.
    private int layerValue;
    private int layerVersion = -1;

    internal int SortingLayerValue
    {
        get
        {
            var v = SortingLayers.Version;
            if (layerVersion != v)
            {
                layerValue = SortingLayers.ValueOf(sortingLayerName);
                layerVersion = v;
            }
            return layerValue;
        }
    }

    public int SortingOrder { get; set; }

    internal int RegistrationOrder { get; set; }

    /// <summary>What this renderer added in the frame that last drew it, kept while nothing it draws from changed.</summary>
    internal RendererDrawing? Drawing { get; set; }

    /// <summary>
    /// True for a renderer whose drawing depends only on its transform, the camera, its sorting, the textures it draws
    /// staying alive and what <see cref="InputsAsKept"/> compares: the frame adds its last drawing again while all of
    /// them are unchanged instead of calling <see cref="Render"/>.
    /// </summary>
    protected internal virtual bool KeepsDrawing => false;

    /// <summary>
    /// For a renderer that <see cref="KeepsDrawing"/>: true when every other input of <see cref="Render"/> is what it
    /// was at the last <see cref="KeepInputs"/>, compared exactly (a renderer that cannot tell returns false).
    /// </summary>
    protected internal virtual bool InputsAsKept() => false;

    /// <summary>Remembers the inputs <see cref="InputsAsKept"/> compares, after a <see cref="Render"/> whose drawing is kept.</summary>
    protected internal virtual void KeepInputs() { }

    protected internal override void OnEnable() => UiRuntime.ForObject(GameObject)?.Register(this);

    protected internal override void OnDisable() => UiRuntime.ForObject(GameObject)?.Unregister(this);

    /// <summary>Adds this renderer's triangles to the frame.</summary>
    public abstract void Render(RenderContext context);
}

public enum SpriteDrawMode
{
    Simple,
    Sliced,
}

/// <summary>Draws a sprite in the world at its pixels-per-unit size, tinted and optionally flipped or nine-sliced.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>The drawn size in world units for <see cref="SpriteDrawMode.Sliced"/>.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    private Sprite? keptSprite;
    private Color keptColor;
    private bool keptFlipX, keptFlipY;
    private SpriteDrawMode keptDrawMode;
    private Vector2 keptSize;

    protected internal override bool KeepsDrawing => true;

    protected internal override bool InputsAsKept() =>
        ReferenceEquals(Sprite, keptSprite) && SameBits.Of(Color, keptColor) && FlipX == keptFlipX && FlipY == keptFlipY
        && DrawMode == keptDrawMode && SameBits.Of(Size, keptSize);

    protected internal override void KeepInputs()
    {
        keptSprite = Sprite;
        keptColor = Color;
        keptFlipX = FlipX;
        keptFlipY = FlipY;
        keptDrawMode = DrawMode;
        keptSize = Size;
    }

    public override void Render(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.Texture.IsDestroyed) return;
        var color = Color32.From(Color);
        if (color.A == 0) return;
        var state = context.StateFor(this);
        var m = Transform.LocalToWorld;
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        if (FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            RenderSliced(context, sprite, m, color, state);
            return;
        }
        AddQuad(context, sprite, m, Vector2.Zero, uvMin, uvMax, color, state);
    }

    /// <summary>Adds a sprite at its world size, its pivot at <paramref name="offset"/> in the local plane of <paramref name="localToWorld"/>.</summary>
    public static void AddQuad(RenderContext context, Sprite sprite, Matrix4x4 localToWorld, Vector2 offset, Vector2 uvMin, Vector2 uvMax, Color32 color, in DrawState state)
    {
        var size = sprite.WorldSize;
        var min = offset - sprite.Pivot * size;
        var max = min + size;
        context.DrawList.AddQuad(sprite.Texture,
            context.ToScreen(Vector3.Transform(new Vector3(min.X, min.Y, 0), localToWorld)),
            context.ToScreen(Vector3.Transform(new Vector3(min.X, max.Y, 0), localToWorld)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, max.Y, 0), localToWorld)),
            context.ToScreen(Vector3.Transform(new Vector3(max.X, min.Y, 0), localToWorld)),
            uvMin, uvMax, color, state);
    }

    private void RenderSliced(RenderContext context, Sprite sprite, Matrix4x4 m, Color32 color, in DrawState state)
    {
        var size = Size;
        var b = sprite.Border / sprite.PixelsPerUnit; // left, bottom, right, top in world units
        var min = -sprite.Pivot * size;
        // Stack spans: a sliced sprite is drawn every frame and must not allocate.
        Span<float> xs = [min.X, min.X + b.X, min.X + size.X - b.Z, min.X + size.X];
        Span<float> ys = [min.Y, min.Y + b.Y, min.Y + size.Y - b.W, min.Y + size.Y];
        var t = sprite.Texture;
        var r = sprite.Rect;
        // Texture v runs downwards: the bottom border is at the bottom of the sprite rectangle.
        Span<float> us = [r.X / t.Width, (r.X + sprite.Border.X) / t.Width, (r.XMax - sprite.Border.Z) / t.Width, r.XMax / t.Width];
        Span<float> vs = [r.YMax / t.Height, (r.YMax - sprite.Border.Y) / t.Height, (r.Y + sprite.Border.W) / t.Height, r.Y / t.Height];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                context.DrawList.AddQuad(t,
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x], ys[y], 0), m)),
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x], ys[y + 1], 0), m)),
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x + 1], ys[y + 1], 0), m)),
                    context.ToScreen(Vector3.Transform(new Vector3(xs[x + 1], ys[y], 0), m)),
                    new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]), color, state);
            }
        }
    }
}

/// <summary>Draws a polyline of a given width (in world units) with colours blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new();
    private DrawVertex[] scratch = new DrawVertex[64];

    public IReadOnlyList<Vector3> Positions => positions;

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    public void SetPosition(int index, Vector3 point) => positions[index] = point;

    public void AddPosition(Vector3 point) => positions.Add(point);

    public override void Render(RenderContext context)
    {
        var n = positions.Count;
        if (n < 2) return;
        var segments = Loop ? n : n - 1;
        if (scratch.Length < segments * 6) scratch = new DrawVertex[segments * 6];
        var m = Transform.LocalToWorld;
        var ppu = context.Camera.PixelsPerUnit;
        Vector2 Screen(int i)
        {
            var p = positions[i % n];
            return context.ToScreen(UseWorldSpace ? p : Vector3.Transform(p, m));
        }
        var count = 0;
        for (var s = 0; s < segments; s++)
        {
            var t0 = s / (float)segments;
            var t1 = (s + 1) / (float)segments;
            var a = Screen(s);
            var b = Screen(s + 1);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-8f) continue;
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            var wa = (StartWidth + (EndWidth - StartWidth) * t0) * ppu / 2;
            var wb = (StartWidth + (EndWidth - StartWidth) * t1) * ppu / 2;
            var ca = Color32.From(Color.Lerp(StartColor, EndColor, t0));
            var cb = Color32.From(Color.Lerp(StartColor, EndColor, t1));
            var v0 = new DrawVertex(a - normal * wa, new Vector2(t0, 1), ca);
            var v1 = new DrawVertex(a + normal * wa, new Vector2(t0, 0), ca);
            var v2 = new DrawVertex(b + normal * wb, new Vector2(t1, 0), cb);
            var v3 = new DrawVertex(b - normal * wb, new Vector2(t1, 1), cb);
            scratch[count++] = v0;
            scratch[count++] = v1;
            scratch[count++] = v2;
            scratch[count++] = v2;
            scratch[count++] = v3;
            scratch[count++] = v0;
        }
        context.DrawList.AddTriangles(Texture, scratch.AsSpan(0, count), context.StateFor(this));
    }
}
