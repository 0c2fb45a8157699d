/*
 * Shows one goal as a list cell and keeps it in step with the goal's remaining count. Build
 * assembles the node tree and hands its parts to the component; ModelUpdated then fills in the
 * icon and moves the count subscription to the new goal. From there each change goes through
 * OnCountChanged, which updates the label, pops the icon and number, and drives the animator flag
 * that swaps the count for the check. Code-run tweens handle the pops and the ring, while the
 * animator controller, shared by the cells, handles the swap. OnDestroy ends the subscription.
 */
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A goal cell: the icon to find on a small tile, the number still to match under it, popping on every change (and on
/// the first model when it is not 0), and a check once the goal is done.
/// </summary>
public sealed class GoalView : ListViewCell<GoalViewModel>
{
    /// <summary>
    /// Hash of the parameter name that BuildController adds and its transitions test; the spellings
    /// must stay the same or the check stops responding.
    /// </summary>
    public static readonly int IsCheckedParam = Animator.StringToHash("IsChecked");
    public static readonly Template<GoalView> Template = new("GoalView", Build);

    private static readonly object Gate = new();
    private static AnimatorController? controller;
    /// <summary>
    /// The goal whose event this cell is attached to, kept apart from Model because the old goal
    /// must still be reachable when a new model arrives.
    /// </summary>
    private Goal? subscribedGoal;
    /// <summary>
    /// The last clamped count shown. It carries over between models, so going from a goal with 5
    /// left to another with 5 left does not pop.
    /// </summary>
    private int previousCount;

    static GoalView() => StaticState.Register(() =>
    {
        // Dropping the cached controller makes the next read of Controller build a new one; the
        // lock is the one that getter takes.
        lock (Gate) controller = null;
    });

    public Animator? Animator { get; set; }

    public RectTransform? IconContainer { get; set; }

    public Image? IconToFindImage { get; set; }

    /// <summary>The testers' completion button of the cell.</summary>
    public GoalViewCheatOverlay? CheatOverlay { get; set; }

    /// <summary>
    /// True once the overlay's handler is attached, so a second model does not add another and make
    /// one press count twice.
    /// </summary>
    private bool forwardsCheat;

    public Label? MatchesLeftLabel { get; set; }

    /// <summary>The ring that bursts when the goal is done.</summary>
    public RectTransform? PopRing { get; set; }

    /// <summary>
    /// Seconds the enlarged scale is held before shrinking; with PopTweenLength a pop lasts 0.1 +
    /// 0.25 = 0.35 seconds.
    /// </summary>
    public float PopTweenDelay { get; set; } = 0.1f;

    public float PopTweenLength { get; set; } = 0.25f;

    /// <summary>
    /// The scale the icon jumps to at once; only the way back to 1 is eased.
    /// </summary>
    public float IconPopScale { get; set; } = 1.1f;

    public float LabelPopScale { get; set; } = 1.25f;

    /// <summary>Pops since the cell was made (tests read it).</summary>
    public int Pops { get; private set; }

    /// <summary>
    /// Reads the flag, not the animation, so it is already true while the check is still popping
    /// in.
    /// </summary>
    public bool IsChecked => Animator?.GetBool(IsCheckedParam) ?? false;

    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return controller ??= BuildController();
        }
    }

    private static GameObject Build(Transform? parent)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>("GoalView", parent).Transform;
        var cell = rect.GameObject.AddComponent<GoalView>();
        rect.SizeDelta = new Vector2(GoalsListView.CellWidth, 160f);
        var icon = Ui.Node("IconContainer", rect);
        icon.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(118f, 128f));
        // The centred pivot lets the pop scale about the icon's middle; -70 is the 6 gap plus half
        // of the 128 height.
        icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new Vector2(0f, -70f);
        var face = UiKit.Panel(icon, "Tile", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        face.RaycastTarget = false;
        face.Transform.Parent!.GetComponent<RectTransform>()!.Stretch();
        var image = Ui.Image("Icon", face.Transform, Color.White);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        cell.IconContainer = icon;
        cell.IconToFindImage = image;

        var count = Ui.Image("Count", rect, UiPalette.Accent, UiShapes.Circle(32));
        count.RaycastTarget = false;
        count.Rect().Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(70f, 70f));
        count.Rect().Pivot = new Vector2(0.5f, 0.5f);
        count.Rect().AnchoredPosition = new Vector2(-34f, 34f);
        var label = UiKit.Text(count.Transform, "MatchesLeft", "0", UiType.Number.WithColor(UiPalette.TextOnStrong) with { Size = 42f });
        label.Rect().Stretch();
        label.Rect().Pivot = new Vector2(0.5f, 0.5f);
        cell.MatchesLeftLabel = label;

        var check = Ui.Image("Check", rect, UiPalette.Positive, UiShapes.Circle(32));
        check.RaycastTarget = false;
        check.Rect().Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(78f, 78f));
        check.Rect().Pivot = new Vector2(0.5f, 0.5f);
        // The same centre as the count, so the check appears just where the number was.
        check.Rect().AnchoredPosition = new Vector2(-34f, 34f);
        UiIcons.Create(check.Transform, UiIcon.Check, UiPalette.TextOnStrong, 46f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        check.GameObject.SetActive(false);

        // Starts with alpha 0, so the ring stays unseen until PlayPopParticles raises it.
        var ring = Ui.Image("PopRing", rect, UiPalette.Positive.WithAlpha(0f), UiShapes.Outline(48, 8));
        ring.RaycastTarget = false;
        ring.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(150f, 150f));
        ring.Rect().Pivot = new Vector2(0.5f, 0.5f);
        ring.Rect().AnchoredPosition = new Vector2(0f, -70f);
        cell.PopRing = ring.Rect();

        cell.Animator = rect.GameObject.AddComponent<Animator>();
        cell.Animator.Controller = Controller;
        cell.CheatOverlay = GoalViewCheatOverlay.Attach(rect);
        return rect.GameObject;
    }

    protected override void ModelUpdated()
    {
        base.ModelUpdated();
        if (Model is not { } model) return;
        if (IconToFindImage is { } image)
        {
            image.Sprite = model.IconTexture;
            image.Enabled = model.IconTexture is not null;
        }

        if (CheatOverlay is { } overlay)
        {
            overlay.UpdateModel(model);
            // The handler reads Model when the button is pressed instead of capturing the local,
            // so this single subscription serves whichever goal is bound then.
            if (!forwardsCheat) overlay.CompletionButtonDown += () => Model?.InvokeCompletionButtonDown();
            forwardsCheat = true;
        }

        OnCountChanged(model.Goal.TilesCount);
        // Detaching before attaching keeps one subscription even when the same goal is bound
        // again.
        if (subscribedGoal is not null) subscribedGoal.TilesCountChanged -= OnCountChanged;
        subscribedGoal = model.Goal;
        subscribedGoal.TilesCountChanged += OnCountChanged;
    }

    /// <summary>Shows the count (never below 0), popping when it differs from the last one shown, and the check at 0.</summary>
    public void OnCountChanged(int count)
    {
        // Going from 1 to 0 pops and checks; a further drop to -1 is still shown as 0, so it does
        // not pop again, and the goal stays complete.
        var shown = Math.Max(count, 0);
        var attract = shown != previousCount;
        previousCount = shown;
        SetCount(shown, attract);
        SetComplete(count <= 0);
    }

    public void SetTileIcon(Sprite? texture)
    {
        if (IconToFindImage is { } image) image.Sprite = texture;
    }

    /// <summary>
    /// Writes the number as given; clamping and remembering the last count are left to
    /// OnCountChanged.
    /// </summary>
    public void SetCount(int count, bool attractAttention)
    {
        if (MatchesLeftLabel is { } label) label.Text = count.ToString(CultureInfo.InvariantCulture);
        if (!attractAttention) return;
        Pops++;
        Pop(IconContainer, IconPopScale);
        Pop(MatchesLeftLabel?.Rect(), LabelPopScale);
    }

    public void SetComplete(bool completed)
    {
        if (Animator is not { } animator) return;
        // The old flag is read before it is overwritten, so the ring bursts only on the step from
        // unfinished to finished, not on repeated calls.
        var was = animator.GetBool(IsCheckedParam);
        animator.SetBool(IsCheckedParam, completed);
        if (completed && !was) PlayPopParticles();
    }

    /// <summary>The burst of a goal just done: a ring that grows and fades.</summary>
    public void PlayPopParticles()
    {
        if (PopRing is not { } ring || ring.GetComponent<Image>() is not { } image) return;
        // A burst still running is finished first, so its tweens do not fight the new start
        // values.
        ring.KillTweens(complete: true);
        image.KillTweens(complete: true);
        ring.LocalScale = new Vector3(0.6f);
        image.Color = image.Color.WithAlpha(0.9f);
        ring.TweenScale(1.5f, 0.45f).SetEase(Ease.OutCubic);
        image.TweenFade(0f, 0.45f).SetEase(Ease.OutQuad);
    }

    private void Pop(RectTransform? target, float scale)
    {
        if (target is null) return;
        // Ends a pop in progress before setting the scale; otherwise quick successive matches
        // would leave two tweens pulling on one transform.
        target.KillTweens(complete: true);
        target.LocalScale = new Vector3(scale, scale, scale);
        target.TweenScale(1f, PopTweenLength).SetDelay(PopTweenDelay).SetEase(Ease.OutCubic);
    }

    protected override void OnDestroy()
    {
        // While attached, the goal holds a reference to this cell and would go on calling it after
        // its destruction.
        if (subscribedGoal is not null) subscribedGoal.TilesCountChanged -= OnCountChanged;
        subscribedGoal = null;
        IconContainer?.KillTweens();
        MatchesLeftLabel?.Rect().KillTweens();
        PopRing?.KillTweens();
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("GoalView");
        c.AddBool("IsChecked");
        var layer = c.BaseLayer;
        // Clips address the children by the names "Check" and "Count" given in Build, so a rename
        // there must be repeated here.
        var open = new AnimationClip("GoalOpen").Float("Check", "active", AnimationCurve.Constant(0f, 1f, 0f)).Float("Count", "active", AnimationCurve.Constant(0f, 1f, 1f));
        // Scale over time: from 0.3 up to 1.18 at 0.18 seconds, then settling at 1 by 0.3, the
        // length of the Checked state.
        var pop = AnimationCurve.Polyline((0f, 0.3f), (0.18f, 1.18f), (0.3f, 1f));
        var done = new AnimationClip("GoalChecked")
            .Float("Check", "active", AnimationCurve.Constant(0f, 0.3f, 1f))
            .Float("Count", "active", AnimationCurve.Constant(0f, 0.3f, 0f))
            .Float("Check", "localScale.x", pop).Float("Check", "localScale.y", pop);
        var unchecked_ = layer.AddState("Unchecked", 1f, loop: true, clip: open);
        var checkedState = layer.AddState("Checked", 0.3f, clip: done);
        // Holds the check visible after the pop-in has played once, as looping that clip would
        // repeat the bounce.
        var held = layer.AddState("CheckedIdle", 1f, loop: true, clip: new AnimationClip("GoalCheckedIdle")
            .Float("Check", "active", AnimationCurve.Constant(0f, 1f, 1f)).Float("Count", "active", AnimationCurve.Constant(0f, 1f, 0f)));
        layer.DefaultState = unchecked_;
        unchecked_.AddTransition(checkedState).WhenBool("IsChecked", true);
        checkedState.AddTransition(held).AfterExitTime();
        // Both checked states lead back, so a goal that regains tiles during the pop-in need not
        // wait for it to end.
        checkedState.AddTransition(unchecked_).WhenBool("IsChecked", false);
        held.AddTransition(unchecked_).WhenBool("IsChecked", false);
        return c;
    }
}
