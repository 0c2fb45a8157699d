using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The pointing hand over a board tile (or a button), shown and hidden by its animator's bool "IsVisible". The board's
/// pointer lies on a canvas of its own above the screens and follows the tile's point on the screen.
/// </summary>
public sealed class TutorialPointer : Component
{
    public const string IsVisibleTrigger = "IsVisible";
    public const string Address = "Tutorial_Pointer";

    /// <summary>The board pointer's canvas: above the game's screens, below system dialogs and ads.</summary>
    public const int CanvasSortingOrder = 1000;

    private static readonly int IsVisibleHash = Animator.StringToHash(IsVisibleTrigger);

    /// <summary>The template the tutorials load by <see cref="Address"/>.</summary>
    public static readonly Template<TutorialPointer> Template = new(Address, Build);

    private static readonly List<TutorialPointer> Living = new();

    static TutorialPointer() => StaticState.Register(Living.Clear);

    private ITileWorldPositionsProvider? positionProvider;
    private SceneCameraProvider? cameras;
    private Tile? followed;
    private RectTransform? shadow;
    private bool fromAbove;

    public Animator? Animator { get; private set; }

    /// <summary>What moves to the tile (the hand's holder).</summary>
    public RectTransform? Holder { get; private set; }

    public bool IsVisible => Animator?.GetBool(IsVisibleHash) ?? false;

    /// <summary>The hand reaches down to the tile from above it, clear of the hint card under a low tile.</summary>
    public bool IsFromAbove => fromAbove;

    [Inject]
    public void Inject(ITileWorldPositionsProvider provider, SceneCameraProvider? cameraProvider = null)
    {
        positionProvider = provider;
        cameras = cameraProvider;
    }

    public void SetActive(bool visible) => Animator?.SetBool(IsVisibleHash, visible);

    /// <summary>
    /// Stands the pointer on the tile's place on the board, its finger tip on the tile's lower half; where the hand would
    /// hang over a hint card's place (a low tile), it reaches down from above, its tip on the tile's upper half.
    /// </summary>
    public void MoveToTile(Tile tile)
    {
        followed = tile;
        Place();
    }

    protected override void Awake()
    {
        base.Awake();
        Living.Add(this);
        SetActive(false);
    }

    protected override void OnDestroy()
    {
        Living.Remove(this);
        base.OnDestroy();
    }

    /// <summary>True when a shown pointer's hand lies over the screen rectangle (screen pixels).</summary>
    public static bool AnyVisibleOver(Rect screenRect)
    {
        foreach (var pointer in Living)
        {
            if (!pointer.Exists || !pointer.IsVisible || pointer.Holder is not { } holder || !holder.GameObject.ActiveInHierarchy) continue;
            var hand = holder.WorldRect;
            if (hand.XMax > screenRect.X && hand.X < screenRect.XMax && hand.YMax > screenRect.Y && hand.Y < screenRect.YMax) return true;
        }
        return false;
    }

    /// <summary>Adds the hand rectangle (screen pixels) of every shown pointer.</summary>
    public static void CollectVisibleHands(List<Rect> into)
    {
        foreach (var pointer in Living)
            if (pointer.Exists && pointer.IsVisible && pointer.Holder is { } holder && holder.GameObject.ActiveInHierarchy) into.Add(holder.WorldRect);
    }

    // The camera may still settle on the board's size: the pointer follows.
    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (followed is null || positionProvider is null || Holder is null) return;
        var camera = cameras?.Camera ?? Camera.Main;
        if (camera is null) return;
        var screen = camera.WorldToScreenPoint(positionProvider.GetWorldPosition(followed.Position));
        var scale = Holder.LossyScale.X <= 0f ? 1f : Holder.LossyScale.X;
        var below = new Vector3(screen.X + 20f * scale, screen.Y - 75f * scale, 0f);
        // The holder is a square about its centre, so its rectangle is the same box turned or not: moved, it is the
        // hand's rectangle below the tile.
        var now = Holder.WorldRect;
        var shift = below - Holder.Position;
        var up = HintCardPlacement.AnyFootPlaceOver(new Rect(now.X + shift.X, now.Y + shift.Y, now.Width, now.Height));
        if (up != fromAbove)
        {
            fromAbove = up;
            Holder.LocalRotation = up ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
            // The shadow falls to the lower right either way.
            if (shadow is not null) shadow.AnchoredPosition = up ? new Vector2(-8f, 8f) : new Vector2(8f, -8f);
        }
        Holder.Position = up ? new Vector3(screen.X - 20f * scale, screen.Y + 75f * scale, 0f) : below;
    }

    /// <summary>A pointer on a canvas (over UI buttons): the same hand and animator.</summary>
    public static TutorialPointer CreateOnCanvas(Transform parent)
    {
        var node = Ui.Node("TutorialPointer", parent);
        var pointer = node.GameObject.AddComponent<TutorialPointer>();
        Hand(pointer, node);
        return pointer;
    }

    private static void Hand(TutorialPointer pointer, RectTransform node)
    {
        var hand = Ui.Node("Hand", node);
        hand.Stretch();
        hand.LocalScale = new Vector3(0f, 0f, 1f);
        hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        var shadow = UiIcons.Create(hand, UiIcon.Pointer, new Color(0f, 0f, 0f, 0.35f), 140f);
        shadow.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(8f, -8f), new Vector2(140f, 140f));
        pointer.shadow = shadow.Rect();
        UiIcons.Create(hand, UiIcon.Pointer, Color.White, 140f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        pointer.Holder = node;
        pointer.Animator = node.GameObject.AddComponent<Animator>();
        pointer.Animator.Controller = Controller();
        pointer.SetActive(false);
    }

    private static GameObject Build(Transform? parent)
    {
        var canvas = Ui.Canvas("TutorialPointer", CanvasSortingOrder, parent);
        var pointer = canvas.GameObject.AddComponent<TutorialPointer>();
        var node = Ui.Node("Pointer", canvas.Transform);
        node.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Hand(pointer, node);
        // The animator drives the hand under the holder; the component speaks for it.
        return canvas.GameObject;
    }

    /// <summary>"Hidden" (scale 0) and "Shown" (a pop, then a tapping bob), switched by "IsVisible".</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("TutorialPointer");
        c.AddBool(IsVisibleTrigger);
        var layer = c.BaseLayer;
        var hidden = layer.AddState("Hidden", clip: new AnimationClip("PointerHidden") { Length = 0.15f }
            .Float("Hand", "localScale.x", AnimationCurve.Linear(0f, 1f, 0.15f, 0f))
            .Float("Hand", "localScale.y", AnimationCurve.Linear(0f, 1f, 0.15f, 0f)));
        var appear = layer.AddState("Appear", clip: new AnimationClip("PointerAppear") { Length = 0.25f }
            .Float("Hand", "localScale.x", AnimationCurve.Linear(0f, 0f, 0.25f, 1f))
            .Float("Hand", "localScale.y", AnimationCurve.Linear(0f, 0f, 0.25f, 1f)));
        var tap = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 28f), new Keyframe(0.7f, 0f), new Keyframe(1f, 0f));
        var squash = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 1f), new Keyframe(0.5f, 0.9f), new Keyframe(0.7f, 1f), new Keyframe(1f, 1f));
        var shown = layer.AddState("Shown", clip: new AnimationClip("PointerShown") { Length = 1f }
            .Float("Hand", "localPosition.y", tap)
            .Float("Hand", "localScale.x", squash)
            .Float("Hand", "localScale.y", squash));
        shown.Loop = true;
        layer.DefaultState = hidden;
        foreach (var from in new[] { hidden, appear, shown }) from.AddTransition(hidden).WhenBool(IsVisibleTrigger, false);
        hidden.AddTransition(appear).WhenBool(IsVisibleTrigger, true);
        appear.AddTransition(shown).AfterExitTime(1f);
        return c;
    }
}
