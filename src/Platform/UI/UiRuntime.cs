using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Input;
using Platform.Native;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The UI, input and rendering side of one engine: the frame's input, the event system, the canvases, cameras and
/// renderers, layout rebuilds and the draw list. It plugs into the engine's frame phases the first time anything
/// asks for it (or when <see cref="Install"/> is called): Input (read the backend and injected events), pointer
/// dispatch (the event system), Layout (canvas sizes and layout rebuilds) and Render (build and sort the draw list,
/// hand it to a backend that draws).
/// </summary>
public sealed class UiRuntime
{
    private static readonly ConditionalWeakTable<Engine, UiRuntime> Runtimes = new();
    private static readonly object Gate = new();

    private readonly List<InputEvent> injected = new();
    private readonly List<InputEvent> frameEvents = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly HashSet<RectTransform> layoutQueue = new();
    private readonly List<RectTransform> layoutScratch = new();
    private readonly List<CanvasBucket> buckets = new();
    private readonly List<int> orderScratch = new();
    private readonly Comparison<CanvasBucket> bucketOrder;
    private readonly FrameBuilder builder;

    internal FrameBuilder Builder => builder;
    private int sequence;
    private int lastWidth = -1, lastHeight = -1;
    private int screenWidth = -1, screenHeight = -1;

    private UiRuntime(Engine engine)
    {
        Engine = engine;
        Profile = DeviceProfile.Default;
        EventSystem = new EventSystem(this);
        builder = new FrameBuilder(this);
        bucketOrder = CompareBuckets;
        engine.AddSystem(FramePhase.Input, "ui input", _ => ReadInput());
        engine.AddSystem(FramePhase.PointerDispatch, "ui events", _ => EventSystem.Process());
        engine.AddSystem(FramePhase.Layout, "ui layout", _ => RunLayout());
        engine.AddSystem(FramePhase.Render, "ui draw list", _ => BuildFrame());
        engine.FocusChanged += focused =>
        {
            if (!focused) Input.ReleaseAll();
        };
    }

    /// <summary>Installs the UI side on an engine (once) and sets its device profile.</summary>
    public static UiRuntime Install(Engine engine, DeviceProfile? profile = null)
    {
        var ui = For(engine);
        if (profile is not null) ui.Profile = profile;
        return ui;
    }

    public static UiRuntime For(Engine engine)
    {
        // The table reads without a lock; only the first call for an engine takes it.
        if (Runtimes.TryGetValue(engine, out var known)) return known;
        lock (Gate)
        {
            if (!Runtimes.TryGetValue(engine, out var ui))
            {
                ui = new UiRuntime(engine);
                Runtimes.Add(engine, ui);
            }
            return ui;
        }
    }

    /// <summary>The UI of the engine running on the calling flow, if any.</summary>
    public static UiRuntime? Current => Engine.Current is { } e ? For(e) : null;

    internal static UiRuntime? ForObject(GameObject? go)
    {
        var engine = go?.Scene?.Engine ?? Engine.Current;
        return engine is null ? null : For(engine);
    }

    public Engine Engine { get; }

    public DeviceProfile Profile { get; set; }

    public InputState Input { get; } = new();

    public EventSystem EventSystem { get; }

    /// <summary>The last frame's draw list (what the window drew, or what the headless host recorded).</summary>
    public DrawList DrawList { get; } = new();

    public int ScreenWidth => Math.Max(1, Engine.Backend.ScreenWidth);

    public int ScreenHeight => Math.Max(1, Engine.Backend.ScreenHeight);

    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    public float Dpi => Profile.DpiFor(ScreenWidth, ScreenHeight);

    public Rect SafeArea => Profile.SafeAreaFor(ScreenWidth, ScreenHeight);

    /// <summary>The orientation the game asked for (see <see cref="Screen.Orientation"/>).</summary>
    public ScreenOrientation RequestedOrientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Auto-rotation permissions: portrait, upside down, landscape left, landscape right.</summary>
    internal bool[] Autorotate { get; } = [true, false, false, false];

    /// <summary>Frames whose draw list was built.</summary>
    public int FramesBuilt { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Camera> Cameras => cameras;

    internal List<Camera> CameraList => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The first enabled camera marked main, else the first enabled camera (cameras over the screen never are).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled || c.DrawsOverScreen) continue;
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Where the frame is drawn when the backend itself does not draw (the window's renderer).</summary>
    public IRenderOutput? Output { get; set; }

    /// <summary>Where device input comes from when the backend itself does not read it (the window's input).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Queues an input event for the next frame (tests and tools drive the pointer and keys this way).</summary>
    public void Inject(InputEvent e) => injected.Add(e);

    // ---- registries ----------------------------------------------------------------------------------------------

    internal int NextSequence() => ++sequence;

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        canvas.RegistrationOrder = NextSequence();
        MarkScreenDirty();
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Renderer renderer)
    {
        if (!renderers.Contains(renderer)) renderers.Add(renderer);
        renderer.RegistrationOrder = NextSequence();
        RenderersVersion++;
    }

    internal void Unregister(Renderer renderer)
    {
        if (renderers.Remove(renderer)) RenderersVersion++;
    }

    /// <summary>Moves whenever a renderer is registered or unregistered (its place in the drawing order may change).</summary>
    internal int RenderersVersion { get; private set; }

    internal void Register(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => cameras.Remove(camera);

    private void MarkScreenDirty() => lastWidth = -1;

    // ---- change notifications from rect transforms ------------------------------------------------------------

    internal void NotifyRectChanged(RectTransform rt)
    {
        // A listener may move other rectangles, whose listeners are told at once: each depth has its own list.
        if (rectListenerDepth == rectListenerScratch.Count) rectListenerScratch.Add(new List<Component>());
        var components = rectListenerScratch[rectListenerDepth++];
        try
        {
            components.Clear();
            rt.GameObject.GetComponents(components);
            foreach (var c in components)
            {
                if (c is IRectChangeListener l) l.OnRectTransformDimensionsChange();
            }
        }
        finally
        {
            components.Clear();
            rectListenerDepth--;
        }
    }

    private readonly List<List<Component>> rectListenerScratch = new();
    private int rectListenerDepth;

    internal void NotifyChildrenChanged(RectTransform rt) => LayoutRebuilder.MarkLayoutForRebuild(rt);

    internal void QueueLayout(RectTransform root) => layoutQueue.Add(root);

    /// <summary>Runs the queued layout rebuilds now (the Layout phase does this every frame).</summary>
    public void RunLayout()
    {
        UpdateRootCanvases();
        for (var pass = 0; pass < 4 && layoutQueue.Count > 0; pass++)
        {
            layoutScratch.Clear();
            layoutScratch.AddRange(layoutQueue);
            layoutQueue.Clear();
            // Outer roots first, so inner rebuilds see their final parents.
            layoutScratch.Sort((a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var rt in layoutScratch)
            {
                if (!rt.Exists || !rt.GameObject.ActiveInHierarchy) continue;
                try { LayoutRebuilder.Rebuild(rt); }
                catch (Exception e) { Log.Exception(e, $"Layout of '{rt.Name}' failed"); }
            }
        }
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Sizes the root canvases to the screen now rather than in this frame's layout phase, for components that start
    /// in the frame their canvas was made and need its size at once.
    /// </summary>
    public void FitRootCanvases() => UpdateRootCanvases();

    /// <summary>Sizes the root canvases to the screen (through their scalers) when the screen or a canvas changed.</summary>
    internal void UpdateRootCanvases()
    {
        var w = ScreenWidth;
        var h = ScreenHeight;
        var changed = w != lastWidth || h != lastHeight;
        // A canvas registered refits every root canvas; only a new screen size changes what every canvas draws (the
        // canvases' own refits count against them as their rectangles change).
        if (w != screenWidth || h != screenHeight) HitChanges.Mark(Engine);
        screenWidth = w;
        screenHeight = h;
        lastWidth = w;
        lastHeight = h;
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.FitToScreen(w, h, changed);
        }
    }

    // ---- input ----------------------------------------------------------------------------------------------------

    private void ReadInput()
    {
        frameEvents.Clear();
        if ((InputSource ?? Engine.Backend as IInputSource) is { } source)
        {
            try { source.ReadInput(frameEvents); }
            catch (Exception e) { Log.Exception(e, "Reading input failed"); }
        }
        frameEvents.AddRange(injected);
        injected.Clear();
        Input.BeginFrame(frameEvents);
    }

    // ---- frame ----------------------------------------------------------------------------------------------------

    private void BuildFrame()
    {
        UpdateRootCanvases();
        DrawList.Begin(ScreenWidth, ScreenHeight);
        var cam = MainCamera;
        if (cam is not null) DrawList.ClearColor = cam.BackgroundColor;
        builder.Build(DrawList, cam);
        DrawList.Sort();
        FramesBuilt++;
        if ((Output ?? Engine.Backend as IRenderOutput) is { } output)
        {
            try { output.Submit(DrawList); }
            catch (Exception e) { Log.Exception(e, "Drawing the frame failed"); }
        }
    }

    /// <summary>The canvases that start their own draw order (roots and nested canvases that override sorting), in order.</summary>
    internal List<CanvasBucket> CollectBuckets()
    {
        buckets.Clear();
        orderScratch.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.TryGetBucketKey(out var key)) continue;
            var order = c.HierarchyOrder();
            buckets.Add(new CanvasBucket(c, key, orderScratch.Count, order.Length));
            orderScratch.AddRange(order);
        }
        if (buckets.Count > 1) buckets.Sort(bucketOrder);
        return buckets;
    }

    /// <summary>Buckets by key, then by hierarchy (the sibling paths compared from the root; a parent before its children).</summary>
    private int CompareBuckets(CanvasBucket a, CanvasBucket b)
    {
        var k = a.Key.CompareTo(b.Key);
        if (k != 0) return k;
        var orders = CollectionsMarshal.AsSpan(orderScratch);
        var x = orders.Slice(a.OrderStart, a.OrderLength);
        var y = orders.Slice(b.OrderStart, b.OrderLength);
        return x.SequenceCompareTo(y);
    }
}
