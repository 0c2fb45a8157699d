using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by anchors (normalised points
/// of the parent rectangle), a pivot (normalised point of its own rectangle), an anchored position (pivot offset
/// from the anchor reference point) and a size delta (size beyond the anchors' span). Coordinates are y up. The
/// rectangle is resolved again whenever one of these values or the parent's rectangle changes; the local position
/// follows, so world corners come from the ordinary transform chain.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Rect rect = new(-50, -50, 100, 100);
    private bool resolving;
    private Vector2 resolvedLocal;

    // Its change handler keeps a local position set directly; an ancestor's change leaves that as it is.
    public RectTransform() : base(hearsAncestorChanges: false) { }

    /// <summary>Raised after the rectangle's size or placement changed.</summary>
    public event Action<RectTransform>? RectChanged;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Resolve();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Resolve();
        }
    }

    /// <summary>The rectangle in local coordinates (relative to the pivot).</summary>
    public Rect Rect => rect;

    public Vector2 Size => rect.Size;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets all placement values at once (one resolution, one change event).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Resolve();
    }

    /// <summary>Anchors to the parent's full rectangle with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // OffsetMin = (left, bottom) and OffsetMax = (-right, -top).
        anchoredPosition = new Vector2(left, bottom) + sizeDelta * pivot;
        Resolve();
    }

    /// <summary>Gives the rectangle a size along an axis (0 horizontal, 1 vertical) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var span = axis == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (axis == 0) sizeDelta.X = size - span;
        else sizeDelta.Y = size - span;
        Resolve();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the world corners (for screen-space canvases: screen pixels).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a world-space point (z ignored) projects inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Converts a world point to this rectangle's local coordinates (relative to the pivot).</summary>
    public Vector2 WorldToLocal2D(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    // ---- resolution ---------------------------------------------------------------------------------------------

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Resolve();
    }

    private Vector2 ParentSize() => ParentRect?.rect.Size ?? Vector2.Zero;

    /// <summary>Recomputes the rectangle and local position from the placement values and the parent's rectangle.</summary>
    public void Resolve()
    {
        var parentRect = ParentRect?.rect ?? default;
        var parentSize = parentRect.Size;
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var reference = parentRect.Min + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        var position = reference + anchoredPosition;
        var changed = newRect != rect;
        rect = newRect;
        resolving = true;
        resolvedLocal = position;
        try
        {
            var lp = LocalPosition;
            if (lp.X != position.X || lp.Y != position.Y)
            {
                LocalPosition = new Vector3(position, lp.Z);
                changed = true;
            }
        }
        finally
        {
            resolving = false;
        }
        if (changed) NotifyRectChanged();
        else if (!resolvedOnce) NotifyRectChanged();
        resolvedOnce = true;
    }

    private bool resolvedOnce;

    private void NotifyRectChanged()
    {
        HitChanges.MarkMoved(GameObject);
        OnRectChanged();
        try { RectChanged?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"Rect change handler of '{Name}' failed"); }
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child) child.Resolve();
        }
    }

    /// <summary>Called after the rectangle changed (before the children are resolved).</summary>
    protected virtual void OnRectChanged()
    {
        UiRuntime.ForObject(GameObject)?.NotifyRectChanged(this);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        Resolve();
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        base.OnParentChanged(oldParent);
        Resolve();
    }

    protected override void OnTransformChanged()
    {
        base.OnTransformChanged();
        if (resolving) return;
        // Someone set the local position directly (not an ancestor moving): keep it by moving the anchored position.
        var lp = LocalPosition;
        if (lp.X != resolvedLocal.X || lp.Y != resolvedLocal.Y)
        {
            var parentRect = ParentRect?.rect ?? default;
            var reference = parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
            anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
            resolvedLocal = new Vector2(lp.X, lp.Y);
        }
    }

    protected override void OnChildrenChanged()
    {
        base.OnChildrenChanged();
        UiRuntime.ForObject(GameObject)?.NotifyChildrenChanged(this);
    }
}
