using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily-challenge button's looks: the default one in the shared look, and a season's, painted from its art
/// bundle's button look (its picture as the face, its colours for the lip and the text). The scrapbook variant is the
/// one the season shows while a daily-challenge screen or pop-up is open.
/// </summary>
public static class DcEntryButton
{
    public const string Term = "daily_challenge/play_button";
    public const string Text = "Play";

    public static readonly Template<DcEntryButtonView> Default = new("DailyChallengeButton", parent => Build(parent, null));

    /// <summary>A template of the season's look (made for each call: looks come and go with the seasons).</summary>
    public static Template<DcEntryButtonView> FromLook(DailyChallengeLook look, bool scrapbookVariant) =>
        new(scrapbookVariant ? "DailyChallengeScrapbookButton" : "DailyChallengeSeasonButton", parent => Build(parent, look));

    private static GameObject Build(Transform? parent, DailyChallengeLook? look)
    {
        var root = GameObject.Create<RectTransform>("DailyChallengeEntry", parent);
        var rect = (RectTransform)root.Transform;
        rect.Stretch();
        var view = root.AddComponent<DcEntryButtonView>();
        var inner = look is null
            ? UiKit.Button<HarborlinButton>(rect, "DailyChallengeButton", Text, UiButtonKind.Positive)
            : UiKit.Button<HarborlinButton>(rect, "DailyChallengeButton", Text, UiButtonKind.Primary);
        inner.Rect().Stretch();
        view.Button = inner;
        var face = (Image)inner.TargetGraphic!;
        var label = inner.GetComponentInChildren<Label>(true)!;
        label.Localize(Term, Text);
        label.Rect().Stretch(110, 8, 24, 8);
        root.AddComponent<DailyChallengeButtonLocalizeHolder>().Localize = label.GetComponent<Platform.Localization.LocalizedLabel>();
        var icon = UiIcons.Create(face.Transform, UiIcon.Star, UiPalette.TextOnStrong, 64f);
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(60, 4), new Vector2(64, 64));
        if (look is not null) Paint(inner, look);
        return root;
    }

    /// <summary>
    /// Paints a button of the shared look in a season's button colours: the face in its main colour, the lip in its
    /// accent and the text and icons in its text colour (the face keeps the shared shape, so every button reads alike).
    /// </summary>
    public static void Paint(Button button, DailyChallengeLook look)
    {
        if (button.TargetGraphic is not Image face) return;
        face.Color = look.MainColor;
        if (button.Transform.Find("Lip")?.GetComponent<Image>() is { } lip) lip.Color = look.AccentColor;
        foreach (var label in face.GetComponentsInChildren<Label>(true)) label.Color = look.TextColor;
        // The icons made by UiIcons are named after them ("IconStar").
        foreach (var image in face.GetComponentsInChildren<Image>(true))
            if (image.GameObject.Name.StartsWith("Icon", StringComparison.Ordinal)) image.Color = look.TextColor;
    }
}

/// <summary>The root of a daily-challenge button template: the button inside it.</summary>
public sealed class DcEntryButtonView : Component
{
    public HarborlinButton? Button { get; set; }
}

/// <summary>On the entry-button templates: the button's localised text, for the code that places the button.</summary>
public sealed class DailyChallengeButtonLocalizeHolder : Component
{
    public Platform.Localization.LocalizedLabel? Localize { get; set; }
}

/// <summary>
/// Creates the daily-challenge button under its container: the live season's themed button when its art has one, else
/// the default; the created object gets its injections and the given click. A new button replaces the one made before.
/// </summary>
public sealed class DailyChallengeButtonInstantiator : Component
{
    public Transform? defaultButtonContainer;
    public Template? defaultButtonPrefab;

    private DailyChallengeButtonsProvider? dailyChallengeButtonsProvider;
    private IInstantiator? instantiator;
    private GameObject? created;

    /// <summary>The last button made.</summary>
    public GameObject? Created => created is { Exists: true } ? created : null;

    [Inject]
    public void Inject(DailyChallengeButtonsProvider provider, IInstantiator containerInstantiator)
    {
        dailyChallengeButtonsProvider = provider;
        instantiator = containerInstantiator;
    }

    public GameObject? InstantiateButton(Action? onClick)
    {
        var template = dailyChallengeButtonsProvider?.GetDailyChallengeButtonFromBundle() ?? defaultButtonPrefab ?? DcEntryButton.Default;
        if (Created is { } old)
        {
            old.SetActive(false);
            GameObject.Destroy(old);
        }
        var go = template.Instantiate(defaultButtonContainer ?? Transform);
        instantiator?.InjectGameObject(go);
        if (onClick is not null && go.GetComponentInChildren<Button>(true) is { } button) button.OnClick.AddListener(onClick);
        created = go;
        return go;
    }
}

/// <summary>Chooses the daily-challenge button of the live season (or the closest one) from its art bundle.</summary>
public sealed class DailyChallengeButtonsProvider(DailyChallengeModel model, IDailyChallengeAssetProvider assets, NavigationContainer navigations)
{
    /// <summary>
    /// The season's button while it has started and not ended (its scrapbook variant while a daily-challenge screen or
    /// pop-up is open); none without a season, its art or that look.
    /// </summary>
    public Template? GetDailyChallengeButtonFromBundle()
    {
        var scrapbook = ShouldShowScrapbookButton;
        return GetDailyChallengeButtonLook(scrapbook) is { } look ? DcEntryButton.FromLook(look, scrapbook) : null;
    }

    /// <summary>The season's button look (or its scrapbook variant) under the same conditions; none otherwise.</summary>
    public DailyChallengeLook? GetDailyChallengeButtonLook(bool scrapbookVariant)
    {
        var now = Clock.Provider.GetUtcNow();
        var season = model.CurrentScrapbook ?? model.GetClosestScrapbook(now);
        if (season is null || now < season.StartTime || season.TimeRemaining <= TimeSpan.Zero) return null;
        if (assets.GetDailyChallengeAsset(season.AssetBundleId) is not { } asset) return null;
        return scrapbookVariant ? asset.DcScrapbookButton : asset.DcButton;
    }

    /// <summary>The scrapbook screen, the announcement or the reminder is open on the scene's screen stack.</summary>
    public bool ShouldShowScrapbookButton
    {
        get
        {
            if (navigations.SceneNavigation?.Stack is not { } stack) return false;
            if (stack.IsAnyScreenOpen(typeof(NewDailyChallengeMessageScreen), typeof(DailyChallengeReminderScreen))) return true;
            foreach (var screen in stack)
                if (screen?.GetType().Name == ScrapbookScreenName) return true;
            return false;
        }
    }

    /// <summary>The scrapbook screen's class name (the screen lives in its own part of the game).</summary>
    public const string ScrapbookScreenName = "ScrapbookScreen";
}

/// <summary>A small red dot with a white rim on a button's corner.</summary>
public sealed class RedPipView : Component
{
    public bool IsShown => GameObject.ActiveSelf;

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    public static RedPipView Create(Transform parent, float size = 56f)
    {
        var rim = Ui.Image("RedPip", parent, UiPalette.TextOnStrong, UiShapes.Circle(32));
        rim.RaycastTarget = false;
        rim.Rect().Place(new Vector2(1f, 1f), new Vector2(-size * 0.15f, -size * 0.15f), new Vector2(size, size));
        var dot = Ui.Image("Dot", rim.Transform, UiPalette.Danger, UiShapes.Circle(32));
        dot.RaycastTarget = false;
        dot.Rect().Stretch(size * 0.12f, size * 0.12f, size * 0.12f, size * 0.12f);
        return rim.GameObject.AddComponent<RedPipView>();
    }
}

/// <summary>Shows the red pip while a daily-challenge segment can be played or unlocked now; looks again when a daily-challenge pop-up opens.</summary>
public sealed class DcAvailabilityRedPipIndicator : Component
{
    public RedPipView? view;

    private DailyChallengeModel? dcModel;
    private INavigation? navigation;

    [Inject]
    public void Inject(DailyChallengeModel model, INavigation sceneNavigation)
    {
        dcModel = model;
        navigation = sceneNavigation;
    }

    protected override void Start()
    {
        UpdateIndicator();
        if (navigation is not null) navigation.ScreenPushed += OnScreenPushed;
    }

    protected override void OnDestroy()
    {
        if (navigation is not null) navigation.ScreenPushed -= OnScreenPushed;
    }

    public void UpdateIndicator()
    {
        var show = dcModel is not null && dcModel.UpdateCurrentScrapbook() == DailyChallengeStatus.HasCurrentScrapbook
            && dcModel.CurrentScrapbook?.GetCurrentSegmentState() is DailyChallengeSegmentState.Unlockable or DailyChallengeSegmentState.Playable;
        view?.SetVisible(show);
    }

    private void OnScreenPushed(UIScreenWithoutIntent screen)
    {
        if (screen is DailyChallengeReminderScreen or NewDailyChallengeMessageScreen) UpdateIndicator();
    }
}
