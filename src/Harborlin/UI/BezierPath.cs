using System.Numerics;
using Platform;

namespace Harborlin.TechArt;

/// <summary>
/// A piecewise cubic Bezier curve. Every change of its control points bakes it: a detailed polyline with its length,
/// resampled into points spaced evenly along the curve, so callers move things at constant speed, place items at a
/// share of the length, take stretches of the curve and find the nearest place on it.
/// </summary>
public sealed class BezierPath
{
    /// <summary>One control point; the handles are absolute points, not offsets from the position.</summary>
    public readonly record struct ControlPoint(Vector3 Position, Vector3 InHandle, Vector3 OutHandle);

    private readonly List<ControlPoint> controlPoints = new();
    private readonly List<Vector3> placeholderPoints = new();
    private readonly List<Vector3> segmentPoints = new();
    private float bakeInterval;

    public int PixelsPerUnit { get; set; } = 100;

    /// <summary>Spacing of the baked points in pixels; in path units it is this divided by <see cref="PixelsPerUnit"/>.</summary>
    public float BakeInterval { get; set; } = 16f;

    /// <summary>Polyline steps per curve segment.</summary>
    public int Detail { get; set; } = 64;

    /// <summary>Length of the detailed polyline.</summary>
    public float Length { get; private set; }

    /// <summary>Evenly spaced points from the start to the end.</summary>
    public List<Vector3> BakedPoints { get; } = new();

    public IReadOnlyList<ControlPoint> ControlPoints => controlPoints;

    /// <summary>Raised after every bake.</summary>
    public event Action? OnChanged;

    public void AddPoint(Vector3 position, Vector3 inHandle, Vector3 outHandle)
    {
        controlPoints.Add(new ControlPoint(position, inHandle, outHandle));
        Bake();
    }

    /// <summary>Replaces every control point; lists of different lengths leave the path empty.</summary>
    public void SetPoints(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> inHandles, IReadOnlyList<Vector3> outHandles)
    {
        controlPoints.Clear();
        if (positions.Count == inHandles.Count && positions.Count == outHandles.Count)
        {
            for (var i = 0; i < positions.Count; i++) controlPoints.Add(new ControlPoint(positions[i], inHandles[i], outHandles[i]));
        }

        Bake();
    }

    public void Clear()
    {
        controlPoints.Clear();
        Bake();
    }

    /// <summary>The point at share <paramref name="t"/> of the length along the baked points.</summary>
    public Vector3 Interpolate(float t) => GetInterpolatedPoint(BakedPoints, Length, t);

    /// <summary>
    /// The stretch from share <paramref name="start"/> to <paramref name="end"/>; outside 0..1 the path repeats
    /// vertically, one bounds height a turn. The list is the path's own and the next call overwrites it; (0, 1) is the
    /// baked list itself.
    /// </summary>
    public List<Vector3> GetBakedPoints(float start, float end)
    {
        if (start == 0f && end == 1f) return BakedPoints;
        bakeInterval = BakeInterval / PixelsPerUnit;
        var height = GetBounds().Height;
        segmentPoints.Clear();
        var m = (int)MathF.Ceiling(MathF.Abs(end - start) * Length / bakeInterval);
        if (m <= 0)
        {
            segmentPoints.Add(Interpolate((start + end) / 2f));
            return segmentPoints;
        }

        for (var i = 0; i <= m; i++)
        {
            var f = start + (end - start) * Math.Clamp(i / (float)m, 0f, 1f);
            if (f < 0f) segmentPoints.Add(Interpolate(f - MathF.Floor(f)) - new Vector3(0f, MathF.Ceiling(MathF.Abs(f)) * height, 0f));
            else if (f > 1f) segmentPoints.Add(Interpolate(f - MathF.Floor(f)) + new Vector3(0f, MathF.Floor(MathF.Abs(f)) * height, 0f));
            else segmentPoints.Add(Interpolate(f));
        }

        return segmentPoints;
    }

    /// <summary>A box around every baked point and the origin.</summary>
    public PathBounds GetBounds()
    {
        var bounds = new PathBounds(Vector3.Zero, Vector3.Zero);
        foreach (var p in BakedPoints) bounds = bounds.Encapsulate(p);
        return bounds;
    }

    /// <summary>The index of the baked point nearest to <paramref name="point"/> (the earlier on ties); −1 without points.</summary>
    public int GetClosestBakedPointIndex(Vector3 point)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < BakedPoints.Count; i++)
        {
            var d = Vector3.DistanceSquared(BakedPoints[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The share of the length nearest to <paramref name="point"/>, projected between the nearest baked point and its neighbour on that side.</summary>
    public float GetClosestOffset(Vector3 point)
    {
        var n = BakedPoints.Count;
        if (n < 2) return 0f;
        var i = GetClosestBakedPointIndex(point);
        var c = BakedPoints[i];
        var offset = point - c;
        var d = offset.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
        var share = i / (float)(n - 1);
        var best = float.NegativeInfinity;
        var neighbour = -1;
        if (i > 0)
        {
            best = Vector3.Dot(d, Direction(c, BakedPoints[i - 1]));
            neighbour = i - 1;
        }

        if (i < n - 1)
        {
            var next = Vector3.Dot(d, Direction(c, BakedPoints[i + 1]));
            if (neighbour < 0 || next > best)
            {
                best = next;
                neighbour = i + 1;
            }
        }

        if (neighbour < 0 || best < 0f) return share;
        var e = BakedPoints[neighbour] - c;
        var lengthSquared = e.LengthSquared();
        var projection = lengthSquared < float.Epsilon ? c : c + e * (Vector3.Dot(e, point - c) / lengthSquared);
        var along = (projection - c).Length() / Length;
        return neighbour > i ? share + along : share - along;
    }

    /// <summary>The point at share <paramref name="t"/> of <paramref name="total"/> along a polyline; the last point past the end.</summary>
    public static Vector3 GetInterpolatedPoint(IReadOnlyList<Vector3> points, float total, float t)
    {
        if (points.Count < 2) return Vector3.Zero;
        var wanted = total * t;
        var accumulated = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var length = Vector3.Distance(a, b);
            if (wanted <= accumulated + length)
            {
                var k = length <= 0f ? 0f : Math.Clamp((wanted - accumulated) / length, 0f, 1f);
                return a + (b - a) * k;
            }

            accumulated += length;
        }

        return points[^1];
    }

    /// <summary>
    /// Adds the points at shares 0, 1/n … 1 of <paramref name="total"/> (finite) along a polyline, each exactly the point
    /// <see cref="GetInterpolatedPoint"/> gives, in one walk: the shares grow, so the stretch each one falls on is at or
    /// after the last one's, and the lengths are summed in the same order from the start, to the same sums.
    /// </summary>
    private static void Resample(List<Vector3> points, float total, int n, List<Vector3> into)
    {
        if (points.Count < 2)
        {
            for (var i = 0; i <= n; i++) into.Add(Vector3.Zero);
            return;
        }
        var step = 1f / n;
        var segment = 0;
        var accumulated = 0f;
        for (var i = 0; i <= n; i++)
        {
            var wanted = total * (i * step);
            var found = false;
            for (; segment + 1 < points.Count; segment++)
            {
                var a = points[segment];
                var b = points[segment + 1];
                var length = Vector3.Distance(a, b);
                if (wanted <= accumulated + length)
                {
                    var k = length <= 0f ? 0f : Math.Clamp((wanted - accumulated) / length, 0f, 1f);
                    into.Add(a + (b - a) * k);
                    found = true;
                    break;
                }
                accumulated += length;
            }
            if (!found) into.Add(points[^1]);
        }
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var v = to - from;
        return v.LengthSquared() <= 0f ? Vector3.Zero : Vector3.Normalize(v);
    }

    private static Vector3 Point(ControlPoint from, ControlPoint to, float t)
    {
        var u = 1f - t;
        return u * u * u * from.Position + 3f * u * u * t * from.OutHandle + 3f * u * t * t * to.InHandle + t * t * t * to.Position;
    }

    // The settings of the last bake: a path is baked from its control points and these alone.
    private int bakedDetail = -1;
    private float bakedInterval = float.NaN;
    private int bakedPixelsPerUnit = -1;

    /// <summary>
    /// True when the last bake was of exactly these control points (bit for bit) with the settings as they are now, so
    /// baking them again would give the same path.
    /// </summary>
    internal bool IsBakedFrom(ReadOnlySpan<ControlPoint> points)
    {
        if (bakedDetail != Detail || !SameBits.Of(bakedInterval, BakeInterval)
            || bakedPixelsPerUnit != PixelsPerUnit || points.Length != controlPoints.Count) return false;
        for (var i = 0; i < points.Length; i++)
        {
            if (!SameBits.Of(points[i], controlPoints[i])) return false;
        }
        return true;
    }

    private void Bake()
    {
        bakedDetail = Detail;
        bakedInterval = BakeInterval;
        bakedPixelsPerUnit = PixelsPerUnit;
        placeholderPoints.Clear();
        Length = 0f;
        if (controlPoints.Count >= 2)
        {
            var detail = Math.Max(1, Detail);
            var last = Vector3.Zero;
            for (var k = 0; k + 1 < controlPoints.Count; k++)
            {
                for (var i = 0; i < detail; i++)
                {
                    var a = Point(controlPoints[k], controlPoints[k + 1], i / (float)detail);
                    last = Point(controlPoints[k], controlPoints[k + 1], (i + 1) / (float)detail);
                    Length += Vector3.Distance(a, last);
                    placeholderPoints.Add(a);
                }
            }

            placeholderPoints.Add(last);
        }

        BakedPoints.Clear();
        if (Length >= float.Epsilon && placeholderPoints.Count >= 2)
        {
            bakeInterval = BakeInterval / PixelsPerUnit;
            var n = (int)MathF.Ceiling(Length / bakeInterval);
            if (float.IsFinite(Length)) Resample(placeholderPoints, Length, n, BakedPoints);
            else
            {
                for (var i = 0; i <= n; i++) BakedPoints.Add(GetInterpolatedPoint(placeholderPoints, Length, i * (1f / n)));
            }
        }

        OnChanged?.Invoke();
    }
}
