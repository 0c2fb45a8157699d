using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public enum SlotAnimations
{
    On = 0,
}

/// <summary>One slot of the hand bar: its picture, its glow, and an animator with the bool "IsGlowing" and the trigger "On".</summary>
public sealed class Slot : Component
{
    public static readonly int IsGlowingHash = Animator.StringToHash("IsGlowing");
    public static readonly int OnHash = Animator.StringToHash("On");

    private static readonly object Gate = new();
    private static AnimatorController? controller;

    static Slot() => StaticState.Register(() =>
    {
        lock (Gate) controller = null;
    });

    public SpriteRenderer? Graphic { get; set; }

    public SpriteRenderer? GlowGraphic { get; set; }

    public Animator? Animator { get; set; }

    public Sprite? DefaultSprite { get; set; }

    public Sprite? DefaultGlowSprite { get; set; }

    public bool IsGlowing => Animator?.GetBool(IsGlowingHash) ?? false;

    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return controller ??= BuildController();
        }
    }

    /// <summary>Override pictures (the caps at the row's ends); none shows the slot's own.</summary>
    public void SetSprites(Sprite? sprite, Sprite? glowSprite)
    {
        if (Graphic is { } g) g.Sprite = sprite ?? DefaultSprite;
        if (GlowGraphic is { } glow) glow.Sprite = glowSprite ?? DefaultGlowSprite;
    }

    public void SetSpriteRotation(Vector3 eulerRotation)
    {
        if (Graphic is { } g) g.Transform.LocalEulerAngles = eulerRotation;
        if (GlowGraphic is { } glow) glow.Transform.LocalEulerAngles = eulerRotation;
    }

    public void StartGlow() => Animator?.SetBool(IsGlowingHash, true);

    public void StopGlow() => Animator?.SetBool(IsGlowingHash, false);

    public void StartAnimation(SlotAnimations slotAnimation)
    {
        if (!GameObject.ActiveSelf || slotAnimation != SlotAnimations.On) return;
        Animator?.SetTrigger(OnHash);
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Slot");
        c.AddBool("IsGlowing");
        c.AddTrigger("On");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", 1f, loop: true, clip: new AnimationClip("SlotIdle").Float("Glow", "active", AnimationCurve.Constant(0f, 1f, 0f)));
        layer.DefaultState = idle;
        var glowClip = new AnimationClip("SlotGlow").Float("Glow", "active", AnimationCurve.Constant(0f, 0.8f, 1f));
        var pulse = AnimationCurve.Polyline((0f, 1f), (0.4f, 1.06f), (0.8f, 1f));
        glowClip.Float("Glow", "localScale.x", pulse).Float("Glow", "localScale.y", pulse);
        var glowing = layer.AddState("Glowing", 0.8f, loop: true, clip: glowClip);
        var popCurve = AnimationCurve.Polyline((0f, 0.6f), (0.18f, 1.08f), (0.3f, 1f));
        var pop = layer.AddState("On", 0.3f, clip: new AnimationClip("SlotOn").Float("Piece", "localScale.x", popCurve).Float("Piece", "localScale.y", popCurve));
        layer.AddAnyStateTransition(pop).OnTrigger("On");
        pop.AddTransition(idle).AfterExitTime();
        idle.AddTransition(glowing).WhenBool("IsGlowing", true);
        glowing.AddTransition(idle).WhenBool("IsGlowing", false);
        return c;
    }
}

/// <summary>
/// The hand bar under the board: a row of slots (seven by default) with caps at both ends, a pulse of the whole row
/// when the hand is nearly full, a glow per slot during tutorials, and the world position of each slot for the
/// tile views that fly into it.
/// </summary>
public sealed class HandViewUI : Component
{
    public const int MinSlots = 7;
    public static readonly int IsPulsingHash = Animator.StringToHash("IsPulsing");

    private static readonly object Gate = new();
    private static AnimatorController? controller;
    private readonly List<Slot> slots = new();
    private Routine? wave;

    static HandViewUI() => StaticState.Register(() =>
    {
        lock (Gate) controller = null;
    });

    public Animator? Animator { get; set; }

    public int ActiveSlots { get; private set; } = MinSlots;

    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>How far slot positions are moved towards the camera, so hand tiles stand in front of the board.</summary>
    public float ZOffset { get; set; } = 500f;

    public float WaveAnimationDelay { get; set; } = 0.1f;

    /// <summary>Distance between neighbouring slot centres, in world units.</summary>
    public float SlotSpacing { get; set; } = 124f;

    public Sprite? SlotCapSprite { get; set; }

    public Sprite? SlotSprite { get; set; }

    public Sprite? SlotGlowCapSprite { get; set; }

    public Sprite? SlotGlowSprite { get; set; }

    public Transform? TilesParent { get; set; }

    /// <summary>The bar drawn behind the active slots.</summary>
    public SpriteRenderer? Bar { get; set; }

    public bool IsPulsing => Animator?.GetBool(IsPulsingHash) ?? false;

    public bool IsWaveRunning => wave is not null;

    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return controller ??= BuildController();
        }
    }

    /// <summary>Builds a hand bar of <paramref name="slotCount"/> slots (seven of them active) under <paramref name="parent"/>.</summary>
    public static HandViewUI Create(Transform? parent, int slotCount = 8)
    {
        var art = TileArt.HandBar;
        var go = new GameObject("HandView", parent);
        var hand = go.AddComponent<HandViewUI>();
        var row = new GameObject("Row", go.Transform);
        var bar = new GameObject("Bar", row.Transform).AddComponent<SpriteRenderer>();
        bar.Sprite = art.Bar;
        bar.DrawMode = SpriteDrawMode.Sliced;
        bar.SortingOrder = -50;
        hand.Bar = bar;
        hand.Animator = go.AddComponent<Animator>();
        hand.Animator.Controller = Controller;
        hand.SlotSprite = art.Slot;
        hand.SlotCapSprite = art.SlotCap;
        hand.SlotGlowSprite = art.Glow;
        hand.SlotGlowCapSprite = art.GlowCap;
        for (var i = 0; i < Math.Max(MinSlots, slotCount); i++)
        {
            var slotObject = new GameObject("Slot " + i, row.Transform);
            var slot = slotObject.AddComponent<Slot>();
            var piece = new GameObject("Piece", slotObject.Transform);
            var graphic = new GameObject("Graphic", piece.Transform).AddComponent<SpriteRenderer>();
            graphic.SortingOrder = -40;
            var glow = new GameObject("Glow", slotObject.Transform).AddComponent<SpriteRenderer>();
            glow.SortingOrder = -45;
            glow.GameObject.SetActive(false);
            slot.Graphic = graphic;
            slot.GlowGraphic = glow;
            slot.DefaultSprite = art.Slot;
            slot.DefaultGlowSprite = art.Glow;
            slot.SetSprites(null, null);
            slot.Animator = slotObject.AddComponent<Animator>();
            slot.Animator.Controller = Slot.Controller;
            slotObject.SetActive(i < MinSlots);
            hand.slots.Add(slot);
        }

        // Hand tiles stand in the row, so the pulse beats them with their slots.
        hand.TilesParent = new GameObject("HandTiles", row.Transform).Transform;
        hand.SetSlotsCaps();
        hand.ForcePositionSlots();
        return hand;
    }

    /// <summary>Adds or removes slots until <paramref name="value"/> are active, kept within [7, number of slots].</summary>
    public void SetSlotCount(int value)
    {
        var clamped = Math.Clamp(value, MinSlots, Math.Max(MinSlots, slots.Count));
        if (clamped != value) Log.Warning($"The hand bar has {slots.Count} slots and needs at least {MinSlots}; {value} slots asked for, {clamped} shown.");
        while (ActiveSlots < clamped && ActiveSlots < slots.Count) AddSlot();
        while (ActiveSlots > clamped) RemoveSlot();
    }

    public void AddSlot()
    {
        if (ActiveSlots >= slots.Count) return;
        ActiveSlots++;
        slots[ActiveSlots - 1].GameObject.SetActive(true);
        SetSlotsCaps();
        ForcePositionSlots();
    }

    public void RemoveSlot()
    {
        if (ActiveSlots == MinSlots) return;
        ActiveSlots--;
        slots[ActiveSlots].GameObject.SetActive(false);
        SetSlotsCaps();
        ForcePositionSlots();
    }

    public void StartPulse() => Animator?.SetBool(IsPulsingHash, true);

    public void StopPulse() => Animator?.SetBool(IsPulsingHash, false);

    public void StartGlow()
    {
        for (var i = 0; i < ActiveSlots; i++) slots[i].StartGlow();
    }

    public void StopGlow()
    {
        for (var i = 0; i < ActiveSlots; i++) slots[i].StopGlow();
    }

    public void StopAnimation()
    {
        StopGlow();
        StopPulse();
        Animator?.Update(0f);
    }

    public void StartAnimation(SlotAnimations slotAnimation)
    {
        foreach (var slot in slots) slot.StartAnimation(slotAnimation);
    }

    public void StartWaveAnimation(SlotAnimations slotAnimation, float delay)
    {
        if (wave is not null) return;
        wave = StartRoutine(Wave(slotAnimation, delay));
    }

    /// <summary>Lays the active slots out side by side, centred on the hand view, with the bar behind them.</summary>
    public void ForcePositionSlots()
    {
        var left = -(ActiveSlots - 1) * SlotSpacing / 2f;
        for (var i = 0; i < slots.Count; i++) slots[i].Transform.LocalPosition = new Vector3(left + i * SlotSpacing, 0f, 0f);
        if (Bar is { } bar) bar.Size = new Vector2(ActiveSlots * SlotSpacing + 36f, 190f);
    }

    /// <summary>Slot i's world point moved towards the camera; past the last active slot the row goes on with its spacing.</summary>
    public Vector3 GetSlotPosition(int slotIndex)
    {
        var forward = Transform.TransformDirection(Vector3.UnitZ);
        if (slotIndex < ActiveSlots) return slots[Math.Max(0, slotIndex)].Transform.Position - forward * ZOffset;
        var last = slots[ActiveSlots - 1].Transform.Position;
        var previous = slots[ActiveSlots - 2].Transform.Position;
        var k = slotIndex - ActiveSlots + 1;
        return last + (last - previous) * k - forward * ZOffset;
    }

    protected override void OnEnable()
    {
        SetSlotsCaps();
        StartAnimation(SlotAnimations.On);
    }

    private void SetSlotsCaps()
    {
        if (slots.Count == 0) return;
        if (slots.Count == 1)
        {
            slots[0].SetSprites(null, null);
            return;
        }

        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].SetSprites(null, null);
            slots[i].SetSpriteRotation(Vector3.Zero);
        }

        slots[0].SetSprites(SlotCapSprite, SlotGlowCapSprite);
        var last = slots[ActiveSlots - 1];
        last.SetSprites(SlotCapSprite, SlotGlowCapSprite);
        last.SetSpriteRotation(new Vector3(0f, 0f, 180f));
    }

    private System.Collections.IEnumerator Wave(SlotAnimations slotAnimation, float delay)
    {
        try
        {
            foreach (var slot in slots)
            {
                slot.StartAnimation(slotAnimation);
                yield return Wait.Seconds(delay);
            }
        }
        finally
        {
            wave = null;
        }
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("HandView");
        c.AddBool("IsPulsing");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", 1f, loop: true, clip: new AnimationClip("HandIdle").Float("Row", "localScale.x", AnimationCurve.Constant(0f, 1f, 1f)).Float("Row", "localScale.y", AnimationCurve.Constant(0f, 1f, 1f)));
        layer.DefaultState = idle;
        var beat = AnimationCurve.Polyline((0f, 1f), (0.15f, 1.045f), (0.35f, 1f), (0.7f, 1f));
        var pulsing = layer.AddState("Pulsing", 0.7f, loop: true, clip: new AnimationClip("HandPulse").Float("Row", "localScale.x", beat).Float("Row", "localScale.y", beat));
        idle.AddTransition(pulsing).WhenBool("IsPulsing", true);
        pulsing.AddTransition(idle).WhenBool("IsPulsing", false);
        return c;
    }
}

/// <summary>
/// The game scene's root: the parent of the board's tile views, the deal's layer controller, the current hand bar
/// and the background; plays the scene's open and close.
/// </summary>
public sealed class MainGame : Component
{
    public static readonly int OpenHash = Animator.StringToHash("Open");
    public static readonly int CloseHash = Animator.StringToHash("Close");
    public static readonly int IdleHash = Animator.StringToHash("Idle");
    public static readonly int OffHash = Animator.StringToHash("Off");

    /// <summary>How long the open and close wait for their end state before they give up, in polls of 100 ms.</summary>
    public const int MaxStatePolls = 50;

    private bool isOpen;

    public Animator? Animator { get; set; }

    public Transform TilesParent { get; set; } = null!;

    public TileLayerController TileLayerController { get; set; } = null!;

    public GameBackgroundView? GameBackgroundView { get; set; }

    public HandViewUI? HandView { get; private set; }

    /// <summary>Whether the current level has the hard-level look (vines); asked when the scene opens.</summary>
    public Func<bool>? IsHardLevel { get; set; }

    /// <summary>The hard-level vines: revealed when the scene has opened on a hard level, hidden otherwise and when it closes.</summary>
    public VinesAnimator? Vines { get; set; }

    public bool IsOpen => isOpen;

    public void SetBackGroundSprite(Sprite? sprite) => GameBackgroundView?.SetSprite(sprite);

    public void SetHandView(HandViewUI? handView) => HandView = handView;

    public async Task StartAnimationOpen()
    {
        if (Animator is not { } animator || isOpen) return;
        isOpen = true;
        animator.SetTrigger(OpenHash);
        await WaitForState(animator, IdleHash);
        GameBackgroundView?.DoIntroScale();
        ShowVines();
    }

    /// <summary>Reveals the vines on a hard level and hides them on any other.</summary>
    public void ShowVines()
    {
        if (Vines is not { } vines) return;
        if (IsHardLevel?.Invoke() ?? false) vines.DoReveal();
        else vines.Hide();
    }

    public async Task StartAnimationClose()
    {
        if (Animator is not { } animator || !isOpen) return;
        isOpen = false;
        animator.SetTrigger(CloseHash);
        await WaitForState(animator, OffHash);
        GameBackgroundView?.ResetScale();
        Vines?.Hide();
    }

    // Polls every 100 ms; ends when the object is destroyed or after the bound.
    private async Task WaitForState(Animator animator, int stateHash)
    {
        var token = DestroyToken;
        for (var poll = 0; poll < MaxStatePolls; poll++)
        {
            if (!Exists || !animator.Exists) return;
            if (animator.GetCurrentAnimatorStateInfo(0).ShortNameHash == stateHash) return;
            try { await Wait.Seconds(0.1, token); }
            catch (OperationCanceledException) { return; }
        }

        Log.Warning($"The game scene did not reach its state {stateHash} in {MaxStatePolls / 10} s.");
    }
}

/// <summary>
/// Keeps the board camera's orthographic size in step with the UI canvas (half the canvas height), widened when
/// needed so that the board's content box always fits the window; announces each change.
/// </summary>
public class CameraController : Component
{
    private float appliedSize = -1f;

    public Camera? Camera { get; set; }

    public RectTransform? CanvasTransform { get; set; }

    /// <summary>The world box (centred on the camera) that must stay visible: the board, the hand and their margins.</summary>
    public Vector2 ContentSize { get; set; } = new(1080f, 1920f);

    public event Action? OrthographicSizeChanged;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        Apply();
        FrameStep();
    }

    /// <summary>The per-frame hook of subclasses.</summary>
    public virtual void FrameStep()
    {
    }

    public void Apply()
    {
        if (Camera is not { } camera || CanvasTransform is not { } canvas) return;
        var size = canvas.Rect.Height * 0.5f;
        var aspect = camera.Aspect;
        size = MathF.Max(size, MathF.Max(ContentSize.Y * 0.5f, aspect > 0 ? ContentSize.X * 0.5f / aspect : 0f));
        if (MathF.Abs(size - appliedSize) < 0.001f) return;
        appliedSize = size;
        camera.OrthographicSize = size;
        OrthographicSizeChanged?.Invoke();
    }
}

/// <summary>The level's background picture, scaled to cover the whole view, with a short zoom when the game opens.</summary>
public sealed class GameBackgroundView : Component
{
    private readonly Func<float> getFactor;
    private readonly Action<float> setFactor;
    private readonly Action applyFit;
    private CameraController? gameCamera;
    private Tween zoom;
    private int lastWidth, lastHeight;

    public GameBackgroundView()
    {
        getFactor = () => ScaleInFactor;
        setFactor = v =>
        {
            ScaleInFactor = v;
            ApplyFit();
        };
        applyFit = ApplyFit;
    }

    public SpriteRenderer? SpriteRenderer { get; set; }

    public float ScaleToValue { get; set; } = 1.05f;

    public float ScaleInLength { get; set; } = 1f;

    public AnimationCurve ScaleInCurve { get; set; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float ScaleInFactor { get; private set; } = 1f;

    public CameraController? GameCamera
    {
        get => gameCamera;
        set
        {
            if (gameCamera is not null) gameCamera.OrthographicSizeChanged -= applyFit;
            gameCamera = value;
            if (value is not null) value.OrthographicSizeChanged += applyFit;
        }
    }

    public void SetSprite(Sprite? sprite)
    {
        if (SpriteRenderer is { } r) r.Sprite = sprite;
        ApplyFit();
    }

    public void DoIntroScale()
    {
        zoom.Kill();
        ScaleInFactor = 1f;
        ApplyFit();
        zoom = Tweens.To(getFactor, setFactor, ScaleToValue, ScaleInLength).SetEase(ScaleInCurve);
    }

    public void ResetScale()
    {
        zoom.Kill();
        zoom = default;
        ScaleInFactor = 1f;
        ApplyFit();
    }

    protected override void Start() => ApplyFit();

    // The window may change shape without the camera's size changing (a wider window fits the same height).
    protected override void LateUpdate()
    {
        var ui = UiRuntime.Current;
        if (ui is null || (ui.ScreenWidth == lastWidth && ui.ScreenHeight == lastHeight)) return;
        ApplyFit();
    }

    /// <summary>Uniform scale that makes the picture cover the view: by width when the screen is wider than the picture, else by height.</summary>
    public static float CoverScale(float screenWidth, float screenHeight, float orthographicSize, float pictureWidth, float pictureHeight, float pixelsPerUnit, float factor)
    {
        if (screenHeight <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return factor;
        var screenAspect = screenWidth / screenHeight;
        var pictureAspect = pictureWidth / pictureHeight;
        var (world, picture) = screenAspect > pictureAspect
            ? (2f * orthographicSize * screenAspect, pictureWidth)
            : (2f * orthographicSize, pictureHeight);
        return world / picture * pixelsPerUnit * factor;
    }

    public void ApplyFit()
    {
        if (SpriteRenderer?.Sprite is not { } sprite || gameCamera?.Camera is not { } camera) return;
        var ui = UiRuntime.Current;
        lastWidth = ui?.ScreenWidth ?? camera.PixelWidth;
        lastHeight = ui?.ScreenHeight ?? camera.PixelHeight;
        var s = CoverScale(lastWidth, lastHeight, camera.OrthographicSize, sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit, ScaleInFactor);
        Transform.LocalScale = new Vector3(s, s, 1f);
        var full = CoverScale(lastWidth, lastHeight, camera.OrthographicSize, sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit, 1f);
        var p = Transform.Position;
        var y = camera.Transform.Position.Y + GroundShift(camera.OrthographicSize, sprite.Rect.Height / sprite.PixelsPerUnit * full, sprite.Pivot.Y);
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// Where the picture's pivot goes above the view's centre so its foot (the ground and hills) stands on the view's
    /// foot: a window wider than the picture, which crops the picture's top and bottom, crops only its sky. A picture
    /// as tall as the view stays centred, and the intro zoom grows it about that place.
    /// </summary>
    public static float GroundShift(float orthographicSize, float pictureWorldHeight, float pivotY) =>
        -orthographicSize + pivotY * MathF.Max(pictureWorldHeight, 2f * orthographicSize);

    protected override void OnDestroy()
    {
        GameCamera = null;
        zoom.Kill();
    }
}

/// <summary>
/// Sizes a camera to its canvas (half the canvas height) and moves it so the world origin sits at the bottom-left
/// of the view; applies on start and then only when the canvas height or the camera's aspect changes.
/// </summary>
public class GameCameraResizer : Component
{
    private float appliedHeight;
    private float appliedAspect;

    public Camera? Camera { get; set; }

    public RectTransform? CanvasTransform { get; set; }

    /// <summary>How often the camera was actually resized.</summary>
    public int Applied { get; private set; }

    public void Initialize() => SetCameraSize();

    protected override void Start() => Initialize();

    public void SetCameraSize()
    {
        if (Camera is not { } camera || CanvasTransform is not { } canvas) return;
        var height = canvas.Rect.Height;
        var aspect = camera.Aspect;
        if (Approximately(height, appliedHeight) && Approximately(aspect, appliedAspect)) return;
        appliedHeight = height;
        appliedAspect = aspect;
        camera.OrthographicSize = height * 0.5f;
        var size = camera.OrthographicSize;
        camera.Transform.Position = new Vector3(size * aspect, size, camera.Transform.Position.Z);
        Applied++;
    }

    /// <summary>Equal within a millionth of the larger value, or within a few of the smallest float steps.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}

/// <summary>The camera resizer that checks every frame.</summary>
public sealed class GameCameraResizerInUpdate : GameCameraResizer
{
    protected override void Update() => SetCameraSize();
}

public enum TilesCamera
{
    Map = 0,
    Game = 1,
}

/// <summary>The map and game cameras of a scene; one is active at a time (the map camera at first).</summary>
public sealed class CamerasContainer : Component
{
    private readonly Dictionary<TilesCamera, Camera> cameras = new();

    public Camera? CameraMap { get; set; }

    public Camera? CameraGame { get; set; }

    public Camera? ActiveCamera { get; private set; }

    public IReadOnlyDictionary<TilesCamera, Camera> Cameras => cameras;

    protected override void Awake()
    {
        if (CameraMap is { } map) cameras[TilesCamera.Map] = map;
        if (CameraGame is { } game) cameras[TilesCamera.Game] = game;
        if (CameraMap is not null) SetCamera(CameraMap);
    }

    public void SetCamera(Camera camera)
    {
        if (ActiveCamera is { } active && !ReferenceEquals(active, camera)) active.GameObject.SetActive(false);
        camera.GameObject.SetActive(true);
        ActiveCamera = camera;
    }

    public void SetCamera(TilesCamera which)
    {
        if (cameras.TryGetValue(which, out var camera)) SetCamera(camera);
    }
}
