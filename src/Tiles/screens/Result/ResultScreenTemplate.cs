using System.Numerics;
using Harborlin.TechArt;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The level result screen in the shared look: a pop-up card with the outcome ribbon, the level's picture, the chapter
/// line, the chest bar and the buttons of each outcome; its animator adds the chest bar's states to the pop-up's.
/// </summary>
public static class ResultScreenTemplate
{
    public static readonly Template<ResultScreen> Template = new("ResultScreen", Build);

    public static readonly Vector2 PanelSize = new(920f, 1320f);

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("ResultScreen", parent);
        var screen = root.AddComponent<ResultScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, PanelSize);
        var animator = root.GetComponent<Animator>()!;
        animator.Controller = Controller();
        root.AddComponent<AnimatorEventEmitter>();
        var body = panel.Transform;

        // The ribbon across the card's top: teal for classic levels, gold with a "4" for match-four levels.
        var ribbonClassic = Ribbon(body, "RibbonClassic", UiPalette.Accent, UiPalette.AccentDark);
        var ribbonMatch4 = Ribbon(body, "RibbonMatch4", UiPalette.RewardGold, UiPalette.RewardGoldDark);
        var four = Ui.Image("Match4Badge", ribbonMatch4.Transform, UiPalette.Danger, UiShapes.Circle(48));
        four.RaycastTarget = false;
        four.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(96f, 96f));
        UiKit.Text(four.Transform, "Four", "4", UiType.Heading.WithColor(UiPalette.TextOnStrong)).Rect().Stretch();
        screen.RibbonStateSwitch.Add(RibbonStates.Classic, ribbonClassic).Add(RibbonStates.Match4, ribbonMatch4);

        var titles = Ui.Node("Titles", body).Place(new Vector2(0.5f, 1f), new Vector2(0f, 50f), new Vector2(760f, 170f));
        var winTitle = UiKit.Text(titles, "WinTitle", "Level complete!", UiType.Title.WithColor(UiPalette.TextOnStrong));
        winTitle.Rect().Stretch();
        winTitle.AutoSize = true;
        winTitle.FontSizeMax = UiType.Title.Size;
        winTitle.FontSizeMin = UiType.Heading.Size * 0.7f;
        var lossTitle = UiKit.Text(titles, "LossTitle", "Hand full", UiType.Title.WithColor(UiPalette.TextOnStrong));
        lossTitle.Rect().Stretch();

        // The level's picture, cropped to a landscape window, with a star seal after a win.
        var frame = Ui.Image("ThumbnailFrame", body, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(640f, 380f));
        var window = Ui.Node("Window", frame.Transform);
        window.Stretch(14, 14, 14, 14);
        window.GameObject.AddComponent<RectMask2D>();
        var thumbnail = Ui.Image("Thumbnail", window, Color.White, TileArt.Background);
        thumbnail.RaycastTarget = false;
        thumbnail.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(612f, 612f * 16f / 9f));
        screen.LevelThumbnailImage = thumbnail;
        var seal = Ui.Image("WinSeal", frame.Transform, UiPalette.RewardGold, UiShapes.Circle(64));
        seal.RaycastTarget = false;
        seal.Rect().Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(150f, 150f));
        UiIcons.Create(seal.Transform, UiIcon.Star, UiPalette.TextOnStrong, 96f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));

        var chapterLine = UiKit.Text(body, "ChapterProgress", string.Empty, UiType.Heading);
        chapterLine.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -575f), new Vector2(760f, 90f));
        screen.ChapterProgressLocalize = chapterLine.GameObject.AddComponent<LocalizedLabel>();

        // The chest bar: a sunken track, the gold fill and the chest at its end.
        var chest = Ui.Node("ChestProgress", body).Place(new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(760f, 210f));
        var track = Ui.Image("Track", chest, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusSmall));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        track.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-50f, -44f), new Vector2(600f, 62f));
        var fill = Ui.Image("Fill", track.Transform, UiPalette.RewardGold, UiShapes.Flat(UiShapes.RadiusSmall));
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Rect().Stretch(8, 8, 8, 8);
        var bar = chest.GameObject.AddComponent<BackpackProgressBarAnimator>();
        bar.Fill = fill;
        screen.ProgressBarAnimator = bar;
        var backpack = Ui.Image("Backpack", chest, UiPalette.RewardGoldDark, UiShapes.Circle(64));
        backpack.RaycastTarget = false;
        backpack.Rect().Place(new Vector2(0.5f, 1f), new Vector2(300f, -10f), new Vector2(130f, 130f));
        UiIcons.Create(backpack.Transform, UiIcon.Gift, UiPalette.TextOnStrong, 80f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        screen.BackpackTransform = backpack.Rect();
        var chestText = UiKit.Text(chest, "ChestText", string.Empty, UiType.Caption);
        chestText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-50f, 10f), new Vector2(640f, 60f));
        screen.ChestProgressLocalize = chestText.GameObject.AddComponent<LocalizedLabel>();
        screen.ChestProgressObject = chest.GameObject;

        var lossMessage = UiKit.Text(body, "LossMessage", "No room left in the hand. Try the level again!", UiType.Body);
        lossMessage.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -690f), new Vector2(760f, 160f));
        var reviveMessage = UiKit.Text(body, "ReviveMessage", "Watch a video to put three tiles back and shuffle the board.", UiType.Body);
        reviveMessage.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(780f, 130f));

        // The buttons of each outcome, in one group that unfurls after the chest bar.
        var buttons = Ui.Node("Buttons", body);
        buttons.Stretch();
        var group = buttons.GameObject.AddComponent<CanvasGroup>();
        screen.ButtonsGroup = group;
        var home = IconButton(buttons, "HomeButton", UiIcon.Home, screen.OnClickHome);
        home.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-300f, 130f), new Vector2(160f, 160f));
        var next = UiKit.Button(buttons, "NextButton", "Next level", UiButtonKind.Primary, screen.OnClickNextLevel);
        next.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 160f));
        screen.NextButtonVisuals = HardMark(next);
        var replay = UiKit.Button(buttons, "ReplayButton", "Try again", UiButtonKind.Primary, screen.OnClickReplayLevel);
        replay.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 160f));
        screen.ReplayButtonVisuals = HardMark(replay);
        var replaySmall = UiKit.Button(buttons, "ReplaySmallButton", "Try again", UiButtonKind.Secondary, screen.OnClickReplayLevel);
        replaySmall.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 150f));
        var revive = ReviveButton(buttons, screen.OnClickRevive);
        ((RectTransform)revive.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(700f, 170f));
        screen.ButtonRevive = revive.GetComponent<Button>();

        screen.ResultScreenStateSwitch
            .Add(ResultScreenStates.VictoryToSagaMap, winTitle.GameObject, seal.GameObject, home.GameObject)
            .Add(ResultScreenStates.VictoryToNewGame, winTitle.GameObject, seal.GameObject, home.GameObject, next.GameObject)
            .Add(ResultScreenStates.VictoryWithoutButtons, winTitle.GameObject, seal.GameObject)
            .Add(ResultScreenStates.Loss, lossTitle.GameObject, lossMessage.GameObject, home.GameObject, replay.GameObject)
            .Add(ResultScreenStates.LossRevivable, lossTitle.GameObject, reviveMessage.GameObject, home.GameObject, replaySmall.GameObject, revive);
        return root;
    }

    /// <summary>The pop-up's states plus the chest bar's: after opening with a bar to fill it waits in "Progress View" until
    /// "ExitProgressView" unfurls the buttons; "PrepForReward" readies it for the rewards screen.</summary>
    public static AnimatorController Controller()
    {
        var c = UiKit.PopupController();
        c.AddBool(ResultScreen.BoolDidWinLevel).AddBool(ResultScreen.BoolJustThumbnail)
            .AddTrigger(ResultScreen.TriggerPrepForReward).AddTrigger(ResultScreen.TriggerExitProgressView);
        var layer = c.BaseLayer;
        layer.AddBehaviour<AnimatorStateBehaviour>();
        var idle = layer.State(ScreenAnimations.IdleState)!;
        var open = layer.State(ScreenAnimations.OpenState)!;
        var close = layer.State(ScreenAnimations.CloseState)!;
        var progress = layer.AddState(ResultScreen.StateProgressView, length: 1f, loop: true, clip: IdleClip());
        var unfurl = layer.AddState(ResultScreen.StateUnfurlWinButtons, length: UiMotion.PopIn, clip: IdleClip(UiMotion.PopIn));
        var ready = layer.AddState(ResultScreen.StateReadyForRewardScreen, length: 1f, loop: true, clip: IdleClip());

        // Checked before the pop-up's own exit to "Idle".
        open.InsertTransition(0, progress).AfterExitTime(1f).WhenBool(ResultScreen.BoolDidWinLevel, true);
        progress.AddTransition(unfurl).OnTrigger(ResultScreen.TriggerExitProgressView);
        unfurl.AddTransition(idle).AfterExitTime(1f);
        foreach (var from in new[] { idle, progress, unfurl }) from.AddTransition(ready).OnTrigger(ResultScreen.TriggerPrepForReward);
        foreach (var from in new[] { progress, unfurl, ready }) from.AddTransition(close).OnTrigger(ScreenAnimations.CloseTrigger);
        return c;

        static AnimationClip IdleClip(float length = 1f) => new AnimationClip("ResultHold") { Length = length }
            .Float("alpha", AnimationCurve.Constant(0f, length, 1f))
            .Vector3("Panel", "localScale", AnimationCurve.Constant(0f, length, 1f), AnimationCurve.Constant(0f, length, 1f), AnimationCurve.Constant(0f, length, 1f));
    }

    public static GameObject Ribbon(Transform body, string name, Color face, Color lip)
    {
        var root = Ui.Node(name, body).Place(new Vector2(0.5f, 1f), new Vector2(0f, 50f), new Vector2(1000f, 170f));
        var back = Ui.Image("Lip", root, lip, UiShapes.Flat(UiShapes.RadiusMedium));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.Rect().Stretch(0, -12, 0, 0);
        var front = Ui.Image("Face", root, face, UiShapes.Face(UiShapes.RadiusMedium));
        front.Type = ImageType.Sliced;
        front.RaycastTarget = false;
        front.Rect().Stretch();
        return root.GameObject;
    }

    public static Button IconButton(Transform parent, string name, UiIcon icon, Action onClick)
    {
        var button = UiKit.Button(parent, name, string.Empty, UiButtonKind.Secondary, onClick);
        var face = ((Image)button.TargetGraphic!).Transform;
        UiIcons.Create(face, icon, UiPalette.Text, 80f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        return button;
    }

    // A small vine-green "hard" tag on the button's corner, shown for hard levels.
    private static ButtonVisuals HardMark(Button button)
    {
        var tag = Ui.Image("HardLevel", button.Transform, UiPalette.Danger, UiShapes.Face(UiShapes.RadiusSmall));
        tag.Type = ImageType.Sliced;
        tag.RaycastTarget = false;
        tag.Rect().Place(new Vector2(1f, 1f), new Vector2(-40f, 0f), new Vector2(150f, 60f));
        UiKit.Text(tag.Transform, "Text", "Hard", UiType.Caption.WithColor(UiPalette.TextOnStrong)).Rect().Stretch();
        tag.GameObject.SetActive(false);
        var visuals = button.GameObject.AddComponent<ButtonVisuals>();
        visuals.HardLevelVisuals = tag.GameObject;
        return visuals;
    }

    // The revive offer: a green video button with the revive-button view's states (ready, loading, offline).
    public static GameObject ReviveButton(Transform parent, Action onClick)
    {
        var button = UiKit.Button(parent, "ReviveButton", "Revive", UiButtonKind.Positive, onClick);
        var face = ((Image)button.TargetGraphic!).Transform;
        button.GetComponentInChildren<Label>(true)?.Rect().Stretch(150, 8, 40, 8);
        var video = UiIcons.Create(face, UiIcon.Video, UiPalette.TextOnStrong, 80f);
        video.Rect().Place(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(80f, 80f));
        var loading = UiKit.Text(face, "Loading", "…", UiType.Heading.WithColor(UiPalette.TextOnStrong));
        loading.Rect().Place(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(90f, 90f));
        var offline = UiKit.Text(face, "Offline", "!", UiType.Heading.WithColor(UiPalette.TextOnStrong));
        offline.Rect().Place(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(90f, 90f));

        // Laid over the button while no video is ready: a tap on it does nothing but look pressed.
        var inactive = Ui.Button("InactiveRevive", button.Transform, string.Empty, null, UiPalette.Locked.WithAlpha(0.55f), UiShapes.Face(UiShapes.RadiusMedium));
        inactive.Rect().Stretch();
        var view = button.GameObject.AddComponent<ReviveButtonView>();
        view.Button = button;
        view.InactiveButton = inactive;
        view.UiState
            .Add(ReviveButtonStates.NoIcons)
            .Add(ReviveButtonStates.AdReady, video.GameObject)
            .Add(ReviveButtonStates.AdLoading, loading.GameObject)
            .Add(ReviveButtonStates.NoAdNoInternet, offline.GameObject);
        return button.GameObject;
    }
}
