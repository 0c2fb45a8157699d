/*
 * Builds the result screen's objects for all outcomes at once and lets state switches pick among
 * them. Build creates ribbons, titles, messages and buttons, wires the clicks to the screen's
 * methods and registers under each outcome the objects that belong to it. When the screen opens,
 * it takes its card height from CardHeight. For a win it also sets the "Open" boolean on the
 * animator made by WinOverlay, then waits the show time handed over in Build.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The daily challenge's result screen in the shared look: the result card, and over a win the gold overlay.</summary>
public static class DailyChallengeResultScreenTemplate
{
    public static readonly Template<DailyChallengeResultScreen> Template = new("DailyChallengeResultScreen", Build);

    /// <summary>
    /// The height applies to a win; CardHeight replaces it for the two losses.
    /// </summary>
    public static readonly Vector2 PanelSize = new(920f, 880f);

    /// <summary>The card's height for what an outcome shows: the message right under the ribbon, then the seal or the buttons.</summary>
    public static float CardHeight(DailyChallengeResultScreenStates state) => state switch
    {
        DailyChallengeResultScreenStates.Loss => 670f,
        DailyChallengeResultScreenStates.LossRevivable => 870f,
        _ => PanelSize.Y,
    };

    /// <summary>The win overlay's show time.</summary>
    public const int WinOverlayShowDurationMs = 1500;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DailyChallengeResultScreen", parent);
        var screen = root.AddComponent<DailyChallengeResultScreen>();
        screen.Transparent = true;
        screen.winOverlayShowDurationMs = WinOverlayShowDurationMs;
        var panel = UiKit.PopupFrame(root, PanelSize);
        // The card is two levels above the panel that PopupFrame returns. The screen changes this
        // transform's height on opening, so this step depends on PopupFrame's nesting.
        screen.Card = panel.Transform.Parent!.Parent!.GetComponent<RectTransform>();
        var body = panel.Transform;

        var ribbonClassic = ResultScreenTemplate.Ribbon(body, "RibbonClassic", UiPalette.Accent, UiPalette.AccentDark);
        var ribbonMatch4 = ResultScreenTemplate.Ribbon(body, "RibbonMatch4", UiPalette.RewardGold, UiPalette.RewardGoldDark);
        // The ribbons have a switch of their own, keyed by RibbonStates, and so are missing from
        // the outcome lists below.
        screen.RibbonStateSwitch.Add(RibbonStates.Classic, ribbonClassic).Add(RibbonStates.Match4, ribbonMatch4);

        var titles = Ui.Node("Titles", body).Place(new Vector2(0.5f, 1f), new Vector2(0f, 50f), new Vector2(760f, 170f));
        var winTitle = ResultScreenTemplate.Title(titles, "WinTitle", "dc_result/title", "Piece complete!");
        var lossTitle = ResultScreenTemplate.Title(titles, "LossTitle", "lose_popup/title", "Hand full");

        // The three messages share one spot below the card's top edge; each outcome registers just
        // one of them, so they do not overlap.
        var message = UiKit.Text(body, "WinMessage", "Today's piece is in your scrapbook.", UiType.Body).Localize("dc_result/message", "Today's piece is in your scrapbook.");
        message.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(760f, 200f));
        var lossMessage = UiKit.Text(body, "LossMessage", "No room left in the hand. Try today's puzzle again!", UiType.Body)
            .Localize("dc_result/loss_message", "No room left in the hand. Try today's puzzle again!");
        lossMessage.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(760f, 170f));
        var reviveMessage = UiKit.Text(body, "ReviveMessage", "Watch a video to put three tiles back and shuffle the board.", UiType.Body)
            .Localize("revive_popup/message", "Watch a video to put three tiles back and shuffle the board.");
        reviveMessage.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(780f, 170f));
        // Lets the text shrink from body to caption size to fit its 780 by 170 box.
        reviveMessage.AutoSize = true;
        reviveMessage.FontSizeMin = UiType.Caption.Size;
        reviveMessage.FontSizeMax = UiType.Body.Size;

        // Fills the card, and the buttons are anchored to its bottom edge, so they follow when the
        // card's height changes.
        var buttons = Ui.Node("Buttons", body);
        buttons.Stretch();
        var back = ResultScreenTemplate.IconButton(buttons, "BackButton", UiIcon.Home, screen.OnClickBack);
        back.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-300f, 130f), new Vector2(160f, 160f));
        var replay = UiKit.Button(buttons, "ReplayButton", "Try again", UiButtonKind.Primary, screen.OnClickReplay).Localize("lose_popup/try_again", "Try again");
        replay.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 160f));
        // Takes the place of the primary replay button when a revive is on offer, with the same
        // click and position but the secondary look.
        var replaySmall = UiKit.Button(buttons, "ReplaySmallButton", "Try again", UiButtonKind.Secondary, screen.OnClickReplay).Localize("lose_popup/try_again", "Try again");
        replaySmall.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 150f));
        // Stands 190 units above the button row (320 against 130), which is why the revivable loss
        // has a card 200 units taller than the plain one.
        var revive = ResultScreenTemplate.ReviveButton(buttons, screen.OnClickRevive);
        ((RectTransform)revive.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(700f, 170f));
        screen.ButtonRevive = revive.GetComponent<Button>();

        var overlay = WinOverlay(body);
        screen.overlayAnimator = overlay;

        // An object used by several outcomes, such as the loss title or the back button, is listed
        // under each. A new element has to be added to every outcome that should show it.
        screen.ResultScreenStateSwitch
            .Add(DailyChallengeResultScreenStates.Victory, winTitle.GameObject, message.GameObject, overlay.GameObject)
            .Add(DailyChallengeResultScreenStates.Loss, lossTitle.GameObject, lossMessage.GameObject, back.GameObject, replay.GameObject)
            .Add(DailyChallengeResultScreenStates.LossRevivable, lossTitle.GameObject, reviveMessage.GameObject, back.GameObject, replaySmall.GameObject, revive);
        return root;
    }

    // A gold seal with a star and a glowing halo behind it, grown in when "Open" turns on.
    private static Animator WinOverlay(Transform body)
    {
        // The root carries the animator and is what the outcome switch handles; the clips animate
        // only the "Visual" child and what lies below it.
        var root = Ui.Node("WinOverlay", body).Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(420f, 420f));
        var visual = Ui.Node("Visual", root);
        visual.Stretch();
        // Gives "Visual" one alpha for the whole seal, which the clips drive.
        visual.GameObject.AddComponent<CanvasGroup>();
        var rays = Ui.Image("Rays", visual, UiPalette.RewardGold.WithAlpha(0.35f), UiShapes.Circle(64));
        rays.RaycastTarget = false;
        rays.Rect().Stretch();
        // As large as the seal but moved 12 units vertically, and drawn before it, so a darker
        // edge shows along one side.
        var lip = Ui.Image("SealLip", visual, UiPalette.RewardGoldDark, UiShapes.Circle(64));
        lip.RaycastTarget = false;
        lip.Rect().Stretch(70, 58, 70, 82);
        var seal = Ui.Image("Seal", visual, UiPalette.RewardGold, UiShapes.Circle(64));
        seal.RaycastTarget = false;
        seal.Rect().Stretch(70, 70, 70, 70);
        UiIcons.Create(seal.Transform, UiIcon.Star, UiPalette.TextOnStrong, 150f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));

        var animator = root.GameObject.AddComponent<Animator>();
        // Keeps the overlay moving when game time is slowed or stopped, in step with the screen's
        // real-time delay.
        animator.UnscaledTime = true;
        var c = new AnimatorController("DcWinOverlay");
        c.AddBool(DailyChallengeResultScreen.OverlayOpenBool);
        var layer = c.BaseLayer;
        var hidden = layer.AddState("Hidden", clip: new AnimationClip("OverlayHidden") { Length = 1f }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1f, 0f)));
        hidden.Loop = true;
        // Grows from 0.4 to 1.12 at PopIn and settles at 1 by 1.6 times PopIn, which is also the
        // clip's length; a PopIn of 0.25 seconds would give 0.4.
        var grow = AnimationCurve.Polyline((0f, 0.4f), (UiMotion.PopIn, 1.12f), (UiMotion.PopIn * 1.6f, 1f));
        var open = layer.AddState("Open", clip: new AnimationClip("OverlayOpen") { Length = UiMotion.PopIn * 1.6f }
            .Float("Visual", "alpha", AnimationCurve.EaseInOut(0f, 0f, UiMotion.PopIn, 1f))
            .Vector3("Visual", "localScale", grow, grow, AnimationCurve.Constant(0f, 1f, 1f)));
        // Starts and ends at 1, so the halo's pulse repeats every 1.4 seconds without a jump.
        var glow = AnimationCurve.Polyline((0f, 1f), (0.7f, 1.1f), (1.4f, 1f));
        var shown = layer.AddState("Shown", clip: new AnimationClip("OverlayShown") { Length = 1.4f, WrapMode = ClipWrapMode.Loop }
            .Float("Visual", "alpha", AnimationCurve.Constant(0f, 1.4f, 1f))
            .Vector3("Visual/Rays", "localScale", glow, glow, AnimationCurve.Constant(0f, 1.4f, 1f)));
        shown.Loop = true;
        // Starting hidden keeps the seal invisible until the screen sets the boolean.
        layer.DefaultState = hidden;
        hidden.AddTransition(open).WhenBool(DailyChallengeResultScreen.OverlayOpenBool, true);
        // Waits for the whole opening clip. It ends at alpha 1 and scale 1, so the looping state
        // takes over smoothly.
        open.AddTransition(shown).AfterExitTime(1f);
        // Both visible states need this way back, so that turning the boolean off also works while
        // the seal is still growing.
        foreach (var from in new[] { open, shown }) from.AddTransition(hidden).WhenBool(DailyChallengeResultScreen.OverlayOpenBool, false);
        animator.Controller = c;
        return animator;
    }
}
