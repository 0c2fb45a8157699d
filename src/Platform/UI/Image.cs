/*
 * Builds the mesh and the preferred sizes of a rectangle that shows a sprite or a plain colour.
 * The setters only store a value and mark the mesh, or mesh and layout, stale; the geometry is
 * made later, when the inherited GetMesh finds the mesh dirty and calls OnPopulateMesh. That
 * method takes the sprite's texture coordinates from SpriteUv and hands them, with the local
 * rectangle, to Sliced, Filled or Quad. Positions are in the rectangle's local units with y up,
 * and texture coordinates have their origin at the bottom left.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Draws a sprite (or, without one, a plain rectangle in its colour) in its rectangle: stretched, nine-sliced by the
/// sprite's border, or filled to <see cref="FillAmount"/> horizontally, vertically or radially.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;
    private FillMethod fillMethod = FillMethod.Radial360;
    private float fillAmount = 1f;
    private int fillOrigin;
    private bool fillClockwise = true;
    private bool preserveAspect;
    private bool fillCenter = true;
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Compared by reference: assigning the sprite already held rebuilds nothing. A
            // different one also marks the layout, because the preferred size is read from the
            // sprite.
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => type;
        set { type = value; SetVerticesDirty(); }
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set { fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on an image already at 1 returns early
            // without a rebuild.
            var v = Math.Clamp(value, 0f, 1f);
            if (v == fillAmount) return;
            fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Where filling starts: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 90 the corner (0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right); radial 180 the edge (0 bottom, 1 left, 2 top, 3 right); radial 360 the direction (0 bottom, 1 right, 2 top, 3 left).</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set { fillOrigin = value; SetVerticesDirty(); }
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set { fillClockwise = value; SetVerticesDirty(); }
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set { preserveAspect = value; SetVerticesDirty(); }
    }

    public bool FillCenter
    {
        get => fillCenter;
        set { fillCenter = value; SetVerticesDirty(); }
    }

    /// <summary>Sprite pixels per canvas unit for borders and preferred size.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // The multiplier is a divisor for borders, native size and preferred size, so zero or less
        // is replaced by 1.
        set { pixelsPerUnitMultiplier = value <= 0 ? 1 : value; SetAllDirty(); }
    }

    public override Texture MainTexture => sprite?.Texture ?? Texture.White;

    /// <summary>Sets the size of the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || Transform is not RectTransform rt) return;
        // Bringing the anchors together makes the size delta the whole size, not a difference from
        // the anchored area. A 100 pixel wide sprite with a multiplier of 2 then becomes 50 units
        // wide.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size / pixelsPerUnitMultiplier;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        var c = Color32.From(Color);
        var (uvMin, uvMax) = SpriteUv();
        switch (type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the default
            // case and is drawn as one quad.
            case ImageType.Sliced when sprite is { HasBorder: true }:
                Sliced(vh, r, c, uvMin, uvMax);
                break;
            case ImageType.Filled:
                Filled(vh, r, c, uvMin, uvMax);
                break;
            default:
                // Only this case keeps the aspect. The local copy of the rectangle is narrowed;
                // the RectTransform keeps its size.
                if (preserveAspect && sprite is not null) r = FitAspect(r, sprite.Rect.Width / sprite.Rect.Height);
                Quad(vh, r, c, uvMin, uvMax);
                break;
        }
    }

    /// <summary>Texture coordinates of the sprite, bottom-left origin.</summary>
    private (Vector2 Min, Vector2 Max) SpriteUv()
    {
        if (sprite is null) return (Vector2.Zero, Vector2.One);
        var t = sprite.Texture;
        var rect = sprite.Rect;
        // The sprite's rectangle counts y down from the top of the texture, so v is flipped and
        // its ends swap. In a texture 100 high, a sprite from y 10 to 30 gets v from 0.7 to 0.9.
        return (new Vector2(rect.X / t.Width, 1 - rect.YMax / t.Height), new Vector2(rect.XMax / t.Width, 1 - rect.Y / t.Height));
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // Without a positive height or aspect the divisions below have no usable result, so the
        // rectangle is returned as it is.
        if (r.Height <= 0 || aspect <= 0) return r;
        var current = r.Width / r.Height;
        if (current > aspect)
        {
            // Too wide: the height stays and the width is cut, centred. A 200 by 100 rectangle
            // with aspect 1 becomes 100 by 100, moved right by 50.
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    internal static void Quad(VertexHelper vh, Rect r, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        // Indices are relative to the vertices already present, so Sliced can add up to nine quads
        // to one mesh.
        var start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private void Sliced(VertexHelper vh, Rect r, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        var s = sprite!;
        var b = s.Border; // left, bottom, right, top in sprite pixels
        var tex = s.Texture;
        var border = b / pixelsPerUnitMultiplier;
        // Shrink the borders proportionally when the rectangle is smaller than they are.
        var sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1f;
        // With a height of 40 and borders of 30 and 30 the factor is 40 / 60, so each border
        // becomes 20 high and the middle row has no height left.
        var sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1f;
        float[] xs = [r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax];
        float[] ys = [r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax];
        // The texture is cut at the sprite's own border pixels, without the multiplier or the
        // shrink factor, so a shrunken border still shows its whole artwork.
        float[] us = [uvMin.X, uvMin.X + b.X / tex.Width, uvMax.X - b.Z / tex.Width, uvMax.X];
        float[] vs = [uvMin.Y, uvMin.Y + b.Y / tex.Height, uvMax.Y - b.W / tex.Height, uvMax.Y];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                // Skips strips without area, such as the side of a zero border or a middle
                // squeezed out by shrunken ones.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                Quad(vh, Rect.FromMinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1])), c,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    private void Filled(VertexHelper vh, Rect r, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        // The mesh stays empty, and an empty mesh is not drawn.
        if (fillAmount <= 0) return;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var horizontal = fillMethod == FillMethod.Horizontal;
            var fromEnd = fillOrigin == 1;
            var rmin = r.Min;
            var rmax = r.Max;
            var umin = uvMin;
            var umax = uvMax;
            // Indexes the vectors' components, 0 for X and 1 for Y, so one block serves both
            // directions.
            var axis = horizontal ? 0 : 1;
            var len = rmax[axis] - rmin[axis];
            var ulen = umax[axis] - umin[axis];
            if (fromEnd)
            {
                // Rectangle and texture are cut by the same fraction, so the image is uncovered,
                // not squeezed. At 0.25 from the right, a 200 wide rectangle keeps its last 50
                // units and the last quarter of the u range.
                rmin[axis] = rmax[axis] - len * fillAmount;
                umin[axis] = umax[axis] - ulen * fillAmount;
            }
            else
            {
                rmax[axis] = rmin[axis] + len * fillAmount;
                umax[axis] = umin[axis] + ulen * fillAmount;
            }
            Quad(vh, Rect.FromMinMax(rmin, rmax), c, umin, umax);
            return;
        }

        // Radial: a fan from the centre, clipped to the rectangle.
        Vector2 center;
        // Angles are in degrees, counter-clockwise from the positive x axis. The tables below give
        // the start of a clockwise fill.
        float startDeg, total;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                total = 90;
                (center, startDeg) = (fillOrigin & 3) switch
                {
                    0 => (r.Min, 90f),
                    1 => (new Vector2(r.XMin, r.YMax), 0f),
                    2 => (r.Max, 270f),
                    _ => (new Vector2(r.XMax, r.YMin), 180f),
                };
                // A counter-clockwise fill begins at the opposite edge of the same quarter: from
                // the bottom-left corner it runs from 0 up to 90, not from 90 down to 0.
                if (!fillClockwise) startDeg -= 90;
                break;
            case FillMethod.Radial180:
                total = 180;
                (center, startDeg) = (fillOrigin & 3) switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 180f),
                    1 => (new Vector2(r.XMin, r.Center.Y), 90f),
                    2 => (new Vector2(r.Center.X, r.YMax), 0f),
                    _ => (new Vector2(r.XMax, r.Center.Y), 270f),
                };
                if (!fillClockwise) startDeg -= 180;
                break;
            default:
                total = 360;
                center = r.Center;
                startDeg = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f }; // bottom, right, top, left
                break;
        }
        var sweep = total * fillAmount;
        // Clockwise runs towards decreasing angles.
        var dir = fillClockwise ? -1f : 1f;
        var a0 = startDeg;
        var a1 = startDeg + dir * sweep;
        // Ordered ends let the rest ignore the direction. A quarter of a clockwise 360 fill from
        // the bottom runs from 270 to 180, giving 180 and 270 here.
        var lo = MathF.Min(a0, a1);
        var hi = MathF.Max(a0, a1);
        // Eight is enough: the two ends plus at most four corners, as a sweep of up to 360 degrees
        // passes each corner once.
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = lo;
        Span<Vector2> corners = [r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin)];
        Span<float> cornerAngles = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // A corner that coincides with the centre has no direction; NaN marks it to be
            // skipped.
            cornerAngles[i] = d.LengthSquared() < 1e-6f ? float.NaN : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        }
        // Add each corner direction that falls strictly inside the sweep (trying every 360° turn).
        for (var turn = -2; turn <= 2; turn++)
        {
            for (var i = 0; i < 4; i++)
            {
                if (float.IsNaN(cornerAngles[i])) continue;
                // Atan2 answers within -180 to 180 while the sweep can lie beyond that. A square's
                // bottom-left corner, seen from its centre, is at -135 and is found in a sweep
                // from 180 to 270 as 225.
                var a = cornerAngles[i] + 360f * turn;
                // Without these points a triangle would cut straight across the corner. The last
                // slot is kept free for the closing angle.
                if (a > lo + 1e-4f && a < hi - 1e-4f && n < angles.Length - 1) angles[n++] = a;
            }
        }
        angles[n++] = hi;
        // The corners were added in array order; the fan needs neighbouring angles next to each
        // other.
        angles[..n].Sort();
        var start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(center, 0), c, UvAt(center, r, uvMin, uvMax));
        for (var i = 0; i < n; i++)
        {
            var p = Boundary(center, angles[i], r);
            vh.AddVert(new Vector3(p, 0), c, UvAt(p, r, uvMin, uvMax));
            // Rim point i is vertex start + i + 1, so each point after the first closes a triangle
            // with the one before it. The angles 180, 225 and 270 give two triangles.
            if (i > 0) vh.AddTriangle(start, start + i, start + i + 1);
        }
    }

    private static Vector2 UvAt(Vector2 p, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        // Maps the point by its place in the full rectangle, so the picture stays still as the
        // fill grows. A side without length maps to 0 to avoid dividing by zero.
        var t = new Vector2(r.Width <= 0 ? 0 : (p.X - r.X) / r.Width, r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height);
        return uvMin + (uvMax - uvMin) * t;
    }

    /// <summary>Where the ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees, Rect r)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.MaxValue;
        // The nearest side the ray heads for limits its length. Components close to zero are
        // ignored: at 90 degrees the cosine is a tiny rounding remainder, and only the top edge
        // should count.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.YMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }

    // ---- layout ---------------------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    /// <summary>
    /// Nothing is prepared here: the preferred sizes are computed from the sprite when read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    /// <summary>
    /// A sliced image asks only for its left and right borders, since its middle can shrink to
    /// nothing. Borders of 10 and 10 with a multiplier of 2 prefer a width of 10.
    /// </summary>
    public float PreferredWidth => sprite is null ? 0 : (type == ImageType.Sliced ? (sprite.Border.X + sprite.Border.Z) : sprite.Rect.Width) / pixelsPerUnitMultiplier;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => sprite is null ? 0 : (type == ImageType.Sliced ? (sprite.Border.Y + sprite.Border.W) : sprite.Rect.Height) / pixelsPerUnitMultiplier;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;
}
