/*
 * Builds a round arrow button and turns its state into animation. Create assembles the visuals,
 * the button and the animator, and Awake then subscribes to the button's events. Clicks,
 * interactability and attract mode only set animator parameters; the state machine made by
 * Controller turns those into the alpha and scale of the "Visual" child.
 */
using System.Numerics;
using Harborlin.UI;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// One page arrow of the scrapbook header: a click plays its bump, a disabled arrow fades, and in attract mode it
/// pulses to invite the player to the next page. The page change itself is the screen's own listener.
/// </summary>
public sealed class ScrapbookHeaderArrow : Component
{
    /// <summary>
    /// These hashes address the parameters that Controller declares by literal name, so a rename
    /// has to be made in both places.
    /// </summary>
    public static readonly int OnClickTrigger = Animator.StringToHash("OnClick");
    public static readonly int IsDisabledBool = Animator.StringToHash("IsDisabled");
    public static readonly int DoNoticeLoopBool = Animator.StringToHash("DoNoticeLoop");

    private Animator? animator;
    private HarborlinButton? button;
    /// <summary>
    /// True once the listeners are added, so they are not added twice and OnDestroy removes only
    /// what Awake added.
    /// </summary>
    private bool listening;

    // Looked up on first use: a header built inactive is set up before its arrows wake.
    public HarborlinButton? Button => button ??= GetComponent<HarborlinButton>();

    public Animator? Animator => animator ??= GetComponent<Animator>();

    protected override void Awake()
    {
        // Reading through the properties also fills the cached fields, and OnDestroy tests the
        // button field directly.
        var button = Button;
        var animator = Animator;
        if (button is null || listening) return;
        listening = true;
        button.OnClick.AddListener(OnClicked);
        button.onSetInteractable.AddListener(OnSetInteractable);
        // The state machine starts in Idle, so a button already non-interactable at this point has
        // to be passed on here.
        animator?.SetBool(IsDisabledBool, !button.Interactable);
    }

    protected override void OnDestroy()
    {
        if (button is null || !listening) return;
        button.OnClick.RemoveListener(OnClicked);
        button.onSetInteractable.RemoveListener(OnSetInteractable);
    }

    private void OnClicked() => Animator?.SetTrigger(OnClickTrigger);

    private void OnSetInteractable(bool interactable) => Animator?.SetBool(IsDisabledBool, !interactable);

    /// <summary>Whether the arrow can be pressed.</summary>
    public void SetActive(bool active)
    {
        if (Button is not { } b) return;
        b.Interactable = active;
        // The button reports the change on its next state transition; the look follows at once.
        Animator?.SetBool(IsDisabledBool, !active);
    }

    /// <summary>
    /// The flag outlasts a disabled spell: Disabled leads back to Idle, and Idle goes on to Notice
    /// if the flag is still set.
    /// </summary>
    public void SetAttractMode(bool attract) => Animator?.SetBool(DoNoticeLoopBool, attract);

    /// <summary>A round arrow button with its animator.</summary>
    public static ScrapbookHeaderArrow Create(Transform parent, string name, bool pointsRight)
    {
        var root = Ui.Node(name, parent);
        root.SizeDelta = new Vector2(120, 120);
        var visual = Ui.Node("Visual", root);
        visual.Stretch();
        var lip = Ui.Image("Lip", visual, UiPalette.SecondaryDark, UiShapes.Circle(64));
        lip.RaycastTarget = false;
        lip.Rect().Stretch(0, -8, 0, 0);
        var face = Ui.Image("Face", visual, UiPalette.SurfaceRaised, UiShapes.Circle(64));
        face.Rect().Stretch();
        var icon = UiIcons.Create(face.Transform, UiIcon.Back, UiPalette.AccentDark, 60f);
        // The icon sits 4 units off centre, towards the side it points to.
        icon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(pointsRight ? 4 : -4, 0), new Vector2(60, 60));
        if (pointsRight) icon.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        // Gives the clips' alpha curves one target that fades lip, face and icon together.
        visual.GameObject.AddComponent<CanvasGroup>();
        var button = root.GameObject.AddComponent<HarborlinButton>();
        button.TargetGraphic = face;
        // The animator drives the look, so the button applies no transition of its own.
        button.Transition = Transition.None;
        var animator = root.GameObject.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Controller = Controller();
        // Added last, so the button and animator already exist when Awake looks for them; without
        // a button it would subscribe to nothing.
        return root.GameObject.AddComponent<ScrapbookHeaderArrow>();
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("ScrapbookHeaderArrow");
        c.AddTrigger("OnClick").AddBool("IsDisabled").AddBool("DoNoticeLoop");
        var layer = c.BaseLayer;
        // Each state's clip writes both alpha and scale, so entering Idle undoes the 0.35 fade of
        // Disabled or a half-finished pulse.
        var idle = layer.AddState("Idle", clip: new AnimationClip("ArrowIdle") { Length = 1f }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1f, 1f))
            .Vector3("Visual", "localScale", One(), One(), One()));
        idle.Loop = true;
        var disabled = layer.AddState("Disabled", clip: new AnimationClip("ArrowDisabled") { Length = 1f }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1f, 0.35f))
            .Vector3("Visual", "localScale", One(), One(), One()));
        disabled.Loop = true;
        // Swells to 1.14 at 0.45 s, is back at 1 by 0.9 s, then rests until 1.4 s, where the clip
        // loops.
        var pulse = AnimationCurve.Polyline((0f, 1f), (0.45f, 1.14f), (0.9f, 1f), (1.4f, 1f));
        var notice = layer.AddState("Notice", clip: new AnimationClip("ArrowNotice") { Length = 1.4f, WrapMode = ClipWrapMode.Loop }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1.4f, 1f))
            .Vector3("Visual", "localScale", pulse, pulse, One()));
        notice.Loop = true;
        var bump = AnimationCurve.Polyline((0f, 1f), (0.08f, 0.86f), (0.24f, 1.06f), (0.32f, 1f));
        var click = layer.AddState("Click", clip: new AnimationClip("ArrowClick")
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 0.32f, 1f))
            .Vector3("Visual", "localScale", bump, bump, One()));
        layer.DefaultState = idle;
        foreach (var from in new[] { idle, notice, click }) from.AddTransition(disabled).WhenBool("IsDisabled", true);
        disabled.AddTransition(idle).WhenBool("IsDisabled", false);
        idle.AddTransition(notice).WhenBool("DoNoticeLoop", true);
        notice.AddTransition(idle).WhenBool("DoNoticeLoop", false);
        // Disabled has no click transition, and neither has Click itself, so a press during the
        // bump does not restart it.
        foreach (var from in new[] { idle, notice }) from.AddTransition(click).OnTrigger("OnClick");
        // Returns to Idle after one full play; with DoNoticeLoop still set, Idle then resumes the
        // pulse.
        click.AddTransition(idle).AfterExitTime(1f);
        return c;

        static AnimationCurve One() => AnimationCurve.Constant(0f, 1f, 1f);
    }
}
