/*
 * Assembles a power-up button in code and returns the PowerUpView that refers to its parts. Create
 * first makes the button and its symbol, then a badge with a disc for each visible state, then the
 * unlock ribbon and two covers. The view comes last, since it is handed the finished parts. The
 * ribbon, the covers and the padlock's count start hidden, and the badge starts in its empty
 * state.
 */
using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Builds the power-up buttons in the shared look: a light button with the symbol and a round badge beside it.</summary>
public static class PowerUpButtons
{
    public static readonly Vector2 Size = new(300f, 126f);
    private const float BadgeSize = 76f;

    /// <summary>
    /// The magic match has no case of its own, so an unknown id also gets the magic symbol instead
    /// of failing.
    /// </summary>
    public static UiIcon IconOf(string powerUpId) => powerUpId switch
    {
        PowerUpConstants.Undo => UiIcon.Undo,
        PowerUpConstants.Shuffle => UiIcon.Shuffle,
        _ => UiIcon.Magic,
    };

    public static PowerUpView Create(Transform parent, string powerUpId)
    {
        var button = UiKit.Button<PowerUpButton>(parent, "PowerUp_" + powerUpId, string.Empty, UiButtonKind.Secondary);
        // The cast requires the button's target graphic to be an Image. Symbol, badge and dimming
        // cover hang on this face, which becomes the view's Body, while the ribbon and the tap
        // cover hang on the button itself.
        var face = ((Image)button.TargetGraphic!).Transform;
        var icon = UiIcons.Create(face, IconOf(powerUpId), UiPalette.AccentDark, 92f);
        // Symbol and badge sit at -44 and 82, 126 units apart; at widths of 92 and 76 they do not
        // overlap.
        icon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-44f, 0f), new Vector2(92f, 92f));

        var badgeRoot = Ui.Node("Badge", face);
        badgeRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(82f, 0f), new Vector2(BadgeSize, BadgeSize));
        var badge = badgeRoot.GameObject.AddComponent<PowerupStatusBadge>();

        // The state discs share the badge's root and mostly fill it, so they lie over one another
        // and rely on the state table below to show the right one.
        var counter = Disc(badgeRoot, "Counter", UiPalette.Accent);
        var number = UiKit.Text(counter.Transform, "Number", "0", UiType.Number.WithColor(UiPalette.TextOnStrong));
        number.Rect().Stretch(6, 6, 6, 6);
        // The number shrinks to fit the disc, between the caption size and 48, so longer counts
        // stay inside.
        number.AutoSize = true;
        number.FontSizeMin = UiType.Caption.Size;
        number.FontSizeMax = 48f;
        badge.CounterText = number;
        badge.CounterRoot = counter.Transform;

        var locked = Disc(badgeRoot, "Locked", UiPalette.Locked);
        UiIcons.Create(locked.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 40f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        // What the player already owns of a locked power-up stands on its padlock, so a gift is seen to be kept.
        var lockedCount = Disc(locked.Rect(), "Count", UiPalette.Accent);
        lockedCount.Rect().Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(44f, 44f));
        var lockedNumber = UiKit.Text(lockedCount.Transform, "Number", "0", UiType.Caption.WithColor(UiPalette.TextOnStrong));
        lockedNumber.Rect().Stretch(4, 4, 4, 4);
        lockedNumber.AutoSize = true;
        lockedNumber.FontSizeMin = 16f;
        lockedNumber.FontSizeMax = UiType.Caption.Size;
        // Hidden until there is a count to show; the badge gets both the object to toggle and the
        // text to fill.
        lockedCount.GameObject.SetActive(false);
        badge.LockedCounter = lockedCount.GameObject;
        badge.LockedCounterText = lockedNumber;
        var adReady = Disc(badgeRoot, "AdReady", UiPalette.Positive);
        UiIcons.Create(adReady.Transform, UiIcon.Video, UiPalette.TextOnStrong, 44f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        var adLoading = Disc(badgeRoot, "AdLoading", UiPalette.Locked);
        Caption(adLoading.Transform, "…");
        var noNetwork = Disc(badgeRoot, "AdNoNetwork", UiPalette.Danger);
        Caption(noNetwork.Transform, "!");
        var plus = Disc(badgeRoot, "Plus", UiPalette.Positive);
        Caption(plus.Transform, "+");
        var pip = Disc(badgeRoot, "RedPip", UiPalette.Danger);
        // Replaces the stretch set by Disc, making this a 28-unit dot near the corner instead of a
        // full disc.
        pip.Rect().Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(28f, 28f));

        // Ties each state to its disc; a new state needs an entry here as well as its object.
        // Empty has no object.
        badge.UiState
            .Add(PowerupStatusBadgeStates.Empty)
            .Add(PowerupStatusBadgeStates.Plus, plus.GameObject)
            .Add(PowerupStatusBadgeStates.Counter, counter.GameObject)
            .Add(PowerupStatusBadgeStates.Locked, locked.GameObject)
            .Add(PowerupStatusBadgeStates.AdLoading, adLoading.GameObject)
            .Add(PowerupStatusBadgeStates.AdNoNetwork, noNetwork.GameObject)
            .Add(PowerupStatusBadgeStates.AdReady, adReady.GameObject)
            .Add(PowerupStatusBadgeStates.RedPip, pip.GameObject);
        // Comes after the table is filled, because the state chosen must already be in it.
        badge.SetState(PowerupStatusBadgeStates.Empty, false);

        // The ribbon along a locked button's foot names its unlock level; it ends short of the padlock.
        var ribbon = Ui.Image("UnlockRibbon", button.Transform, UiPalette.AccentDark, UiShapes.Face(UiShapes.RadiusSmall));
        ribbon.Type = ImageType.Sliced;
        // Lets a tap on the ribbon through to what lies beneath it.
        ribbon.RaycastTarget = false;
        ribbon.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-54f, 6f), new Vector2(176f, 54f));
        var unlock = UiKit.Text(ribbon.Transform, "Text", "Level 2", UiType.Caption.WithColor(UiPalette.TextOnStrong));
        unlock.Rect().Stretch(8, 2, 8, 2);
        unlock.AutoSize = true;
        unlock.FontSizeMax = UiType.Caption.Size;
        unlock.FontSizeMin = 20f;
        ribbon.GameObject.SetActive(false);

        // While the button cannot be pressed a clear cover takes the tap (and shakes the button).
        var inactive = Ui.Button("InactiveButton", button.Transform, string.Empty, null, Color.Clear);
        // Stretched over the whole button and added after face and ribbon, so when active it lies
        // above both and receives the tap.
        inactive.Rect().Stretch();
        // Must start inactive, or it would take the taps meant for the button.
        inactive.GameObject.SetActive(false);
        // Only dims: it ignores taps, and as the face's last child it covers the symbol and badge
        // too.
        var disabled = Ui.Image("DisabledCover", face, UiPalette.Locked.WithAlpha(0.6f), UiShapes.Face(UiShapes.RadiusMedium));
        disabled.Type = ImageType.Sliced;
        disabled.RaycastTarget = false;
        disabled.Rect().Stretch();
        disabled.GameObject.SetActive(false);

        // The component is added before its parts are assigned, so nothing it does while being
        // added can rely on them.
        var view = button.GameObject.AddComponent<PowerUpView>();
        view.InactiveButton = inactive;
        view.UnlockRibbon = ribbon.GameObject;
        view.UnlockLabel = unlock;
        view.DisabledCover = disabled.GameObject;
        view.Badge = badge;
        view.Button = button;
        view.Icon = icon;
        view.Body = face;
        return view;
    }

    /// <summary>
    /// Makes a round image that fills its parent and ignores taps, so touching the badge still
    /// presses the button. Callers that want a smaller disc place it again afterwards.
    /// </summary>
    private static Image Disc(RectTransform parent, string name, Color color)
    {
        var disc = Ui.Image(name, parent, color, UiShapes.Circle(64));
        disc.RaycastTarget = false;
        disc.Rect().Stretch();
        return disc;
    }

    /// <summary>
    /// Used for badge states shown by a character instead of an icon.
    /// </summary>
    private static void Caption(Transform parent, string text)
    {
        var label = UiKit.Text(parent, "Text", text, UiType.Button.WithColor(UiPalette.TextOnStrong));
        label.Rect().Stretch();
    }
}
