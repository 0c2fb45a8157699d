using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

public enum DcHeaderStates
{
    CurrentScrapbook = 0,
    PastScrapbook = 1,
}

public sealed class DcHeaderState : UIState<DcHeaderStates>
{
}

/// <summary>
/// The scrapbook screen's header: the season's title between the two page arrows, the time left, the page dots and
/// the share of the season's segments won. The live season and a past one wear different looks.
/// </summary>
public sealed class DcScreenTop : Component
{
    public const string DefaultTitleTerm = "daily_challenge/scrapbook_default_title";
    public const string DefaultTitle = "Scrapbook";
    public const string ProgressTerm = "daily_challenge/scrapbook_progress";
    public const string ProgressParam = "Param0";

    /// <summary>The header's height in canvas units (its width follows its parent).</summary>
    public const float Height = 330f;

    public static readonly Template<DcScreenTop> Template = new("DcScreenTop", Build);

    public DcHeaderState headerState = new();
    public ScrapbookHeaderArrow? leftArrow;
    public ScrapbookHeaderArrow? rightArrow;
    public LocalizedLabel? captionLoc;
    public Label? scrapbookTimerText;
    public DailyChallengeBreadcrumbList? breadcrumbs;
    public LocalizedLabel? percentageParams;

    public void UpdateBreadcrumbs(int count, int selectedIndex) => breadcrumbs?.Init(count, selectedIndex);

    public void SetLeftArrowActive(bool active) => leftArrow?.SetActive(active);

    public void SetRightArrowActive(bool active) => rightArrow?.SetActive(active);

    public void SetRightArrowAttractUser(bool attract) => rightArrow?.SetAttractMode(attract);

    /// <summary>The season's title term, or the default title while that term has no translation.</summary>
    public void SetCaptionLocalizeKey(string? key)
    {
        if (captionLoc is not null) captionLoc.Term = TileGameLocalization.GetRelevantKey(key, DefaultTitleTerm);
    }

    public void SetTimerText(string text)
    {
        if (scrapbookTimerText is not null) scrapbookTimerText.Text = text;
    }

    /// <summary>The share won (0 to 1) as a whole percentage of at least two digits.</summary>
    public void SetScrapbookProgress(float value)
    {
        if (percentageParams is null) return;
        percentageParams.Parameters = new Dictionary<string, object?> { [ProgressParam] = FormatProgress(value) };
    }

    /// <summary>The whole part of value × 100 with at least two digits ("05", "45", "100").</summary>
    public static string FormatProgress(float value)
    {
        var percent = float.IsFinite(value) ? Math.Floor(value * 100.0 + 1e-4) : 0.0;
        return Math.Clamp(percent, 0, 100).ToString("00", CultureInfo.InvariantCulture);
    }

    public void SetState(DcHeaderStates state)
    {
        headerState.SetState(state);
        // The caption reads on both looks: light on the ribbon, dark on the past card.
        if (caption is not null) caption.Color = state == DcHeaderStates.PastScrapbook ? UiPalette.Text : UiPalette.TextOnStrong;
    }

    private Label? caption;

    /// <summary>The current state's key.</summary>
    public DcHeaderStates State => headerState.CurrentKey;

    private static GameObject Build(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("DcScreenTop", parent);
        var rect = (RectTransform)root.Transform;
        rect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, Height));
        var top = root.AddComponent<DcScreenTop>();

        // The two looks: the live season on the accent ribbon, a past one on a muted card.
        var currentLook = UiKit.Panel(rect, "CurrentLook", UiPalette.Accent);
        var pastLook = UiKit.Panel(rect, "PastLook", UiPalette.SurfaceSunken);
        var currentRoot = currentLook.Transform.Parent!.GameObject;
        var pastRoot = pastLook.Transform.Parent!.GameObject;
        ((RectTransform)currentRoot.Transform).Stretch(24, 16, 24, 16);
        ((RectTransform)pastRoot.Transform).Stretch(24, 16, 24, 16);
        var pastStamp = UiKit.Text(pastLook.Transform, "PastStamp", "", UiType.Caption);
        // On the timer's row (the past look has no countdown), clear of the dots.
        pastStamp.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-110, -128), new Vector2(420, 50));
        pastStamp.Localize("daily_challenge/past_scrapbook", "Past scrapbook");

        var content = Ui.Node("Content", rect);
        content.Stretch(24, 16, 24, 16);
        var caption = UiKit.Text(content, "Caption", DefaultTitle, UiType.Heading.WithColor(UiPalette.TextOnStrong));
        caption.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(700, 90));
        caption.AutoSize = true;
        caption.FontSizeMin = UiType.Caption.Size;
        caption.FontSizeMax = UiType.Heading.Size;
        top.captionLoc = caption.GameObject.AddComponent<LocalizedLabel>();
        top.captionLoc.Fallback = DefaultTitle;
        top.captionLoc.Term = DefaultTitleTerm;

        var timer = UiKit.Text(content, "Timer", "", UiType.Body.WithColor(UiPalette.TextOnStrong));
        timer.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-110, -128), new Vector2(420, 60));
        // One line, shrinking when the challenges left join the time.
        timer.WordWrapping = false;
        timer.AutoSize = true;
        timer.FontSizeMin = UiType.Caption.Size * 0.75f;
        timer.FontSizeMax = UiType.Body.Size;
        top.scrapbookTimerText = timer;

        var progress = UiKit.Text(content, "Progress", "00%", UiType.Number.WithColor(UiPalette.RewardGold));
        progress.Rect().Place(new Vector2(0.5f, 1f), new Vector2(200, -128), new Vector2(220, 70));
        top.percentageParams = progress.GameObject.AddComponent<LocalizedLabel>();
        top.percentageParams.Term = ProgressTerm;

        var dots = Ui.Node("Breadcrumbs", content);
        dots.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(700, 40));
        top.breadcrumbs = dots.GameObject.AddComponent<DailyChallengeBreadcrumbList>();
        top.breadcrumbs.breadcrumbLayoutArea = dots;

        top.leftArrow = ScrapbookHeaderArrow.Create(content, "LeftArrow", pointsRight: false);
        top.leftArrow.Rect().Place(new Vector2(0f, 0.5f), new Vector2(20, 10), new Vector2(120, 120));
        top.rightArrow = ScrapbookHeaderArrow.Create(content, "RightArrow", pointsRight: true);
        top.rightArrow.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20, 10), new Vector2(120, 120));

        top.headerState.Add(DcHeaderStates.CurrentScrapbook, currentRoot, timer.GameObject);
        top.headerState.Add(DcHeaderStates.PastScrapbook, pastRoot);
        top.caption = caption;
        top.SetState(DcHeaderStates.CurrentScrapbook);
        return root;
    }
}

/// <summary>
/// One page arrow of the scrapbook header: a click plays its bump, a disabled arrow fades, and in attract mode it
/// pulses to invite the player to the next page. The page change itself is the screen's own listener.
/// </summary>
public sealed class ScrapbookHeaderArrow : Component
{
    public static readonly int OnClickTrigger = Animator.StringToHash("OnClick");
    public static readonly int IsDisabledBool = Animator.StringToHash("IsDisabled");
    public static readonly int DoNoticeLoopBool = Animator.StringToHash("DoNoticeLoop");

    private Animator? animator;
    private HarborlinButton? button;
    private bool listening;

    // Looked up on first use: a header built inactive is set up before its arrows wake.
    public HarborlinButton? Button => button ??= GetComponent<HarborlinButton>();

    public Animator? Animator => animator ??= GetComponent<Animator>();

    protected override void Awake()
    {
        var button = Button;
        var animator = Animator;
        if (button is null || listening) return;
        listening = true;
        button.OnClick.AddListener(OnClicked);
        button.onSetInteractable.AddListener(OnSetInteractable);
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
        icon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(pointsRight ? 4 : -4, 0), new Vector2(60, 60));
        if (pointsRight) icon.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        visual.GameObject.AddComponent<CanvasGroup>();
        var button = root.GameObject.AddComponent<HarborlinButton>();
        button.TargetGraphic = face;
        button.Transition = Transition.None;
        var animator = root.GameObject.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Controller = Controller();
        return root.GameObject.AddComponent<ScrapbookHeaderArrow>();
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("ScrapbookHeaderArrow");
        c.AddTrigger("OnClick").AddBool("IsDisabled").AddBool("DoNoticeLoop");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", clip: new AnimationClip("ArrowIdle") { Length = 1f }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1f, 1f))
            .Vector3("Visual", "localScale", One(), One(), One()));
        idle.Loop = true;
        var disabled = layer.AddState("Disabled", clip: new AnimationClip("ArrowDisabled") { Length = 1f }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1f, 0.35f))
            .Vector3("Visual", "localScale", One(), One(), One()));
        disabled.Loop = true;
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
        foreach (var from in new[] { idle, notice }) from.AddTransition(click).OnTrigger("OnClick");
        click.AddTransition(idle).AfterExitTime(1f);
        return c;

        static AnimationCurve One() => AnimationCurve.Constant(0f, 1f, 1f);
    }
}

/// <summary>The page dots of the scrapbook header: one per season page, the shown page's dot selected.</summary>
public sealed class DailyChallengeBreadcrumbList : Component
{
    public static readonly int IsSelectedBool = Animator.StringToHash("IsSelected");

    /// <summary>Canvas units between the centres of two dots.</summary>
    public const float Spacing = 46f;

    /// <summary>One dot (an animator with the boolean "IsSelected").</summary>
    public Template<Animator> breadcrumbPrefab = DotTemplate;

    public Transform? breadcrumbLayoutArea;

    public readonly List<Animator> breadcrumbAnimators = new();

    public int selectedCrumb = -1;

    public int SelectedCrumb => selectedCrumb;

    public IReadOnlyList<Animator> Dots => breadcrumbAnimators;

    // A header built inactive may be given its dots before it wakes: only what the template left is cleared then.
    protected override void Awake() => DestroyDots(keepTracked: true);

    public void Clear()
    {
        DestroyDots(keepTracked: false);
        breadcrumbAnimators.Clear();
        selectedCrumb = -1;
    }

    private void DestroyDots(bool keepTracked)
    {
        if (breadcrumbLayoutArea is not { } area) return;
        for (var i = area.ChildCount - 1; i >= 0; i--)
        {
            var child = area.GetChild(i).GameObject;
            if (keepTracked && breadcrumbAnimators.Exists(d => d.GameObject == child)) continue;
            child.SetActive(false);
            GameObject.Destroy(child);
        }
    }

    public void Init(int count, int selected)
    {
        Clear();
        var area = breadcrumbLayoutArea ?? Transform;
        for (var i = 0; i < Math.Max(0, count); i++)
        {
            var dot = breadcrumbPrefab.Instantiate(area);
            dot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((i - (count - 1) / 2f) * Spacing, 0), new Vector2(36, 36));
            breadcrumbAnimators.Add(dot);
        }
        SetSelectedCrumb(selected);
    }

    /// <summary>Selects the dot at <paramref name="index"/>, limited to the dots there are.</summary>
    public void SetSelectedCrumb(int index)
    {
        index = Math.Clamp(index, 0, Math.Max(0, breadcrumbAnimators.Count - 1));
        for (var i = 0; i < breadcrumbAnimators.Count; i++) breadcrumbAnimators[i].SetBool(IsSelectedBool, i == index);
        selectedCrumb = index;
    }

    // The template editor's tools.
    public void SetupWith3() => Init(3, 0);

    public void SetupWith5() => Init(5, 0);

    public void SetupWith8() => Init(8, 0);

    public void SetNextCrumb() => SetSelectedCrumb(selectedCrumb + 1);

    public void SetPrevCrumb() => SetSelectedCrumb(selectedCrumb - 1);

    private static readonly Template<Animator> DotTemplate = new("Breadcrumb", BuildDot);

    private static GameObject BuildDot(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("Breadcrumb", parent);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(36, 36);
        var dot = Ui.Image("Dot", root.Transform, UiPalette.TextOnStrong, UiShapes.Circle(32));
        dot.Rect().Stretch(6, 6, 6, 6);
        dot.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.Controller = DotController();
        return root;
    }

    private static AnimatorController DotController()
    {
        var c = new AnimatorController("Breadcrumb");
        c.AddBool("IsSelected");
        var layer = c.BaseLayer;
        var off = layer.AddState("Unselected", clip: new AnimationClip("DotOff") { Length = 0.2f }
            .Float("Dot", "alpha", AnimationCurve.EaseInOut(0f, 1f, 0.2f, 0.45f))
            .Vector3("Dot", "localScale", Scale(1f, 0.8f), Scale(1f, 0.8f), Scale(1f, 1f)));
        var on = layer.AddState("Selected", clip: new AnimationClip("DotOn") { Length = 0.2f }
            .Float("Dot", "alpha", AnimationCurve.EaseInOut(0f, 0.45f, 0.2f, 1f))
            .Vector3("Dot", "localScale", Scale(0.8f, 1.25f), Scale(0.8f, 1.25f), Scale(1f, 1f)));
        layer.DefaultState = off;
        off.AddTransition(on).WhenBool("IsSelected", true);
        on.AddTransition(off).WhenBool("IsSelected", false);
        return c;

        static AnimationCurve Scale(float from, float to) => AnimationCurve.EaseInOut(0f, from, 0.2f, to);
    }
}
