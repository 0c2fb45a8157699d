using System.Numerics;
using Harborlin.Analytics;
using Harborlin.TechArt;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The pop-ups of the map's level flow, in the look of every pop-up.</summary>
public static class SmallMetaScreens
{
    /// <summary>The pop-ups served from the game's own template table (the others come from addressable packages).</summary>
    public static IReadOnlyList<Template> Templates { get; } = [LevelDownloadingScreen.Template, IncompatibleLevelScreen.Template];

    /// <summary>A translated label: the term's text in the current language, the fallback when it has none.</summary>
    internal static Label LocalizedText(Transform parent, string name, string term, string fallback, TextStyle style)
    {
        var label = UiKit.Text(parent, name, fallback, style);
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Fallback = fallback;
        localized.Term = term;
        return label;
    }

    /// <summary>A round badge with an icon on top of a pop-up's panel.</summary>
    internal static void Badge(Transform panel, UiIcon icon, Color color)
    {
        var holder = Ui.Node("Badge", panel).Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(220, 220));
        var disc = Ui.Image("Disc", holder, color);
        disc.Sprite = UiShapes.Circle(110);
        disc.RaycastTarget = false;
        disc.Rect().Stretch();
        var glyph = UiIcons.Create(holder, icon, UiPalette.TextOnStrong, 120);
        glyph.RaycastTarget = false;
    }
}

/// <summary>
/// Shown while the next level is still being downloaded: "the final level" once every level is won, "not all levels
/// are here yet" otherwise. It closes by itself when a new chapter set arrives, or when the update it waits for has
/// made the level readable.
/// </summary>
public sealed class LevelDownloadingScreen : UIScreen<EmptyIntent>
{
    public const string TermFinalLevel = "LevelDownloadFinalLevel";
    public const string TermIncomplete = "LevelDownloadIncompleteText";

    public static readonly Template<LevelDownloadingScreen> Template = new("LevelDownloadingScreen", Build);

    private LocalizedLabel? messageTextLoc;
    private ITileGameChapterLevelManager? chapters;
    private bool closing;

    /// <summary>The message's term chosen when the screen was injected.</summary>
    public string? MessageTerm => messageTextLoc?.Term;

    [Inject]
    public void Inject(ITileGameChapterLevelManager chapterLevelManager, TileGameChapterLevelManagerHelper helper)
    {
        chapters = chapterLevelManager;
        chapterLevelManager.ChaptersConfigLoaded += OnChaptersConfigLoaded;
        if (messageTextLoc is not null) messageTextLoc.Term = helper.AllLevelsPassed ? TermFinalLevel : TermIncomplete;
    }

    /// <summary>Closes the screen once <paramref name="update"/> has ended and <paramref name="levelReady"/> holds.</summary>
    public void CloseWhenDone(Task update, Func<bool> levelReady) => WaitForUpdate(update, levelReady).Forget("waiting for the level download");

    private async Task WaitForUpdate(Task update, Func<bool> levelReady)
    {
        try
        {
            await update;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The level download failed");
            return;
        }

        if (Exists && levelReady()) CloseOnce();
    }

    public override void OnClose()
    {
        base.OnClose();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (chapters is not null) chapters.ChaptersConfigLoaded -= OnChaptersConfigLoaded;
        chapters = null;
    }

    private void OnChaptersConfigLoaded() => CloseOnce();

    private void CloseOnce()
    {
        if (closing || !Exists) return;
        closing = true;
        Close();
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("LevelDownloadingScreen", parent);
        var screen = root.AddComponent<LevelDownloadingScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(880, 860)).Transform;
        SmallMetaScreens.Badge(body, UiIcon.Info, UiPalette.Accent);
        UiKit.Text(body, "Title", "New levels", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(760, 100));
        var message = SmallMetaScreens.LocalizedText(body, "Message", TermIncomplete, "More levels are on their way.", UiType.Body);
        message.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 300));
        screen.messageTextLoc = message.GetComponent<LocalizedLabel>();
        var dots = Ui.Node("Loading", body).Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(240, 60));
        for (var i = 0; i < 3; i++)
        {
            var dot = Ui.Image("Dot", dots, UiPalette.Accent);
            dot.Sprite = UiShapes.Circle(24);
            dot.RaycastTarget = false;
            dot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 70, 0), new Vector2(40, 40));
            dot.Transform.TweenScale(0.55f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.15f).SetUpdate(true);
        }

        UiKit.Button(body, "OkButton", "OK", UiButtonKind.Primary, screen.Close).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(460, 150));
        return root;
    }
}

/// <summary>
/// Every level of the chapter set is won: the player may go on with random levels (closes with true) or close it.
/// The interaction is logged when it closes.
/// </summary>
public sealed class SagaMapCompleteScreen : AddressableUiScreen<EmptyIntent>
{
    public const string TermDescription = "result_screen_win/last_level_description";
    public const string TermDescriptionOffline = "result_screen_win/last_level_description/no_internet";

    public static readonly Template<SagaMapCompleteScreen> Template = new("SagaMapCompleteScreen", Build);

    private LocalizedLabel? popupDescriptionLocalize;

    /// <summary>Whether the device reaches any network.</summary>
    public static Func<bool> IsOnline { get; set; } = () => NetworkReachability.Current != Reachability.NotReachable;

    static SagaMapCompleteScreen() => StaticState.Register(() => IsOnline = () => NetworkReachability.Current != Reachability.NotReachable);

    public string? DescriptionTerm => popupDescriptionLocalize?.Term;

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (popupDescriptionLocalize is not null) popupDescriptionLocalize.Term = IsOnline() ? TermDescription : TermDescriptionOffline;
    }

    public void OnPlayRandomClicked()
    {
        closeTaskResult = true;
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        TileGameAnalytics.LogAllLevelsCompletedScreenInteraction(closeTaskResult);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("SagaMapCompleteScreen", parent);
        var screen = root.AddComponent<SagaMapCompleteScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(900, 940)).Transform;
        SmallMetaScreens.Badge(body, UiIcon.Star, UiPalette.RewardGold);
        UiKit.Text(body, "Title", "All levels done!", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(780, 100));
        var description = SmallMetaScreens.LocalizedText(body, "Description", TermDescription,
            "You have won every level. Play random levels while new ones are made.", UiType.Body);
        description.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(780, 300));
        screen.popupDescriptionLocalize = description.GetComponent<LocalizedLabel>();
        UiKit.Button(body, "PlayRandomButton", "Play random", UiButtonKind.Positive, screen.OnPlayRandomClicked).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(560, 160));
        UiKit.CloseButton(body, screen.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return root;
    }
}

/// <summary>A level this version cannot play: the message to update the game, closed like any pop-up.</summary>
public sealed class IncompatibleLevelScreen : UIScreen<EmptyIntent>
{
    public const string TermTitle = "incompatible_level/title";
    public const string TermMessage = "incompatible_level/message";

    public static readonly Template<IncompatibleLevelScreen> Template = new("IncompatibleLevelScreen", Build);

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("IncompatibleLevelScreen", parent);
        var screen = root.AddComponent<IncompatibleLevelScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(880, 800)).Transform;
        SmallMetaScreens.Badge(body, UiIcon.Info, UiPalette.Warning);
        SmallMetaScreens.LocalizedText(body, "Title", TermTitle, "Update needed", UiType.Heading).Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(760, 100));
        SmallMetaScreens.LocalizedText(body, "Message", TermMessage, "This level needs a newer version of the game. Update it to play on.", UiType.Body).Rect()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(760, 300));
        UiKit.Button(body, "OkButton", "OK", UiButtonKind.Primary, screen.Close).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(460, 150));
        return root;
    }
}

/// <summary>A tutorial's pointing arrow: hidden when it wakes; its animator opens and closes it.</summary>
public class TutorialArrow : Component
{
    public const string TriggerOpen = "Open";
    public const string TriggerClose = "Close";

    public Animator? animator;

    /// <summary>The pointer's visible object.</summary>
    public GameObject? content;

    protected override void Awake() => content?.SetActive(false);

    public void Open() => animator?.SetTrigger(TriggerOpen);

    public void Close() => animator?.SetTrigger(TriggerClose);
}

/// <summary>The arrow of one power-up button's tutorial (one of <see cref="PowerUpConstants.PowerUps"/>).</summary>
public sealed class TutorialArrowPowerUp : TutorialArrow
{
    public string? PowerUpType { get; set; }
}

/// <summary>A tutorial's message text.</summary>
public sealed class TutorialMessageView : Component
{
    public LocalizedLabel? textLoc;

    public void SetMessageKey(string localizationKey)
    {
        if (textLoc is not null) textLoc.Term = localizationKey;
    }
}

/// <summary>
/// The dimmed background of a pop-up. Only the top one shows: a new one hides the one below and shows at once at full
/// dimming; the only one fades in and out with its pop-up's "Open" and "Close" states. Destroying the top one shows
/// the one below again.
/// </summary>
public sealed class PopupBackground : Component
{
    private static readonly List<PopupBackground> Living = [];

    static PopupBackground() => StaticState.Register(Living.Clear);

    public AnimatorEventEmitter? animatorEventEmitter;
    public float fadeInSeconds = 0.5f;
    public float fadeOutSeconds = 0.25f;
    public Ease fadeEase = Ease.OutQuad;
    public CanvasGroup? canvasGroup;
    private bool registered;

    /// <summary>The living backgrounds in creation order; the last one is on top.</summary>
    public static IReadOnlyList<PopupBackground> Backgrounds => Living;

    private static readonly int OpenHash = Animator.StringToHash("Open");
    private static readonly int CloseHash = Animator.StringToHash("Close");

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (Living.Count > 0) Living[^1].GameObject.SetActive(false);
        Living.Add(this);
        registered = true;
        if (canvasGroup is not null) canvasGroup.Alpha = Living.Count == 1 ? 0f : 1f;
        if (animatorEventEmitter is not null) animatorEventEmitter.OnStateEntered += OnStateEntered;
    }

    protected override void OnDestroy()
    {
        if (animatorEventEmitter is not null) animatorEventEmitter.OnStateEntered -= OnStateEntered;
        if (!registered) return;
        registered = false;
        var wasTop = Living.Count > 0 && ReferenceEquals(Living[^1], this);
        Living.Remove(this);
        if (wasTop && Living.Count > 0 && Living[^1].GameObject is { Exists: true } below) below.SetActive(true);
    }

    private void OnStateEntered(int stateNameHash)
    {
        if (Living.Count > 1 || canvasGroup is null) return;
        if (stateNameHash == OpenHash) Fade(1f, fadeInSeconds);
        else if (stateNameHash == CloseHash) Fade(0f, fadeOutSeconds);
    }

    private void Fade(float alpha, float seconds)
    {
        if (canvasGroup is not { } group) return;
        group.KillTweens();
        group.TweenFade(alpha, seconds).SetEase(fadeEase).SetUpdate(true);
    }
}
