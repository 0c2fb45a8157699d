/*
 * Flies a layer's tile views from a spread-out start row to their board positions. Setting Factor
 * recomputes every view's position and rotation from that value alone, so progress may jump or run
 * backwards. The Euler helpers turn rotations into degrees for blending and back.
 */
using System.Numerics;
using Platform.Animation;

namespace Tiles;

/// <summary>One board layer of the deal: its views by final world position, flown in by one progress value.</summary>
public sealed class TileLayer
{
    private readonly List<KeyValuePair<Vector3, BaseTileView>> tileViews;
    private float factor;

    public TileLayer(Dictionary<Vector3, BaseTileView> views, float falloff, Vector3 startPosition, Vector3 startRotation, float spread,
        AnimationCurve interpolationCurve, AnimationCurve zOffsetCurve)
    {
        // The copy fixes each view's index k, which decides its turn and its place in the start
        // row. No view moves until Factor is set or UpdateTileViews is called.
        tileViews = new List<KeyValuePair<Vector3, BaseTileView>>(views);
        Falloff = falloff;
        StartPosition = startPosition;
        StartRotation = startRotation;
        Spread = spread;
        InterpolationCurve = interpolationCurve;
        ZOffsetCurve = zOffsetCurve;
    }

    public IReadOnlyList<KeyValuePair<Vector3, BaseTileView>> TileViews => tileViews;

    public float Falloff { get; }

    public Vector3 StartPosition { get; }

    public Vector3 StartRotation { get; }

    public float Spread { get; }

    public AnimationCurve InterpolationCurve { get; }

    public AnimationCurve ZOffsetCurve { get; }

    public float Factor
    {
        get => factor;
        set
        {
            factor = value;
            UpdateTileViews();
        }
    }

    public void UpdateTileViews()
    {
        var n = tileViews.Count;
        if (n == 0) return;
        var step = 1f / n;
        var falloff = Math.Clamp(Falloff, 0f, 1f);
        for (var k = 0; k < n; k++)
        {
            var (final, view) = (tileViews[k].Key, tileViews[k].Value);
            // Each view has its own window [s, e] of the progress. Falloff 0 runs them one after
            // another, 1 starts them all at 0. With 4 views and falloff 0.5, k = 2 gets 0.25 to
            // 0.75, so factor 0.5 gives t = 0.5.
            var s = k * step * (1f - falloff);
            var e = (k + 1) * step;
            var t = s == e ? 0f : Math.Clamp((factor - s) / (e - s), 0f, 1f);
            var m = Math.Clamp(InterpolationCurve.Evaluate(t), 0f, 1f);
            var z = ZOffsetCurve.Evaluate(t);
            var rotation = view.BoardRotation;
            // The z curve lifts the view along its own tilted axis; the view ends exactly on its
            // final position only if that curve ends at 0.
            var o = Vector3.Transform(new Vector3(0f, 0f, z), rotation);
            // With 4 views and a spread of 10, the x offsets are -20, -10, 0 and 10.
            var start = new Vector3(StartPosition.X + Spread * k - Spread * n / 2f, StartPosition.Y, StartPosition.Z);
            view.Transform.Position = start + m * (final - start) + o;
            var target = EulerDegrees(rotation);
            // Blends each angle separately, not along the shortest arc: from 0 to 335 it turns
            // forward through 335 degrees.
            view.Transform.Rotation = FromEulerDegrees(StartRotation + m * (target - StartRotation));
        }
    }

    /// <summary>Euler angles in degrees, each in [0, 360), applied z, then x, then y (the engine's order).</summary>
    public static Vector3 EulerDegrees(Quaternion q)
    {
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            // Near ±90 degrees of x, the y and z turns share one axis, so y takes the whole turn
            // and z stays 0.
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(Wrap(x), Wrap(y), Wrap(z));

        static float Wrap(float radians)
        {
            var d = radians * 180f / MathF.PI % 360f;
            // The remainder keeps its sign in C#, so -25 becomes 335.
            return d < 0 ? d + 360f : d;
        }
    }

    public static Quaternion FromEulerDegrees(Vector3 e)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(e.Y * r, e.X * r, e.Z * r);
    }
}
