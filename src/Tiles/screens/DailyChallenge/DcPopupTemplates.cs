/*
 * Builds the object trees of the announcement and the reminder, along with an announcement variant
 * drawn from a season's own art and colours. Each builder makes the screen root, adds the screen
 * component, lays out the panel and hands the screen the labels and button slot it will fill on
 * loading. Header and Instantiator serve both pop-ups, and FinishMessage completes either form of
 * the announcement. Texts that depend on the showing, the description and the timer, are left
 * empty here.
 */
using System.Numerics;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The templates of the reminder and the announcement, the game's own and a season's.</summary>
public static class DcPopupTemplates
{
    public static readonly Template<NewDailyChallengeMessageScreen> Message = new("NewDailyChallengeMessageScreen", BuildMessage);

    public static readonly Template<DailyChallengeReminderScreen> Reminder = new("DailyChallengeReminderScreen", BuildReminder);

    public static readonly Vector2 PanelSize = new(900f, 1040f);

    /// <summary>
    /// The shared look: a painted header whose page and photo the screen may recolour on loading.
    /// </summary>
    private static GameObject BuildMessage(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("NewDailyChallengeMessageScreen", parent);
        var screen = root.AddComponent<NewDailyChallengeMessageScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, PanelSize);
        var body = panel.Transform;
        Header(body, "Daily challenge", "daily_challenge/new_message/title");
        // Found by the names Header gives its nodes; a changed name yields null, and the
        // recolouring is then skipped.
        screen.ThemePage = body.Find("Art/Page")?.GetComponent<Image>();
        screen.ThemePhoto = body.Find("Art/Page/Photo")?.GetComponent<Image>();
        var text = UiKit.Text(body, "Description", "", UiType.Body);
        text.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(780, 200));
        FinishMessage(screen, body, text);
        return root;
    }

    /// <summary>A season's own announcement (made once per season art: the art provider keeps it for the process).</summary>
    public static Template<NewDailyChallengeMessageScreen> FromSeason(DcSeasonPopupTemplate season) => new(season.Name, parent => BuildSeasonMessage(parent, season));

    // The season's banner across the top, then the title, the text and the button in the season's colours.
    private static GameObject BuildSeasonMessage(Transform? parent, DcSeasonPopupTemplate season)
    {
        // The root keeps the plain announcement's name, whereas the template itself carries the
        // season's name.
        var root = UiScreenTemplates.ScreenRoot("NewDailyChallengeMessageScreen", parent);
        var screen = root.AddComponent<NewDailyChallengeMessageScreen>();
        screen.Transparent = true;
        // Tells the screen which season's template it was built from.
        screen.SeasonTemplate = season.Name;
        var panel = UiKit.PopupFrame(root, season.Size);
        panel.Color = season.PanelColor;
        // No Header here, so ThemePage and ThemePhoto stay null and DcPopupLook has nothing to
        // paint; the colours come from the season's template instead.
        var body = panel.Transform;
        // Narrow enough to keep clear of the close button in the corner.
        var art = Ui.Image("SeasonArt", body, Platform.Color.White, season.Art);
        art.RaycastTarget = false;
        art.PreserveAspect = true;
        // For a season width of 900 the banner is 600 wide, leaving 150 on each side; the close
        // button takes up 130 of that, its 120 plus the offset of 10.
        art.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(season.Size.X - 300, season.ArtHeight));
        var title = UiKit.Text(body, "Title", "Daily challenge", UiType.Heading.WithColor(season.TitleColor));
        // The art starts 40 down, so the title begins 30 below its lower edge. With an ArtHeight
        // of 400 the art ends at 440 and the title starts at 470.
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -70 - season.ArtHeight), new Vector2(season.Size.X - 120, 100));
        title.AutoSize = true;
        title.FontSizeMin = UiType.Body.Size;
        title.FontSizeMax = UiType.Heading.Size;
        title.Localize("daily_challenge/new_message/title", "Daily challenge");
        var text = UiKit.Text(body, "Description", "", UiType.Body.WithColor(season.TextColor));
        // Starts 10 below the 100-tall title: with an ArtHeight of 400 the title ends at 570 and
        // the text starts at 580. A taller banner pushes both down, towards the button slot at the
        // bottom.
        text.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -180 - season.ArtHeight), new Vector2(season.Size.X - 120, 200));
        text.WordWrapping = true;
        FinishMessage(screen, body, text);
        return root;
    }

    // The parts both announcements share: the description sized to fit its longest language, the daily-challenge
    // button and the close button in the corner.
    private static void FinishMessage(NewDailyChallengeMessageScreen screen, Transform body, Label text)
    {
        // The size may fall from body to caption, so a long translation shrinks within its
        // 200-tall box.
        text.AutoSize = true;
        text.FontSizeMin = UiType.Caption.Size;
        text.FontSizeMax = UiType.Body.Size;
        // Added without a term; the screen sets it in OnScreenLoading from its intent.
        screen.descriptionLocalize = text.GameObject.AddComponent<LocalizedLabel>();
        screen.dailyChallengeButtonInstantiator = Instantiator(body);
        // Created last, so it draws above the art and text. It calls Close directly, leaving the
        // result for CloseToDc to set.
        UiKit.CloseButton(body, screen.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
    }

    /// <summary>
    /// The screen writes the timer's text and adds the button only once loaded with a current
    /// scrapbook; until then the plate and the slot are empty.
    /// </summary>
    private static GameObject BuildReminder(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DailyChallengeReminderScreen", parent);
        var screen = root.AddComponent<DailyChallengeReminderScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, PanelSize);
        var body = panel.Transform;
        Header(body, "Your daily puzzle is waiting", "daily_challenge/reminder_popup/title");
        var caption = UiKit.Text(body, "TimeLeftCaption", "Time left today", UiType.Caption);
        caption.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -500), new Vector2(700, 60));
        caption.Localize("daily_challenge/reminder_popup/time_left", "Time left today");
        var timerPlate = Ui.Image("TimerPlate", body, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
        timerPlate.Type = ImageType.Sliced;
        timerPlate.RaycastTarget = false;
        // Follows the caption, which starts at 500 and is 60 tall, with a gap of 10.
        timerPlate.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -570), new Vector2(520, 130));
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
        // The node names Art, Page and Photo are part of the contract with BuildMessage, which
        // looks them up by path.
        var art = Ui.Node("Art", body).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(420, 300));
        var shadow = Ui.Image("Shadow", art, UiPalette.Shadow, UiShapes.Shadow(UiShapes.RadiusMedium));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        // Grown by the blur on all sides, then moved by 10 vertically, since the two vertical
        // insets change by equal and opposite amounts.
        shadow.Rect().Stretch(-UiShapes.ShadowBlur, -UiShapes.ShadowBlur - 10, -UiShapes.ShadowBlur, -UiShapes.ShadowBlur + 10);
        var page = Ui.Image("Page", art, UiPalette.RewardGold, UiShapes.Face(UiShapes.RadiusMedium));
        page.Type = ImageType.Sliced;
        page.RaycastTarget = false;
        page.Rect().Stretch();
        // Tilts the photo and play mark too, as they are the page's descendants.
        page.Transform.LocalEulerAngles = new Vector3(0, 0, -4);
        var inner = Ui.Image("Photo", page.Transform, UiPalette.Accent, UiShapes.Face(UiShapes.RadiusSmall));
        inner.Type = ImageType.Sliced;
        inner.RaycastTarget = false;
        inner.Rect().Stretch(24, 24, 24, 24);
        var sticker = Ui.Image("Sticker", art, UiPalette.Danger, UiShapes.Circle(48));
        sticker.RaycastTarget = false;
        sticker.Rect().Place(new Vector2(1f, 1f), new Vector2(30, 30), new Vector2(110, 110));
        UiIcons.Create(sticker.Transform, UiIcon.Star, UiPalette.TextOnStrong, 64f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        UiIcons.Create(inner.Transform, UiIcon.Play, UiPalette.TextOnStrong, 110f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var label = UiKit.Text(body, "Title", title, UiType.Heading);
        label.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -390), new Vector2(780, 100));
        // Keeps the title on one line, passing four fifths of the body size: a body size of 40
        // would give 32.
        label.OneLine(UiType.Body.Size * 0.8f);
        label.Localize(term, title);
        return label;
    }

    /// <summary>
    /// Both pop-ups get the same slot, 110 up from the panel's bottom edge, so their buttons sit
    /// alike whatever the panel's height.
    /// </summary>
    private static DailyChallengeButtonInstantiator Instantiator(Transform body)
    {
        var slot = Ui.Node("DailyChallengeButtonSlot", body).Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(560, 170));
        var instantiator = slot.GameObject.AddComponent<DailyChallengeButtonInstantiator>();
        instantiator.defaultButtonContainer = slot;
        // The shared look is the default that the instantiator is given; no season look is chosen
        // here.
        instantiator.defaultButtonPrefab = DcEntryButton.Default;
        return instantiator;
    }
}
