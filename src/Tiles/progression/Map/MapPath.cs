/*
 * Answers where a point lies at a given distance along a curved path, so that things placed by
 * distance are spaced evenly however the curve bends. The factories turn curves into a list of
 * points, and the constructor adds up the running length at each one. Lookups then search those
 * lengths and interpolate between two neighbours. Nothing changes after construction.
 */
using System.Numerics;

namespace Tiles.ProgressionMap;

/// <summary>A path baked into evenly spaced points, from the segment's bottom to its top.</summary>
public sealed class MapPath
{
    private readonly Vector2[] points;
    /// <summary>
    /// Runs parallel to points: lengths[i] is the distance along the path from the first point to
    /// points[i], so it starts at 0 and never falls.
    /// </summary>
    private readonly float[] lengths;

    public MapPath(IReadOnlyList<Vector2> bakedPoints)
    {
        if (bakedPoints.Count < 2) throw new ArgumentException("A path needs two points or more.", nameof(bakedPoints));
        points = [.. bakedPoints];
        lengths = new float[points.Length];
        for (var i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        // Rejects a path whose points all coincide, as positions along it would have no meaning.
        if (Length <= 0f) throw new ArgumentException("A path must not have zero length.", nameof(bakedPoints));
    }

    public IReadOnlyList<Vector2> Points => points;

    public float Length => lengths[^1];

    /// <summary>Bakes cubic curves through the control points (position, in handle, out handle).</summary>
    public static MapPath FromControlPoints(IReadOnlyList<(Vector2 Position, Vector2 In, Vector2 Out)> controls, int stepsPerCurve = 32)
    {
        var baked = new List<Vector2> { controls[0].Position };
        for (var c = 0; c + 1 < controls.Count; c++)
        {
            var p0 = controls[c].Position;
            var p1 = controls[c].Out;
            var p2 = controls[c + 1].In;
            var p3 = controls[c + 1].Position;
            // Starts at 1 because the curve's first point is already in the list as the end of the
            // previous one. Three controls at 32 steps give 1 + 2 * 32 = 65 points.
            for (var s = 1; s <= stepsPerCurve; s++)
            {
                var t = s / (float)stepsPerCurve;
                var u = 1f - t;
                baked.Add(u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3);
            }
        }
        return new MapPath(baked);
    }

    /// <summary>One swing across a rectangle: bottom left, right middle, top left.</summary>
    public static MapPath DefaultSwing(Vector2 rectSize, float curvature)
    {
        var w = rectSize.X;
        var h = rectSize.Y;
        var c = Math.Clamp(curvature, 0f, 1f);
        return FromControlPoints(
        [
            (new(-w / 2, -h / 2), new(-w / 2, -h / 2), new(-w / 2, -h / 2 + h * c)),
            (new(w / 2, 0), new(w / 2, -h * c), new(w / 2, h * c)),
            (new(-w / 2, h / 2), new(-w / 2, h / 2 - h * c), new(-w / 2, h / 2)),
        ]);
    }

    public Vector2 GetPointAtNormalised(float t) => GetPointAtDistance(Math.Clamp(t, 0f, 1f) * Length);

    public Vector2 GetPointAtDistance(float d)
    {
        if (d <= 0f) return points[0];
        if (d >= Length) return points[^1];
        var lo = 0;
        var hi = lengths.Length - 1;
        // Binary search that keeps lengths[lo] <= d < lengths[hi] until the two are neighbours.
        // The early returns above make this true at the start.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        var seg = lengths[hi] - lengths[lo];
        var f = seg <= 0f ? 0f : (d - lengths[lo]) / seg;
        return Vector2.Lerp(points[lo], points[hi], f);
    }

    /// <summary>Writes the baked points from offset <paramref name="from"/> to <paramref name="to"/> (normalised; to below 0 continues from the previous segment, shifted down by one segment height).</summary>
    public void GetPoints(float from, float to, float segmentHeight, List<Vector2> into, int steps = 24)
    {
        into.Clear();
        for (var i = 0; i <= steps; i++)
        {
            var t = from + (to - from) * i / steps;
            var shift = 0f;
            // With from 0.25 and to -0.25, the last t becomes 0.75 and its point moves down by one
            // segment height. Values above 1 are not wrapped but clamped to the path's end.
            while (t < 0f) { t += 1f; shift -= segmentHeight; }
            var p = GetPointAtNormalised(t);
            into.Add(new Vector2(p.X, p.Y + shift));
        }
    }
}
