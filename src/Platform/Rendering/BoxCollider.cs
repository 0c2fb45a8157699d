/*
 * Registers with the UI event system while enabled and answers ray tests against its box. Raycast
 * moves the ray into local space, where the box is axis-aligned, narrows the ray to the stretch
 * inside all three pairs of faces, and measures the entry point back in world space.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>A box in its object's local space that world pointer events can hit.</summary>
public sealed class BoxCollider : Component, IDecidesHits
{
    private Vector3 center;
    private Vector3 size = new(1, 1, 0);

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            HitChanges.Mark(GameObject);
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            HitChanges.Mark(GameObject);
        }
    }

    protected internal override void OnEnable() => UiRuntime.ForObject(GameObject)?.EventSystem.Register(this);

    protected internal override void OnDisable() => UiRuntime.ForObject(GameObject)?.EventSystem.Unregister(this);

    /// <summary>The distance along the ray to the box, or null when the ray misses it.</summary>
    public float? Raycast(Ray ray)
    {
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        // With the default size the box is flat, its z faces coinciding. A ray from z = -10 along
        // +z gets t1 = t2 = 10 there, and the entry is at 10.
        var half = Size / 2;
        var min = Center - half;
        var max = Center + half;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            // A ray parallel to these faces never crosses them, and dividing by da would blow up:
            // it either misses outright or this axis sets no limit.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[axis] - 1e-5f || oa > max[axis] + 1e-5f) return null;
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // Entering one pair of faces after leaving another is a miss; the tolerance keeps
            // rounding from rejecting flat boxes, where both values are equal.
            if (tMin > tMax + 1e-6f) return null;
        }
        var t = float.IsNegativeInfinity(tMin) ? 0 : tMin;
        var localHit = o + d * t;
        var worldHit = Vector3.Transform(localHit, Transform.LocalToWorld);
        // The projection equals the world distance when the ray's direction has unit length.
        return Vector3.Dot(worldHit - ray.Origin, ray.Direction);
    }
}
