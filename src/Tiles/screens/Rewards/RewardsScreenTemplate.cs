/*
 * Builds the rewards screen's object tree and animator in code, so no stored layout is needed.
 * Build assembles the tree and hands RewardsScreen the path ends, backpack and reward container
 * that its flights use. RewardView fills the row with one cell per power-up. Controller extends
 * the shared pop-up state machine with the states whose exits RewardsScreen awaits, so state,
 * trigger and node names tie the two classes together.
 */
using System.Numerics;
using Harborlin.TechArt;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The rewards screen in the shared look: a dimmer, the ribbon, the gift backpack that flies to the middle, the row
/// of power-up icons with their counts and the collect button, all above the home bar and the power-up row that
/// stay in sight at the screen's foot.
/// </summary>
public static class RewardsScreenTemplate
{
    public static readonly Template<RewardsScreen> Template = new("RewardsScreen", Build);

    /// <summary>
    /// Later siblings draw over earlier ones, so the dimmer comes before the panel, and the panel's
    /// ribbon and backpack before the icons. RewardsScreen needs the backpack and both path ends:
    /// if one is null, it skips the flight and shows the icons at once.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("RewardsScreen", parent);
        var screen = root.AddComponent<RewardsScreen>();
        screen.Transparent = true;
        var dimmer = Ui.Image("Dimmer", root.Transform, UiPalette.Dimmer);
        dimmer.Rect().Stretch();
        dimmer.GameObject.AddComponent<ScreenFill>();
        root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        // Closing awaits the hide state's exit, so the animator must advance even at time scale
        // zero, as the screen's own tweens do through SetUpdate(true).
        animator.UnscaledTime = true;
        animator.Controller = Controller();
        root.AddComponent<AnimatorEventEmitter>();

        var panel = Ui.Node("Panel", root.Transform);
        panel.Stretch();
        var ribbon = Ui.Image("Ribbon", panel, UiPalette.RewardGold, UiShapes.Face(UiShapes.RadiusMedium));
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 600f), new Vector2(820f, 170f));
        var title = ResultScreenTemplate.Title(ribbon.Transform, "Title", "rewards_screen/title", "Rewards!");
        title.Rect().Stretch(30, 0, 30, 0);

        // This position only lasts until loading: SetAnimationPaths moves the start to the
        // intent's screen point, or to screen point zero if the intent gives none.
        var start = Ui.Node("BackpackPathStart", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(-700f, -700f), new Vector2(10f, 10f));
        var finish = Ui.Node("BackpackPathFinish", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 290f), new Vector2(10f, 10f));
        screen.BackpackPathStart = start;
        screen.BackpackPathFinish = finish;
        // Rests exactly on the finish point, where the flight's curve ends, so moving one means
        // moving the other.
        var backpack = Ui.Node("Backpack", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 290f), new Vector2(300f, 300f));
        var glow = Ui.Image("Glow", backpack, UiPalette.RewardGold.WithAlpha(0.35f), UiShapes.Circle(64));
        glow.RaycastTarget = false;
        glow.Rect().Stretch(-40, -40, -40, -40);
        var disc = Ui.Image("Disc", backpack, UiPalette.RewardGoldDark, UiShapes.Circle(64));
        disc.RaycastTarget = false;
        disc.Rect().Stretch();
        UiIcons.Create(disc.Transform, UiIcon.Gift, UiPalette.TextOnStrong, 180f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f));
        screen.Backpack = backpack;

        var row = Ui.Node("Rewards", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(960f, 320f));
        string[] ids = [PowerUpConstants.Undo, PowerUpConstants.MagicMatch, PowerUpConstants.Shuffle];
        // Index 1 is the centre, giving x of -310, 0 and 310. Cells 260 wide leave gaps of 50 and
        // reach 440 to each side, inside the row's 480. A fourth id would land at 620, outside the
        // row.
        for (var i = 0; i < ids.Length; i++) RewardView(row, ids[i], new Vector2((i - 1) * 310f, 0f));
        screen.RewardContainerView = row.GameObject.AddComponent<PowerUpRewardContainerView>();

        // Clear of the home bar (its top is about 530 below the middle of a phone's screen) and of the power-up row.
        var collect = UiKit.Button(panel, "CollectButton", "Collect", UiButtonKind.Positive, screen.Close).Localize("rewards_screen/collect", "Collect");
        // Spans -275 to -445, which leaves 55 below the icon row's lower edge at -220 and about 85
        // above the home bar.
        collect.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -360f), new Vector2(560f, 170f));
        return root;
    }

    /// <summary>The pop-up's fade plus the backpack's hiding before the icons fly: "Hide Backpack before close" ends in "Idle After Hiding Backpack".</summary>
    public static AnimatorController Controller()
    {
        var c = UiKit.PopupController();
        // RewardsScreen sets these parameters by hashes of the same constants, so they must be
        // declared under those names.
        c.AddBool(RewardsScreen.BoolHasPhoto).AddBool(RewardsScreen.BoolOpenFromDcReward).AddTrigger(RewardsScreen.TriggerHideBackpackBeforeClose);
        var layer = c.BaseLayer;
        layer.AddBehaviour<AnimatorStateBehaviour>();
        var idle = layer.State(ScreenAnimations.IdleState)!;
        var close = layer.State(ScreenAnimations.CloseState)!;
        var off = layer.State(ScreenAnimations.OffState)!;
        // Entering this state starts the backpack's 0.25-second shrink. The 0.3-second hold
        // outlasts it, so the icons do not leave before the backpack is gone.
        var hide = layer.AddState(RewardsScreen.StateHideBackpackBeforeClose, clip: Hold(0.3f));
        // Loops because the icons' flight has no fixed length here; only the close trigger ends
        // it. Leaving this state already completes CloseAnimationTask, before the close clip has
        // played.
        var held = layer.AddState(RewardsScreen.StateIdleAfterHidingBackpack, clip: Hold(1f), loop: true);
        var closeWithPhoto = layer.AddState(RewardsScreen.StateCloseWithPhoto, clip: close.Clip);
        var closeToDc = layer.AddState(RewardsScreen.StateCloseToDcReward, clip: close.Clip);
        idle.AddTransition(hide).OnTrigger(RewardsScreen.TriggerHideBackpackBeforeClose);
        hide.AddTransition(held).AfterExitTime(1f);
        // The hide state takes the close trigger too, so a close during its 0.3 seconds is not
        // held up. Leaving it that way also completes the screen's wait for the backpack.
        foreach (var from in new[] { hide, held }) from.AddTransition(close).OnTrigger(ScreenAnimations.CloseTrigger);
        closeWithPhoto.AddTransition(off).AfterExitTime(1f);
        closeToDc.AddTransition(off).AfterExitTime(1f);
        return c;

        // Constant curves keep the screen opaque and the panel at full size for the whole hold.
        // The path "Panel" must match the node's name in Build.
        static AnimationClip Hold(float length) => new AnimationClip("RewardsHold") { Length = length }
            .Float("alpha", AnimationCurve.Constant(0f, length, 1f))
            .Vector3("Panel", "localScale", AnimationCurve.Constant(0f, length, 1f), AnimationCurve.Constant(0f, length, 1f), AnimationCurve.Constant(0f, length, 1f));
    }

    internal static void RewardView(RectTransform row, string powerUpId, Vector2 offset)
    {
        var root = Ui.Node("Reward_" + powerUpId, row).Place(new Vector2(0.5f, 0.5f), offset, new Vector2(260f, 300f));
        var view = root.GameObject.AddComponent<PowerUpRewardView>();
        view.PowerUpType = powerUpId;
        var slot = Ui.Node("Slot", root).Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(210f, 210f));
        var face = UiKit.Panel(slot, "Face", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        face.RaycastTarget = false;
        UiIcons.Create(face.Transform, PowerUpButtons.IconOf(powerUpId), UiPalette.AccentDark, 140f).Rect()
            .Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 140f));
        view.SlotRectTransform = slot;
        var text = Ui.Node("Count", root).Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(240f, 80f));
        view.TextGroup = text.GameObject.AddComponent<CanvasGroup>();
        view.TextCount = UiKit.Text(text, "Text", "×1", UiType.Number.WithColor(UiPalette.TextOnStrong));
        view.TextCount.Rect().Stretch();
        var badge = Ui.Image("CounterBadge", root, UiPalette.Accent, UiShapes.Circle(48));
        badge.RaycastTarget = false;
        // Sits over the slot's right edge: centred at x 80 with a half width of 48, it reaches
        // 128, past the slot's 105 but within the cell's 130.
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(80f, 20f), new Vector2(96f, 96f));
        view.CounterBadgeLabel = UiKit.Text(badge.Transform, "Number", "0", UiType.Number.WithColor(UiPalette.TextOnStrong));
        view.CounterBadgeLabel.Rect().Stretch(6, 6, 6, 6);
        // Longer totals shrink to fit the disc, from 52 down to the caption size.
        view.CounterBadgeLabel.AutoSize = true;
        view.CounterBadgeLabel.FontSizeMin = UiType.Caption.Size;
        view.CounterBadgeLabel.FontSizeMax = 52f;
        view.CounterBadge = badge.GameObject;
        badge.GameObject.SetActive(false);
    }
}
