/*
 * Holds keys sorted by time and computes the curve's value at a given time. The constructor,
 * SetKeys and AddKey all go through Sorted, which puts a new array in place and never edits the
 * old one; the binary search in Evaluate relies on that order. Times outside the keys are first
 * brought into range by Wrap, using PreWrap before the first key and PostWrap after the last. The
 * static factories only choose keys and tangents for common shapes.
 */
namespace Platform.Animation;

/// <summary>
/// A float curve of keys joined by cubic Hermite segments (slopes from the keys' tangents). Evaluation is a binary
/// search and a few multiplications; it never allocates.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys);
    }

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>
    /// A list taken from here keeps its old keys after SetKeys or AddKey, which swap the array.
    /// </summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Length;

    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;

    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    public float Duration => EndTime - StartTime;

    public void SetKeys(params Keyframe[] value) => keys = Sorted(value);

    /// <summary>
    /// Copies and sorts all the keys on each call; SetKeys takes many at once.
    /// </summary>
    public void AddKey(Keyframe key) => keys = Sorted([.. keys, key]);

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A curve through the points, each segment straight (tangents set to the segment slopes).</summary>
    public static AnimationCurve Polyline(params (float Time, float Value)[] points)
    {
        // Slopes are taken between neighbours, so the points must be in time order first.
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            // For (0, 0), (1, 2), (3, 2) the middle key gets slope 2 on its way in and 0 on its
            // way out, which leaves a sharp corner.
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inSlope, outSlope);
        }
        return new AnimationCurve(keys);

        static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
            b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
    }

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].Value;
        var start = k[0].Time;
        var end = k[^1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrap);
        else if (time > end) time = Wrap(time, start, end, PostWrap);
        if (time <= start) return k[0].Value;
        if (time >= end) return k[^1].Value;

        var lo = 0;
        var hi = k.Length - 1;
        // Keeps k[lo].Time <= time < k[hi].Time until the two are neighbours. With keys at 0, 1,
        // 2, 3 and time 1.5, lo moves to 1, then hi to 2.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // a stepped key
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        // Tangents are per unit of time while t runs from 0 to 1, hence the factor dt. From (0, 0)
        // to (2, 4) with both slopes 2, time 1 gives 0.5 + 2 - 0.5 = 2, on the straight line.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float end, CurveWrap wrap)
    {
        var length = end - start;
        if (length <= 0f || wrap == CurveWrap.Clamp) return System.Math.Clamp(time, start, end);
        var local = (time - start) % length;
        // The remainder takes the sign of time - start, so it is moved up into the range.
        if (local < 0f) local += length;
        if (wrap == CurveWrap.Loop) return start + local;
        // Neither Clamp nor Loop: odd cycles run backwards. On 0 to 2, time -0.5 gives local 1.5
        // and cycle -1, so the result is 0.5; Loop would give 1.5.
        var cycle = (int)MathF.Floor((time - start) / length);
        return (cycle & 1) == 0 ? start + local : end - local;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        // Sorting a copy leaves the caller's array untouched. Array.Sort is not stable, so keys
        // with equal times may end up in either order.
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
