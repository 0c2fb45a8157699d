/*
 * Runs the daily challenge's two pop-ups, an announcement and a reminder, and builds their object
 * trees. A template's builder adds the screen component and fills its public fields; injection
 * supplies the model, and the screen's loading callbacks then set the text, colours, button and
 * countdown. Both screens report their closing through closeTaskResult, which CloseToDc sets to
 * true before it calls Close, while the corner button calls Close directly.
 */
using System.Collections;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>What the daily challenge's announcement opens with.</summary>
public sealed class NewDailyChallengeMessageIntent
{
    /// <summary>The term of the text.</summary>
    public string? DescriptionKey { get; set; }

    /// <summary>The analytics name of this showing ("Daily_Challenge_Unlocked", "Daily_Challenge_New_Scrapbook").</summary>
    public string? ScreenName { get; set; }
}

/// <summary>
/// The announcement of the daily challenge (unlocked, or a new scrapbook started): a text and the daily-challenge
/// button, in the live season's colours when its art has them. Closes true when the player left through the button.
/// </summary>
public sealed class NewDailyChallengeMessageScreen : AddressableUiScreen<NewDailyChallengeMessageIntent>
{
    /// <summary>
    /// Set by the template; OnScreenLoading gives it its term, so the label is built with an empty
    /// text.
    /// </summary>
    public LocalizedLabel? descriptionLocalize;
    public DailyChallengeButtonInstantiator? dailyChallengeButtonInstantiator;

    /// <summary>
    /// Null until Inject runs. OnScreenLoading tolerates that: without them no season look is found
    /// and the template's colours stay.
    /// </summary>
    private DailyChallengeModel? model;
    private IDailyChallengeAssetProvider? assets;

    /// <summary>The scrapbook page and photo of the header that the season's colours paint (set by the template).</summary>
    public Image? ThemePage { get; set; }

    public Image? ThemePhoto { get; set; }

    [Inject]
    public void Inject(DailyChallengeModel dailyChallengeModel, IDailyChallengeAssetProvider assetProvider)
    {
        model = dailyChallengeModel;
        assets = assetProvider;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        // The intent, or its key, may be missing; the announcement then uses the unlocked text.
        if (descriptionLocalize is not null) descriptionLocalize.Term = Intent?.DescriptionKey ?? DailyChallengePopups.UnlockedDescriptionKey;
        // Takes the current scrapbook, or else the one closest to now, so an announcement shown
        // with no current scrapbook can still find a season's art. A null at any step ends as a
        // null look, which Apply ignores.
        DcPopupLook.Apply(assets?.GetDailyChallengeAsset((model?.CurrentScrapbook ?? model?.GetClosestScrapbook(Clock.Provider.GetUtcNow()))?.AssetBundleId)?.DcPopupTheme,
            ThemePage, ThemePhoto);
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        // The button goes into the slot the template prepared, and gets CloseToDc as its action so
        // that leaving through it counts as true.
        dailyChallengeButtonInstantiator?.InstantiateButton(CloseToDc);
        // Uses the same name and fallback as OnClose, so the shown and closed events of one
        // showing match.
        TileGameAnalytics.LogScreenShown(Intent?.ScreenName ?? DailyChallengePopups.ScreenUnlocked, null, null);
    }

    public override void OnClose()
    {
        base.OnClose();
        // Within this class closeTaskResult becomes true only in CloseToDc, so the event tells the
        // daily-challenge button from the corner button.
        TileGameAnalytics.LogUserInteractedWithDailyChallengePopup(Intent?.ScreenName ?? DailyChallengePopups.ScreenUnlocked, closeTaskResult);
    }

    /// <summary>The daily-challenge button: closes with true.</summary>
    public void CloseToDc()
    {
        // Set before Close, because OnClose reports this value.
        closeTaskResult = true;
        Close();
    }
}

/// <summary>
/// The once-a-day reminder: the time left to play today, counting down each second to zero, and the daily-challenge
/// button. Closes true when the player left through the button.
/// </summary>
public sealed class DailyChallengeReminderScreen : AddressableUiScreen<EmptyIntent>
{
    public const string ScreenName = "Daily_Challenge_Reminder";
    public const string NoSeasonError = "There is no active scrapbook";

    public Label? scrapbookTimerText;
    public DailyChallengeButtonInstantiator? dailyChallengeButtonInstantiator;

    /// <summary>
    /// Null until Inject; OnScreenLoaded treats a missing model like a missing scrapbook.
    /// </summary>
    private IDailyChallengeModel? dailyChallengeModel;
    /// <summary>
    /// One wait object serves every tick, so the countdown doesn't allocate a new one each second.
    /// </summary>
    private readonly WaitForSecondsRealtime timerUpdateDelay = new(1f);

    /// <summary>The countdown runs (it ends by itself at zero).</summary>
    public bool IsCountingDown { get; private set; }

    [Inject]
    public void Inject(IDailyChallengeModel model) => dailyChallengeModel = model;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        // Without a current scrapbook the pop-up gets no button, countdown or shown event. It
        // isn't closed here, so the player leaves by the corner button, and OnClose still logs
        // that.
        if (dailyChallengeModel?.CurrentScrapbook is not Scrapbook season)
        {
            Log.Error(NoSeasonError);
            return;
        }
        dailyChallengeButtonInstantiator?.InstantiateButton(CloseToDc);
        // The end is fixed once as a moment in time. If the helper gives 90 minutes at 20:00, the
        // end is 21:30, whatever happens to single ticks.
        var end = Clock.Provider.GetUtcNow() + DailyChallengeTimeFormat.GetRemainingDcTimeForToday(season.TimeRemaining);
        // Raised before the routine starts, since Countdown lowers it and may do so on its very
        // first step when under a second is left.
        IsCountingDown = true;
        StartRoutine(Countdown(end));
        TileGameAnalytics.LogScreenShown(ScreenName, null, null);
    }

    /// <summary>
    /// Works out the time left from the clock on each pass instead of subtracting a second, so late
    /// ticks don't add up to an error.
    /// </summary>
    private IEnumerator Countdown(DateTimeOffset end)
    {
        while (true)
        {
            var left = end - Clock.Provider.GetUtcNow();
            // Under a second counts as zero: 0.4 s left, or an end already past, shows zero and
            // finishes, while exactly 1 s gets one more wait. The text therefore never goes
            // negative.
            if (left < TimeSpan.FromSeconds(1)) left = TimeSpan.Zero;
            if (scrapbookTimerText is not null) scrapbookTimerText.Text = DailyChallengeTimeFormat.FormatScrapbookTime(left);
            // Checked after the text is written, so the final zero is shown before the loop ends.
            if (left == TimeSpan.Zero) break;
            yield return timerUpdateDelay;
        }
        IsCountingDown = false;
    }

    public override void OnClose()
    {
        base.OnClose();
        TileGameAnalytics.LogUserInteractedWithDailyChallengePopup(ScreenName, closeTaskResult);
    }

    public void CloseToDc()
    {
        // Must come before Close, as OnClose logs it.
        closeTaskResult = true;
        Close();
    }
}

/// <summary>A season's pop-up colours on the announcement: the scrapbook page in its main colour, the photo in its accent.</summary>
public static class DcPopupLook
{
    /// <summary>
    /// Each argument may be null: no look changes nothing, and a missing page or photo is skipped
    /// without affecting the other.
    /// </summary>
    public static void Apply(DailyChallengeLook? look, Image? page, Image? photo)
    {
        if (look is null) return;
        if (page is not null) page.Color = look.MainColor;
        if (photo is null) return;
        // The photo takes the accent first, then its child images the main colour. The child
        // search also returns the photo's own image, hence the check that keeps its accent.
        photo.Color = look.AccentColor;
        // The photo's play mark in the page's colour, so it stays visible on a light accent.
        foreach (var icon in photo.GetComponentsInChildren<Image>(true))
            if (icon != photo) icon.Color = look.MainColor;
    }
}

/// <summary>The templates of the reminder and the announcement.</summary>
public static class DcPopupTemplates
{
    public static readonly Template<NewDailyChallengeMessageScreen> Message = new("NewDailyChallengeMessageScreen", BuildMessage);

    public static readonly Template<DailyChallengeReminderScreen> Reminder = new("DailyChallengeReminderScreen", BuildReminder);

    /// <summary>
    /// In the same units as the children's layout: a 780-wide title centred on the 900-wide panel
    /// leaves 60 on each side.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900f, 1040f);

    private static GameObject BuildMessage(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("NewDailyChallengeMessageScreen", parent);
        var screen = root.AddComponent<NewDailyChallengeMessageScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, PanelSize);
        var body = panel.Transform;
        Header(body, "Daily challenge", "daily_challenge/new_message/title");
        // These paths rely on the node names given in Header. Renaming Art, Page or Photo there
        // would leave the fields null and the season's colours unapplied, with no error.
        screen.ThemePage = body.Find("Art/Page")?.GetComponent<Image>();
        screen.ThemePhoto = body.Find("Art/Page/Photo")?.GetComponent<Image>();
        var text = UiKit.Text(body, "Description", "", UiType.Body);
        text.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(780, 200));
        screen.descriptionLocalize = text.GameObject.AddComponent<LocalizedLabel>();
        screen.dailyChallengeButtonInstantiator = Instantiator(body);
        // Bound to Close, not CloseToDc, so this way out doesn't set the result to true.
        UiKit.CloseButton(body, screen.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return root;
    }

    private static GameObject BuildReminder(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DailyChallengeReminderScreen", parent);
        var screen = root.AddComponent<DailyChallengeReminderScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, PanelSize);
        var body = panel.Transform;
        Header(body, "Your daily puzzle is waiting", "daily_challenge/reminder_popup/title");
        var caption = UiKit.Text(body, "TimeLeftCaption", "Time left today", UiType.Caption);
        // The column runs down from the panel's top: art at 60 (300 tall), title at 390 (100),
        // caption at 500 (60), timer plate at 570 (130). Changing one height means moving those
        // below it.
        caption.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -500), new Vector2(700, 60));
        caption.Localize("daily_challenge/reminder_popup/time_left", "Time left today");
        var timerPlate = Ui.Image("TimerPlate", body, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
        timerPlate.Type = ImageType.Sliced;
        timerPlate.RaycastTarget = false;
        timerPlate.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -570), new Vector2(520, 130));
        // Empty until the first pass of Countdown writes the time.
        var timer = UiKit.Text(timerPlate.Transform, "Timer", "", UiType.Number.WithColor(UiPalette.AccentDark));
        timer.Rect().Stretch(16, 8, 16, 8);
        screen.scrapbookTimerText = timer;
        screen.dailyChallengeButtonInstantiator = Instantiator(body);
        UiKit.CloseButton(body, screen.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return root;
    }

    // The title over a painted scrapbook page with a star sticker.
    private static Label Header(Transform body, string title, string term)
    {
        // Siblings draw in the order they are created, so the shadow lies under the page and the
        // sticker over it.
        var art = Ui.Node("Art", body).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(420, 300));
        var shadow = Ui.Image("Shadow", art, UiPalette.Shadow, UiShapes.Shadow(UiShapes.RadiusMedium));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        // Negative insets let the shadow reach past the art by the blur. The extra 10 is taken
        // from one vertical inset and added to the other, which shifts the shadow by 10 without
        // resizing it.
        shadow.Rect().Stretch(-UiShapes.ShadowBlur, -UiShapes.ShadowBlur - 10, -UiShapes.ShadowBlur, -UiShapes.ShadowBlur + 10);
        var page = Ui.Image("Page", art, UiPalette.RewardGold, UiShapes.Face(UiShapes.RadiusMedium));
        page.Type = ImageType.Sliced;
        page.RaycastTarget = false;
        page.Rect().Stretch();
        // The photo and its play mark are children of the page and tilt with it; the shadow and
        // the sticker hang on the art node and stay straight.
        page.Transform.LocalEulerAngles = new Vector3(0, 0, -4);
        var inner = Ui.Image("Photo", page.Transform, UiPalette.Accent, UiShapes.Face(UiShapes.RadiusSmall));
        inner.Type = ImageType.Sliced;
        inner.RaycastTarget = false;
        inner.Rect().Stretch(24, 24, 24, 24);
        var sticker = Ui.Image("Sticker", art, UiPalette.Danger, UiShapes.Circle(48));
        sticker.RaycastTarget = false;
        sticker.Rect().Place(new Vector2(1f, 1f), new Vector2(30, 30), new Vector2(110, 110));
        UiIcons.Create(sticker.Transform, UiIcon.Star, UiPalette.TextOnStrong, 64f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        // Parented to the photo so that DcPopupLook finds and recolours it; the star sits on the
        // sticker, outside that search.
        UiIcons.Create(inner.Transform, UiIcon.Play, UiPalette.TextOnStrong, 110f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var label = UiKit.Text(body, "Title", title, UiType.Heading);
        label.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -390), new Vector2(780, 100));
        // Long translations shrink from the heading size down to the body size to fit the box.
        label.AutoSize = true;
        label.FontSizeMin = UiType.Body.Size;
        label.FontSizeMax = UiType.Heading.Size;
        label.Localize(term, title);
        return label;
    }

    /// <summary>
    /// Prepares only the slot and the default button template; the button itself is made when the
    /// screen calls InstantiateButton on loading.
    /// </summary>
    private static DailyChallengeButtonInstantiator Instantiator(Transform body)
    {
        var slot = Ui.Node("DailyChallengeButtonSlot", body).Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(560, 170));
        var instantiator = slot.GameObject.AddComponent<DailyChallengeButtonInstantiator>();
        instantiator.defaultButtonContainer = slot;
        instantiator.defaultButtonPrefab = DcEntryButton.Default;
        return instantiator;
    }
}
