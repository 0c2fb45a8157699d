using System.Numerics;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The home screen's bar: the settings gear, the journal's button once the journal is unlocked, the big Play button
/// ("Play level N", with vines on a hard level) and the daily challenge (with a padlock badge until its unlock level;
/// hidden while the daily challenge is off). The journal's button lives in the bar, not over the map, where a
/// level's node would lie under it.
/// </summary>
public static class HomeNavigationBar
{
    private const float SideMargin = 30f;

    /// <summary>The bar's root at the bottom of <paramref name="parent"/> and its raised panel (buttons go on the panel).</summary>
    public static (NavigationButtons Bar, Image Panel) CreateRoot(Transform parent)
    {
        var root = Ui.Node("NavigationButtons", parent).Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1040, 250));
        var bar = root.GameObject.AddComponent<NavigationButtons>();
        bar.CanvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        var panel = UiKit.Panel(root, "Bar", UiPalette.SurfaceRaised.WithAlpha(0.96f), UiShapes.RadiusLarge);
        panel.RaycastTarget = true;
        return (bar, panel);
    }

    public static NavigationButtons Create(Transform parent)
    {
        var (bar, panel) = CreateRoot(parent);

        var settings = NavigationButtons.CreateSettingsButton(panel.Transform, 170f);
        settings.Rect().Place(new Vector2(0f, 0.5f), new Vector2(SideMargin, 4), new Vector2(170, 170));
        bar.SetButton(NavigationButtonType.Settings, settings);

        var play = UiKit.Button(panel.Transform, "PlayLevelButton", "", UiButtonKind.Positive);
        play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-25, 4), new Vector2(550, 180));
        bar.SetButton(NavigationButtonType.PlayLevel, play);
        bar.SetButtonLocalize(NavigationButtonType.PlayLevel, Localized(play, "Play"));
        play.GetComponentInChildren<Label>(true)?.OneLine(UiType.Caption.Size);
        var vines = Ui.Image("HardLook", play.Transform, UiPalette.PositiveDark, UiShapes.Flat(UiShapes.RadiusMedium));
        vines.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, 6), new Vector2(200, 30));
        vines.RaycastTarget = false;
        var mark = UiKit.Text(vines.Transform, "Mark", "HARD", UiType.Caption.WithColor(UiPalette.TextOnStrong) with { Size = 26f }).Localize("level/hard_mark", "HARD");
        mark.Rect().Stretch();
        bar.PlayLevelButtonVisuals = vines.GameObject;
        vines.GameObject.SetActive(false);

        var dc = UiKit.Button(panel.Transform, "DailyChallengeButton", "", UiButtonKind.Primary);
        dc.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-SideMargin, 4), new Vector2(220, 170));
        bar.SetButton(NavigationButtonType.DailyChallenge, dc);
        var dcText = Localized(dc, "daily_challenge/unlocked_button");
        bar.SetButtonLocalize(NavigationButtonType.DailyChallenge, dcText);
        var dcLabel = dcText.GetComponent<Label>()!;
        dcLabel.Rect().Stretch(12, 8, 12, 8);
        dcLabel.FontSizeMax = UiType.Caption.Size + 6f;
        // The padlock sits on the button's corner, clear of its two lines of text.
        var badge = Ui.Image("LockBadge", dc.Transform, UiPalette.Locked, UiShapes.Circle(56));
        badge.Rect().Place(new Vector2(0f, 1f), new Vector2(-22, 22), new Vector2(60, 60));
        badge.RaycastTarget = false;
        var padlock = UiIcons.Create(badge.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 34);
        padlock.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        padlock.RaycastTarget = false;
        bar.DailyChallengeLock = badge.GameObject;
        var pip = RedPipView.Create(dc.Transform, 56f);
        pip.Rect().Place(new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(56, 56));
        pip.SetVisible(false);
        dc.GameObject.AddComponent<DcAvailabilityRedPipIndicator>().view = pip;

        bar.UiState.Add(NavigationButtonsStates.SagaMapDcOn, settings.GameObject, play.GameObject, dc.GameObject);
        bar.UiState.Add(NavigationButtonsStates.SagaMapDcOff, settings.GameObject, play.GameObject);
        return bar;
    }

    /// <summary>The journal button's size in the bar.</summary>
    public const float JournalButtonSize = 150f;

    /// <summary>The panel the bar's buttons lie on (the journal's button goes there too).</summary>
    public static Transform Panel(NavigationButtons bar) => bar.Transform.Find("Bar/Face") ?? bar.Transform;

    /// <summary>The journal's button beside the gear: 210..360 of the bar's 1040.</summary>
    public static void PlaceJournalButton(RectTransform button) =>
        button.Place(new Vector2(0f, 0.5f), new Vector2(210f, 4f), new Vector2(JournalButtonSize, JournalButtonSize));

    /// <summary>Where the Play button sits: between the gear (or the journal's button) and the daily challenge, or in the room a hidden button leaves.</summary>
    public static void PlacePlay(NavigationButtons bar, bool dailyChallengeShown, bool journalShown = false)
    {
        if (bar.GetButton(NavigationButtonType.PlayLevel) is not { } play) return;
        // The bar is 1040 wide; the gear takes 30..200, the journal 210..360 and the daily challenge 790..1010.
        var left = journalShown ? 370f : 210f;
        var right = dailyChallengeShown ? 775f : 1010f;
        play.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((left + right) / 2f - 520f, 4), new Vector2(right - left, 180));
    }

    private static LocalizedLabel Localized(Button button, string term)
    {
        var label = button.GetComponentInChildren<Label>(true)!;
        var localized = label.GameObject.AddComponent<LocalizedLabel>();
        localized.Term = term;
        localized.Fallback = term;
        return localized;
    }
}
