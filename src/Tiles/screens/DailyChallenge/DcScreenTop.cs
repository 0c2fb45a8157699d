using System.Globalization;
using System.Numerics;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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

    public void SetTimerText(string text, IReadOnlyList<string>? everyLanguage = null)
    {
        if (scrapbookTimerText is null) return;
        scrapbookTimerText.Text = text;
        if (everyLanguage is not null && (scrapbookTimerText.SizingTexts is not { } shown || !shown.SequenceEqual(everyLanguage, StringComparer.Ordinal)))
            scrapbookTimerText.SizingTexts = everyLanguage;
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
