/*
 * Draws a list of points as a strip of quads, one per segment, built in screen pixels and added to
 * the frame's draw list. The setters only change the point list; Render reads it afresh on each
 * call, projects each segment's ends through the context, widens them sideways and blends width
 * and colour between the ends. The vertex buffer is kept between calls, so Render must not run
 * twice at once on one instance.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.Rendering;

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
        // A closed line has one segment more: four points give four segments, the last running
        // from point 3 back to point 0 through the i % n in Screen.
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
            // The blend goes by segment number, not by length: with four segments each takes a
            // quarter of it, however short.
            var t0 = s / (float)segments;
            var t1 = (s + 1) / (float)segments;
            var a = Screen(s);
            var b = Screen(s + 1);
            var dir = b - a;
            // Ends that meet on screen give no direction, and normalizing a zero vector would put
            // NaN into the vertices.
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
        // Skipped segments leave count below segments * 6, so the slice keeps an earlier call's
        // vertices from being drawn.
        context.DrawList.AddTriangles(Texture, scratch.AsSpan(0, count), context.StateFor(this));
    }
}
