using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The root of a UI tree. A root canvas is sized to the screen (divided by its scaler's factor) and its world space
/// is screen pixels (y up), so every rectangle under it knows where it is on screen. Canvases are drawn in ascending
/// sorting order, then in hierarchy order; a nested canvas draws as part of its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.Canvas;

    private RenderMode renderMode;
    private int sortingOrder;
    private bool overrideSorting;
    private string sortingLayerName = SortingLayers.Default;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            HitChanges.Mark(GameObject);
        }
    }

    /// <summary>
    /// The camera of a camera-mode canvas: it is laid out in screen pixels either way; with a camera that draws over the
    /// screen it draws with that camera's layers, sorted among its renderers.
    /// </summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set
        {
            worldCamera = value;
            HitChanges.Mark(GameObject);
        }
    }

    private Camera? worldCamera;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            HitChanges.Mark(GameObject);
        }
    }

    /// <summary>A nested canvas with this set sorts on its own <see cref="SortingOrder"/> instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            overrideSorting = value;
            HitChanges.Mark(GameObject);
        }
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            HitChanges.Mark(GameObject);
        }
    }

    /// <summary>Screen pixels per canvas unit of a root canvas (set by its scaler; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal int RegistrationOrder { get; set; }

    /// <summary>This canvas's last drawing as a bucket of its own, when it draws in an order of its own.</summary>
    internal CanvasDrawing? Drawing { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas? ParentCanvas
    {
        get
        {
            // Only objects holding a canvas are looked through: the frame asks this of every canvas.
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if ((t.ObjectKinds & ComponentKinds.Canvas) == 0) continue;
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose order this one draws in: itself when root or overriding, else its parent's.</summary>
    public Canvas SortingCanvas => IsRootCanvas || OverrideSorting ? this : ParentCanvas!.SortingCanvas;

    /// <summary>The draw-list key of this canvas's bucket.</summary>
    internal long SortKey
    {
        get
        {
            var owner = SortingCanvas;
            return KeyIn(RootCanvas, owner.LayerValue, owner.SortingOrder);
        }
    }

    /// <summary>
    /// When this canvas draws in an order of its own (a root, or nested and overriding), its bucket's key; false for a
    /// nested canvas that draws with its parent. One walk up the hierarchy instead of one per question.
    /// </summary>
    internal bool TryGetBucketKey(out long key)
    {
        var parent = ParentCanvas;
        if (parent is not null && !overrideSorting)
        {
            key = 0;
            return false;
        }
        key = KeyIn(parent?.RootCanvas ?? this, LayerValue, sortingOrder);
        return true;
    }

    private static long KeyIn(Canvas root, int layer, int order)
    {
        var group = root.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : root.WorldCamera is { DrawsOverScreen: true } over ? over.DrawGroup : 0;
        return DrawState.Key(group, layer, order);
    }

    // The layer's place in drawing order, looked up again only when the name or the layer order changed.
    private int layerValue;
    private int layerVersion = -1;
    private string? layerName;

    private int LayerValue
    {
        get
        {
            var v = SortingLayers.Version;
            if (layerVersion != v || !ReferenceEquals(layerName, sortingLayerName))
            {
                layerValue = SortingLayers.ValueOf(sortingLayerName);
                layerVersion = v;
                layerName = sortingLayerName;
            }
            return layerValue;
        }
    }

    private int[] hierarchyOrder = new int[8];

    /// <summary>
    /// Sibling indices from the scene root down to this object, after a first entry that puts the persistent scene
    /// last (ties between equal keys follow the hierarchy). The buffer is the canvas's own and is refilled by each
    /// call, so a frame's sort allocates nothing.
    /// </summary>
    internal ReadOnlySpan<int> HierarchyOrder()
    {
        var depth = 0;
        for (var t = Transform; t is not null; t = t.Parent) depth++;
        if (hierarchyOrder.Length < depth + 1) hierarchyOrder = new int[Math.Max(depth + 1, hierarchyOrder.Length * 2)];
        var i = depth;
        for (var t = Transform; t is not null; t = t.Parent) hierarchyOrder[i--] = t.GetSiblingIndex();
        hierarchyOrder[0] = GameObject.Scene?.IsPersistent == true ? 1 : 0;
        return hierarchyOrder.AsSpan(0, depth + 1);
    }

    protected internal override void Awake()
    {
        if (Transform is not Platform.UI.RectTransform) Log.Error($"Canvas on '{Name}' needs a RectTransform (create the object with GameObject.Create<RectTransform>).");
    }

    protected internal override void OnEnable() => UiRuntime.ForObject(GameObject)?.Register(this);

    protected internal override void OnDisable()
    {
        UiRuntime.ForObject(GameObject)?.Unregister(this);
        Drawing?.Forget();
    }

    /// <summary>
    /// Canvas units between each side of a root canvas and the screen's edge: the width of the side strips left and
    /// right of the game column (0 unless the window is wider than the scaler's reference shape).
    /// </summary>
    public float SideMargin { get; private set; }

    internal void FitToScreen(int width, int height, bool screenChanged)
    {
        if (RectTransform is not { } rt) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ScaleFor(width, height, UiRuntime.ForObject(GameObject)?.Dpi ?? 160f) : 1f;
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1f;
        var size = new Vector2(width / scale, height / scale);
        if (scaler is { Enabled: true, Mode: ScaleMode.PortraitColumn } && scaler.ReferenceResolution.X > 0)
            size.X = MathF.Min(size.X, scaler.ReferenceResolution.X);
        if (!screenChanged && ScaleFactor == scale && rt.SizeDelta == size && rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero) return;
        ScaleFactor = scale;
        SideMargin = MathF.Max(0, (width / scale - size.X) / 2);
        rt.LocalScale = new Vector3(scale, scale, 1);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(width / 2f, height / 2f), size);
        ScreenFill.FitAll(this);
    }

    /// <summary>Converts a screen point (pixels, y up) to this canvas's local units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => RectTransform?.WorldToLocal2D(screen) ?? screen;
}
