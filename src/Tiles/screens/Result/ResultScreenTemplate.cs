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
/// line, the chest bar and the buttons of each outcome; its animator adds the chest bar's states to the pop-up's. The
/// card is as tall as what it shows (<see cref="CardHeight"/>): without the chest bar or the buttons it closes up.
/// </summary>
public static class ResultScreenTemplate
{
    public static readonly Template<ResultScreen> Template = new("ResultScreen", Build);

    public static readonly Vector2 PanelSize = new(920f, 1330f);

    /// <summary>How long a card that closes by itself stays after its chest bar: long enough to read it.</summary>
    public const int ChestShowDurationMs = 1600;

    /// <summary>How long the first level's card stays before the way back to the map.</summary>
    public const int FirstLevelShowDurationMs = 2000;

    // Where the card's parts end, from its top: the chapter line, the chest bar, the loss message; the buttons' band
    // from its foot (the buttons stand 130 above it, 160 high) with the gap above them.
    private const float ChapterLineBottom = 665f;
    private const float ChestBandBottom = 890f;
    private const float LossMessageBottom = 850f;
    private const float ButtonsBand = 330f;
    private const float BottomMargin = 70f;

    /// <summary>The card's height for what a state shows: a win closes up without its chest bar and without buttons.</summary>
    public static float CardHeight(ResultScreenStates state, bool chestShown) => state switch
    {
        ResultScreenStates.Loss => LossMessageBottom + ButtonsBand,
        ResultScreenStates.LossRevivable => PanelSize.Y,
        ResultScreenStates.VictoryWithoutButtons => (chestShown ? ChestBandBottom : ChapterLineBottom) + BottomMargin,
        _ => (chestShown ? ChestBandBottom : ChapterLineBottom) + ButtonsBand,
    };

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("ResultScreen", parent);
        var screen = root.AddComponent<ResultScreen>();
        screen.Transparent = true;
        screen.OnWillReceiveChestShowDurationMs = ChestShowDurationMs;
        screen.OnWonFirstLevelShowDurationMs = FirstLevelShowDurationMs;
        var panel = UiKit.PopupFrame(root, PanelSize);
        screen.Card = panel.Transform.Parent!.Parent!.GetComponent<RectTransform>();
        var animator = root.GetComponent<Animator>()!;
        animator.Controller = Controller();
        root.AddComponent<AnimatorEventEmitter>();
        var body = panel.Transform;

        // The ribbon across the card's top: teal for classic levels, gold with a "4" for match-four levels, the "4" a
        // sticker on the ribbon's corner, clear of the title however long it is.
        var ribbonClassic = Ribbon(body, "RibbonClassic", UiPalette.Accent, UiPalette.AccentDark);
        var ribbonMatch4 = Ribbon(body, "RibbonMatch4", UiPalette.RewardGold, UiPalette.RewardGoldDark);
        var four = Ui.Image("Match4Badge", ribbonMatch4.Transform, UiPalette.Danger, UiShapes.Circle(48));
        four.RaycastTarget = false;
        four.Rect().Place(new Vector2(1f, 1f), new Vector2(-20f, 10f), new Vector2(104f, 104f));
        UiKit.Text(four.Transform, "Four", "4", UiType.Heading.WithColor(UiPalette.TextOnStrong)).Rect().Stretch();
        screen.RibbonStateSwitch.Add(RibbonStates.Classic, ribbonClassic).Add(RibbonStates.Match4, ribbonMatch4);

        var titles = Ui.Node("Titles", body).Place(new Vector2(0.5f, 1f), new Vector2(0f, 50f), new Vector2(760f, 170f));
        var winTitle = Title(titles, "WinTitle", "win_popup/title", "Level complete!");
        var lossTitle = Title(titles, "LossTitle", "lose_popup/title", "Hand full");

        // The level's picture, cropped to a landscape window, with a star seal after a win.
        var frame = Ui.Image("ThumbnailFrame", body, UiPalette.SurfaceSunken, UiShapes.Face(UiShapes.RadiusMedium));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(640f, 380f));
        var window = Ui.Node("Window", frame.Transform);
        window.Stretch(14, 14, 14, 14);
        window.GameObject.AddComponent<RectMask2D>();
        var thumbnail = Ui.Image("Thumbnail", window, Color.White, TileArt.Background);
        thumbnail.GameObject.AddComponent<PaintedAtShownSize>();
        thumbnail.RaycastTarget = false;
        thumbnail.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(612f, 612f * 16f / 9f));
        screen.LevelThumbnailImage = thumbnail;
        var seal = Ui.Image("WinSeal", frame.Transform, UiPalette.RewardGold, UiShapes.Circle(64));
        seal.RaycastTarget = false;
        seal.Rect().Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(150f, 150f));
        UiIcons.Create(seal.Transform, UiIcon.Star, UiPalette.TextOnStrong, 96f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));

        var chapterLine = UiKit.Text(body, "ChapterProgress", string.Empty, UiType.Heading);
        chapterLine.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -575f), new Vector2(760f, 90f));
        chapterLine.WordWrapping = false;
        chapterLine.AutoSize = true;
        chapterLine.FontSizeMin = UiType.Body.Size * 0.8f;
        chapterLine.FontSizeMax = UiType.Heading.Size;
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
        var chestText = UiKit.Text(chest, "ChestText", string.Empty, UiType.Caption).OneLine(UiType.Caption.Size * 0.7f);
        chestText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-50f, 10f), new Vector2(640f, 60f));
        screen.ChestProgressLocalize = chestText.GameObject.AddComponent<LocalizedLabel>();
        screen.ChestProgressObject = chest.GameObject;

        var lossMessage = UiKit.Text(body, "LossMessage", "No room left in the hand. Try the level again!", UiType.Body)
            .Localize("lose_popup/message", "No room left in the hand. Try the level again!");
        lossMessage.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -690f), new Vector2(760f, 160f));
        var reviveMessage = UiKit.Text(body, "ReviveMessage", "Watch a video to put three tiles back and shuffle the board.", UiType.Body)
            .Localize("revive_popup/message", "Watch a video to put three tiles back and shuffle the board.");
        reviveMessage.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(780f, 130f));
        reviveMessage.AutoSize = true;
        reviveMessage.FontSizeMin = UiType.Caption.Size;
        reviveMessage.FontSizeMax = UiType.Body.Size;

        // The buttons of each outcome, in one group that unfurls after the chest bar.
        var buttons = Ui.Node("Buttons", body);
        buttons.Stretch();
        var group = buttons.GameObject.AddComponent<CanvasGroup>();
        screen.ButtonsGroup = group;
        var home = IconButton(buttons, "HomeButton", UiIcon.Home, screen.OnClickHome);
        home.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-300f, 130f), new Vector2(160f, 160f));
        var next = UiKit.Button(buttons, "NextButton", "Next level", UiButtonKind.Primary, screen.OnClickNextLevel).Localize("win_popup/next_level", "Next level");
        next.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 160f));
        screen.NextButtonVisuals = HardMark(next);
        var replay = UiKit.Button(buttons, "ReplayButton", "Try again", UiButtonKind.Primary, screen.OnClickReplayLevel).Localize("lose_popup/try_again", "Try again");
        replay.Rect().Place(new Vector2(0.5f, 0f), new Vector2(90f, 130f), new Vector2(520f, 160f));
        screen.ReplayButtonVisuals = HardMark(replay);
        var replaySmall = UiKit.Button(buttons, "ReplaySmallButton", "Try again", UiButtonKind.Secondary, screen.OnClickReplayLevel).Localize("lose_popup/try_again", "Try again");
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

    /// <summary>An outcome title on the ribbon: one line, sized for the longest language.</summary>
    public static Label Title(Transform parent, string name, string term, string english)
    {
        var title = UiKit.Text(parent, name, english, UiType.Title.WithColor(UiPalette.TextOnStrong));
        title.Rect().Stretch();
        title.WordWrapping = false;
        title.AutoSize = true;
        title.FontSizeMax = UiType.Title.Size;
        title.FontSizeMin = UiType.Heading.Size * 0.7f;
        return title.Localize(term, english);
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
        var hard = UiKit.Text(tag.Transform, "Text", "Hard", UiType.Caption.WithColor(UiPalette.TextOnStrong)).Localize("level/hard", "Hard");
        hard.Rect().Stretch(8, 4, 8, 4);
        hard.AutoSize = true;
        hard.FontSizeMin = UiType.Caption.Size * 0.6f;
        hard.FontSizeMax = UiType.Caption.Size;
        tag.GameObject.SetActive(false);
        var visuals = button.GameObject.AddComponent<ButtonVisuals>();
        visuals.HardLevelVisuals = tag.GameObject;
        return visuals;
    }

    // The revive offer: a green video button with the revive-button view's states (ready, loading, offline).
    public static GameObject ReviveButton(Transform parent, Action onClick)
    {
        var button = UiKit.Button(parent, "ReviveButton", "Revive", UiButtonKind.Positive, onClick).Localize("revive_popup/revive", "Revive");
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
