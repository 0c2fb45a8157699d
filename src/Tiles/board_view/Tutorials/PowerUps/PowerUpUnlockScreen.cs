/*
 * Builds the unlock overlay in code, with its nodes, icon animators and screen animator, and runs
 * it as a chain of animator states. OnScreenLoaded picks the icon named by the intent, places it
 * on the path and triggers the opening. From then on clip events and the state emitter call back
 * into the screen: they open the lock, send the icon down, show the pointer and finally close the
 * screen. The tutorial steers the hint and the close through triggers and follows progress through
 * the two completion sources. Node, state and trigger names tie the layout, clips and hashes
 * together, so they must be changed together.
 */
using System.Globalization;
using System.Numerics;
using Harborlin.TechArt;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The overlay that presents a power-up the first time it unlocks: its large icon shows locked, the lock opens, the
/// icon flies along a curve down to the power-up's button on the game screen, then a hint shows with a pointer on the
/// button until the tutorial plays the close. Driven by its animator; the tutorial waits on two signals the screen
/// raises at fixed points of the animation.
/// </summary>
public sealed class PowerUpUnlockScreen : UIScreen<PowerUpUnlockScreenIntent>, IAnimatedPropertyTarget
{
    public const string Address = "Screen_PowerupUnlocked";

    public static readonly Template<PowerUpUnlockScreen> Template = new(Address, Build);

    /// <summary>
    /// These hashes must use the same names as the parameters added in Icon and ScreenController,
    /// or the triggers reach nothing.
    /// </summary>
    private static readonly int IsLockedHash = Animator.StringToHash("IsLocked");
    private static readonly int DoUnlockHash = Animator.StringToHash("DoUnlock");
    private static readonly int OpenHash = Animator.StringToHash("Open");
    private static readonly int ReturnPowerupHash = Animator.StringToHash("ReturnPowerup");
    private static readonly int ShowTextHash = Animator.StringToHash("ShowText");
    private static readonly int HideTextHash = Animator.StringToHash("HideText");
    private static readonly int CloseHash = Animator.StringToHash("Close");
    /// <summary>
    /// State hashes, compared with what the emitter reports; they must match the AddState names in
    /// ScreenController. "Close" names both a trigger and a state, so it has a field for each use.
    /// </summary>
    private static readonly int IdleStateHash = Animator.StringToHash("Idle");
    private static readonly int FtueIdleStateHash = Animator.StringToHash("FTUE Idle");
    private static readonly int FtueHiddenStateHash = Animator.StringToHash("FTUE Hidden");
    private static readonly int CloseStateHash = Animator.StringToHash("Close");

    /// <summary>
    /// Maps a power-up type to its icon's animator. OnScreenLoaded fills it from the icons that
    /// exist, and PlayForPowerUp looks up there.
    /// </summary>
    private readonly Dictionary<string, Animator> powerUps = new(StringComparer.Ordinal);
    private Animator? undoPowerupObject;
    private Animator? magicMatchPowerupObject;
    private Animator? shufflePowerupObject;
    private LocalizedLabel? powerupHintText;
    private Color highlightColour = UiPalette.AccentDark;
    private TutorialPointer? pointer;
    private UIFollowPath? path;
    private RectTransform? pathStartPoint;
    private RectTransform? pathEndPoint;
    private RectTransform? pathPowerupContainer;
    private Animator? screenAnimator;
    private AnimatorEventEmitter? emitter;
    /// <summary>
    /// Null until PlayForPowerUp finds an icon, so SetPowerUpVisible does nothing before that.
    /// </summary>
    private GameObject? powerUpInUse;

    /// <summary>
    /// True comes from the lock-opening clip event, false from OnDestroy if that event was not
    /// reached. Asynchronous continuations keep the tutorial's code out of the animation callback.
    /// </summary>
    public TaskCompletionSource<bool> UnlockPlayedInTheMiddleTcs { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Completed and then set to null when the icon lands or the screen starts to close. A caller
    /// must therefore take null as already done and keep its own reference while awaiting.
    /// </summary>
    public TaskCompletionSource<bool>? PowerUpReturnedDownTcs { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The localised hint (its term and "Param0").</summary>
    public LocalizedLabel? HintText => powerupHintText;

    public TutorialPointer? Pointer => pointer;

    /// <summary>The icon in use (the power-up of the intent).</summary>
    public GameObject? PowerUpInUse => powerUpInUse;

    public IReadOnlyDictionary<string, Animator> PowerUpIcons => powerUps;

    public Color HighlightColour
    {
        get => highlightColour;
        set => highlightColour = value;
    }

    /// <summary>Where the hand's holder stands from the button's centre: its finger tip on the left of the button's icon.</summary>
    private static readonly Vector2 PointerFromButton = new(-54f, -42f);

    /// <summary>The path's end: the world position of the power-up's button on the game screen.</summary>
    public void SetPathEnd(Vector3 worldPosition)
    {
        // The end point moves first, then the path is rebuilt, so the curve leads to the button's
        // real place.
        if (pathEndPoint is not null) pathEndPoint.Position = worldPosition;
        path?.UpdatePath();
        // The hand points at the button's icon from below, clear of the count badge on the button's right.
        if (pointer?.Transform is { } hand)
        {
            // The offset is in the canvas's own units while the position is in world units, so it
            // is scaled. At a scale of 0.5, (-54, -42) becomes (-27, -21); a zero or negative
            // scale counts as 1.
            var scale = hand.LossyScale.X <= 0f ? 1f : hand.LossyScale.X;
            hand.Position = worldPosition + new Vector3(PointerFromButton.X * scale, PointerFromButton.Y * scale, 0f);
        }
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        screenAnimator = GetComponent<Animator>();
        emitter = GetComponent<AnimatorEventEmitter>();
        // The handlers are attached before PlayForPowerUp triggers the opening, so the state
        // changes that follow are heard.
        if (emitter is not null)
        {
            emitter.OnStateEntered += OnStateEntered;
            emitter.OnStateExited += OnStateExited;
        }

        // Hides the icons that were built; PlayForPowerUp then turns on the one to present.
        foreach (var icon in new[] { undoPowerupObject, magicMatchPowerupObject, shufflePowerupObject }) icon?.GameObject.SetActive(false);
        powerUps.Clear();
        if (undoPowerupObject is not null) powerUps[PowerUpConstants.Undo] = undoPowerupObject;
        if (shufflePowerupObject is not null) powerUps[PowerUpConstants.Shuffle] = shufflePowerupObject;
        if (magicMatchPowerupObject is not null) powerUps[PowerUpConstants.MagicMatch] = magicMatchPowerupObject;
        // Without an intent the undo icon is presented.
        PlayForPowerUp(Intent?.PowerUpType ?? PowerUpConstants.Undo);
    }

    /// <summary>
    /// Detaches from the emitter and releases both waits. TrySetResult leaves a signal that already
    /// completed with true as it is.
    /// </summary>
    protected override void OnDestroy()
    {
        if (emitter is not null)
        {
            emitter.OnStateEntered -= OnStateEntered;
            emitter.OnStateExited -= OnStateExited;
        }

        // Whoever still waits hears the end.
        UnlockPlayedInTheMiddleTcs.TrySetResult(false);
        PowerUpReturnedDownTcs?.TrySetResult(false);
        base.OnDestroy();
    }

    public void PlayForUndoPowerup() => PlayForPowerUp(PowerUpConstants.Undo);

    public void PlayForMagicMatchPowerup() => PlayForPowerUp(PowerUpConstants.MagicMatch);

    public void PlayForShufflePowerup() => PlayForPowerUp(PowerUpConstants.Shuffle);

    /// <summary>Sends the icon down the path to its button.</summary>
    public void ShowFtue() => screenAnimator?.SetTrigger(ReturnPowerupHash);

    /// <summary>
    /// Reads the highlight colour at the time of the call, so a colour set later shows only after
    /// the term is set again.
    /// </summary>
    public void SetHintTerm(string term)
    {
        if (powerupHintText is null) return;
        powerupHintText.Term = term;
        // The colour goes into the text as "#RRGGBB": red 1, green 0.5 and blue 0 give 255, 127.5
        // rounded to 128, and 0, hence "#FF8000".
        powerupHintText.Parameters = new Dictionary<string, object?> { ["Param0"] = "#" + Hex(highlightColour) };
        powerupHintText.Apply();
    }

    /// <summary>"#" and six upper-case hexadecimal digits of the colour's red, green and blue.</summary>
    public static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{(int)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f):X2}{(int)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f):X2}{(int)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f):X2}");

    /// <summary>
    /// The state machine takes this trigger from "FTUE Hidden", so the tutorial calls it after the
    /// icon has landed.
    /// </summary>
    public void ShowHintText() => screenAnimator?.SetTrigger(ShowTextHash);

    /// <summary>
    /// The hint fades out and the machine returns to "FTUE Hidden", from where ShowHintText can
    /// bring it back.
    /// </summary>
    public void HideFtue()
    {
        screenAnimator?.SetTrigger(HideTextHash);
        pointer?.SetActive(false);
    }

    /// <summary>
    /// Starts the closing fade; the screen itself is closed by OnStateExited when the "Close" state
    /// ends, which is what a caller awaiting CloseTask depends on.
    /// </summary>
    public void PlayCloseAnimation()
    {
        pointer?.SetActive(false);
        screenAnimator?.SetTrigger(CloseHash);
    }

    public void SetPowerUpVisible(bool visible) => powerUpInUse?.SetActive(visible);

    /// <summary>The lock opens (an event of the opening clip).</summary>
    public void TriggerPowerupUnlock()
    {
        UnlockPlayedInTheMiddleTcs.TrySetResult(true);
        foreach (var icon in new[] { undoPowerupObject, magicMatchPowerupObject, shufflePowerupObject })
        {
            if (icon is null) continue;
            // The bool must be cleared along with the trigger: "Unlocked" goes back to "Locked"
            // while IsLocked is true, so the lock would return after the opening.
            icon.SetBool(IsLockedHash, false);
            icon.SetTrigger(DoUnlockHash);
        }
    }

    /// <summary>Every icon shows locked (an event at the start of the opening clip).</summary>
    public void AssertLockedParameter()
    {
        foreach (var icon in new[] { undoPowerupObject, magicMatchPowerupObject, shufflePowerupObject }) icon?.SetBool(IsLockedHash, true);
    }

    /// <summary>
    /// Lets the clips drive the path: they animate "pathTime" from 0 at the icon's place to 1 at
    /// the button. Any other property name gets null, meaning it is not handled here.
    /// </summary>
    public Action<float>? BindAnimatedFloat(string property) => property == "pathTime" ? t => { if (path is not null) path.Time = t; } : null;

    private void PlayForPowerUp(string id)
    {
        if (!powerUps.TryGetValue(id, out var icon))
        {
            Log.Error("The power-up unlock screen has no icon for " + id);
            return;
        }

        // The icon is shown and put on the path before the opening is triggered, so the first
        // visible frames already have it in place.
        powerUpInUse = icon.GameObject;
        powerUpInUse.SetActive(true);
        UpdatePathControls(icon.Transform);
        OpenScreen();
    }

    /// <summary>The path starts where the icon stands; the icon rides the path's holder.</summary>
    private void UpdatePathControls(Transform icon)
    {
        if (pathStartPoint is null || pathPowerupContainer is null) return;
        // The start point takes the icon's parent before the icon leaves it; after the SetParent
        // below, icon.Parent would be the moving container instead.
        pathStartPoint.SetParent(icon.Parent, worldPositionStays: false);
        pathStartPoint.LocalPosition = Vector3.Zero;
        icon.SetParent(pathPowerupContainer, worldPositionStays: false);
        // Centred in the container, the icon moves, scales and fades only with it.
        icon.LocalPosition = Vector3.Zero;
        path?.UpdatePath();
    }

    private void OpenScreen()
    {
        // Keeps the pointer away until "FTUE Idle", when the hint has faded in.
        pointer?.GameObject.SetActive(false);
        screenAnimator?.SetTrigger(OpenHash);
    }

    private void OnStateEntered(int state)
    {
        // The icon's flight needs no call from the tutorial: reaching "Idle" fires the return
        // trigger itself.
        if (state == IdleStateHash) ShowFtue();
        else if (state == FtueIdleStateHash)
        {
            // Build and OpenScreen switched the game object off, so it is turned on here as well
            // as the pointer's own state.
            pointer?.GameObject.SetActive(true);
            pointer?.SetActive(true);
        }
        else if (state == FtueHiddenStateHash || state == CloseStateHash)
        {
            // "Close" counts as well, so closing before the icon has landed does not leave the
            // tutorial waiting. When "FTUE Hidden" is entered again after HideText, the property
            // is null and nothing happens.
            PowerUpReturnedDownTcs?.TrySetResult(true);
            PowerUpReturnedDownTcs = null;
        }
    }

    private void OnStateExited(int state)
    {
        // The "Close" state is left after its 0.25 s fade, so the screen goes away only once it is
        // invisible.
        if (state == CloseStateHash) Close();
    }

    /// <summary>
    /// Creates the whole hierarchy and wires the screen's private fields to it. The clips find
    /// their nodes by the names given here, so renaming a node cuts it off from its animation.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        TutorialTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot(Address, parent);
        var screen = root.AddComponent<PowerUpUnlockScreen>();
        screen.Transparent = true;
        // The back button must not end the lesson halfway; the close comes from the tutorial.
        screen.AndroidBackClosesScreen = false;
        // The clips' "alpha" without a node name fades the whole overlay through this group.
        root.AddComponent<CanvasGroup>();

        var dimmerGroup = Ui.Node("DimmerGroup", root.Transform);
        dimmerGroup.Stretch();
        // A group of its own lets the dimmer and title fade out during the flight while the icon
        // stays visible.
        dimmerGroup.GameObject.AddComponent<CanvasGroup>();
        var dimmer = Ui.Image("Dimmer", dimmerGroup, UiPalette.Dimmer);
        dimmer.Rect().Stretch();
        dimmer.GameObject.AddComponent<ScreenFill>();

        var title = UiKit.Text(dimmerGroup, "Title", string.Empty, UiType.Title.WithColor(UiPalette.TextOnStrong)).OneLine(UiType.Heading.Size * 0.8f);
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 470f), new Vector2(900f, 130f));
        title.RaycastTarget = false;
        title.GameObject.AddComponent<LocalizedLabel>().Term = "power_up_unlocked/title";

        var holder = Ui.Node("IconHolder", root.Transform);
        // Stands at the same spot as the path's start point below, 150 above the centre, so the
        // flight begins where the icon is shown.
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(360f, 360f));
        // Each icon is built whatever the intent says, since the intent is read only in
        // OnScreenLoaded.
        screen.undoPowerupObject = Icon(holder, "Undo", UiIcon.Undo);
        screen.magicMatchPowerupObject = Icon(holder, "MagicMatch", UiIcon.Magic);
        screen.shufflePowerupObject = Icon(holder, "Shuffle", UiIcon.Shuffle);

        // The path moves this container and the clips scale and fade it; UpdatePathControls puts
        // the chosen icon inside.
        screen.pathPowerupContainer = Ui.Node("PathPowerupContainer", root.Transform);
        screen.pathPowerupContainer.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f));
        screen.pathPowerupContainer.GameObject.AddComponent<CanvasGroup>();
        var start = Ui.Node("PathStartPoint", root.Transform);
        start.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), Vector2.Zero);
        var startPoint = start.GameObject.AddComponent<UIFollowPathControlPoint>();
        screen.pathStartPoint = start;
        var end = Ui.Node("PathEndPoint", root.Transform);
        // A fallback end, 300 above the bottom centre, which SetPathEnd replaces when the button's
        // position is known.
        end.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), Vector2.Zero);
        var endPoint = end.GameObject.AddComponent<UIFollowPathControlPoint>();
        screen.pathEndPoint = end;
        var path = new GameObject("Path", root.Transform).AddComponent<UIFollowPath>();
        path.Target = screen.pathPowerupContainer;
        // The order gives the direction: the start point comes first, so path time 0 is the icon's
        // place and 1 the button.
        path.ControlPoints = [startPoint, endPoint];
        // A swing out to the side on the way down.
        startPoint.SetOutHandle(new Vector3(420f, 80f, 0f));
        endPoint.SetInHandle(new Vector3(260f, 420f, 0f));
        screen.path = path;

        var hint = Ui.Node("HintGroup", root.Transform);
        hint.Stretch();
        // The clips before "FTUE Hidden" do not touch this group, so without a zero here the hint
        // card would be visible from the opening on.
        hint.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var card = UiKit.Panel(hint, "HintCard", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        card.RaycastTarget = false;
        // Above the hand bar, below a small board.
        MainTutorialScreen.PlaceHintCard(card.Transform.Parent!.GetComponent<RectTransform>()!, 170f);
        var text = UiKit.Text(card.Transform, "Hint", string.Empty, UiType.Body);
        text.Rect().Stretch(40, 20, 40, 20);
        text.RaycastTarget = false;
        // Translations differ in length, so the text may shrink to the caption size or grow to the
        // heading size to fit the card.
        text.AutoSize = true;
        text.FontSizeMin = UiType.Caption.Size;
        text.FontSizeMax = UiType.Heading.Size;
        // Has no term yet; SetHintTerm supplies the one of the power-up being taught.
        screen.powerupHintText = text.GameObject.AddComponent<LocalizedLabel>();

        screen.pointer = TutorialPointer.CreateOnCanvas(root.Transform);
        ((RectTransform)screen.pointer.Transform).Place(new Vector2(0.5f, 0f), new Vector2(60f, 200f), new Vector2(150f, 150f));
        screen.pointer.GameObject.SetActive(false);

        var animator = root.AddComponent<Animator>();
        // The controller receives the screen because its opening clip calls the screen's methods
        // through events.
        animator.Controller = ScreenController(screen);
        // OnScreenLoaded fetches this from the same object. Without it no state would be reported,
        // so the icon would not fly down and the screen would not close itself.
        root.AddComponent<AnimatorEventEmitter>();
        return root;
    }

    /// <summary>A round face with the power-up's glyph and a lock badge, its own animator ("IsLocked", "DoUnlock").</summary>
    private static Animator Icon(RectTransform holder, string name, UiIcon glyph)
    {
        var node = Ui.Node(name, holder);
        node.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 320f));
        var face = UiKit.Panel(node, "Face", UiPalette.SurfaceRaised, UiShapes.RadiusLarge);
        face.RaycastTarget = false;
        var faceHolder = face.Transform.Parent!.GetComponent<RectTransform>()!;
        // The face fills the node, so the scale bounce on the node carries the face and the lock
        // badge together.
        faceHolder.Stretch();
        // The clips dim the whole face, its shadow and glyph with it, while the power-up is locked.
        faceHolder.GameObject.AddComponent<CanvasGroup>();
        UiIcons.Create(face.Transform, glyph, UiPalette.AccentDark, 190f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        // The clips address this badge as "Lock" to show, scale and hide it.
        var lockBadge = Ui.Image("Lock", node, UiPalette.Locked, PaintedSprites.Circle());
        lockBadge.RaycastTarget = false;
        // Anchored to the icon's top right corner and drawn 40 inwards on both axes, so it
        // overlaps the face.
        lockBadge.Rect().Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(130f, 130f));
        UiIcons.Create(lockBadge.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 72f).Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));

        var c = new AnimatorController("PowerUpIcon");
        // IsLocked starts true to agree with the default state "Locked".
        c.AddBool("IsLocked", true).AddTrigger("DoUnlock");
        var layer = c.BaseLayer;
        var locked = layer.AddState("Locked", clip: new AnimationClip("IconLocked") { Length = 0.5f }
            .Float("Lock", "active", AnimationCurve.Constant(0f, 0.5f, 1f))
            .Float("Lock", "localScale.x", AnimationCurve.Constant(0f, 0.5f, 1f))
            .Float("Lock", "localScale.y", AnimationCurve.Constant(0f, 0.5f, 1f))
            .Float("Face", "alpha", AnimationCurve.Constant(0f, 0.5f, 0.75f)));
        locked.Loop = true;
        // The lock swells to 1.35 times its size at 0.15 s and has shrunk to nothing at 0.4 s,
        // before the 0.5 s clip ends.
        var pop = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 1.35f), new Keyframe(0.4f, 0f));
        // The icon swells by 15 per cent and is back at 1 exactly when the clip ends, so passing
        // to "Unlocked" causes no jump in size.
        var bounce = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.15f), new Keyframe(0.5f, 1f));
        // The face brightens from 0.75, the value "Locked" holds, to full within 0.2 s, so the
        // change starts without a step.
        var unlock = layer.AddState("Unlock", clip: new AnimationClip("IconUnlock") { Length = 0.5f }
            .Float("Lock", "localScale.x", pop)
            .Float("Lock", "localScale.y", pop)
            .Float("Lock", "active", AnimationCurve.Linear(0f, 1f, 0.5f, 0.4f))
            .Float("Face", "alpha", AnimationCurve.Linear(0f, 0.75f, 0.2f, 1f))
            .Float("localScale.x", bounce)
            .Float("localScale.y", bounce));
        // Holds the end picture: badge off and face at full strength.
        var unlocked = layer.AddState("Unlocked", clip: new AnimationClip("IconUnlocked") { Length = 0.5f }
            .Float("Lock", "active", AnimationCurve.Constant(0f, 0.5f, 0f))
            .Float("Face", "alpha", AnimationCurve.Constant(0f, 0.5f, 1f)));
        unlocked.Loop = true;
        layer.DefaultState = locked;
        locked.AddTransition(unlock).OnTrigger("DoUnlock");
        // Exit time is a share of the clip, so 1 means after the whole 0.5 s.
        unlock.AddTransition(unlocked).AfterExitTime(1f);
        unlocked.AddTransition(locked).WhenBool("IsLocked", true);
        var animator = node.GameObject.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    /// <summary>
    /// Start → "Open" (the lock opens at 0.9 s) → "Idle" → "ReturnPowerup": "Return" (down the path) → "FTUE Hidden"
    /// (at the button) → "ShowText": "FTUE Show" → "FTUE Idle" (hint and pointer) → "HideText": back to "FTUE Hidden";
    /// "Close" from any → "Close" → "Off".
    /// </summary>
    private static AnimatorController ScreenController(PowerUpUnlockScreen screen)
    {
        var c = new AnimatorController("PowerUpUnlockScreen");
        // These names must equal the strings behind the trigger hashes at the top of the class.
        foreach (var t in new[] { "Open", "ReturnPowerup", "ShowText", "HideText", "Close" }) c.AddTrigger(t);
        var layer = c.BaseLayer;
        // The screen hears its states through the emitter.
        layer.AddBehaviour<AnimatorStateBehaviour>();
        // Keeps the overlay fully transparent until OpenScreen fires "Open".
        var start = layer.AddState("Start", clip: new AnimationClip("UnlockStart") { Length = 0.1f }.Float("alpha", AnimationCurve.Constant(0f, 0.1f, 0f)));
        start.Loop = true;
        // The icon grows from 0.3 past its full size to 1.08 at 0.3 s and settles at 1 at 0.45 s,
        // well before the lock opens.
        var grow = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.3f, 1.08f), new Keyframe(0.45f, 1f));
        // The length leaves room for the icon's own clip: the lock opens at 0.9 s, that clip takes
        // 0.5 s and ends at about 1.4 s, and the flight can start only after 1.6 s.
        var openClip = new AnimationClip("UnlockOpen") { Length = 1.6f }
            .Float("alpha", AnimationCurve.Linear(0f, 0f, 0.25f, 1f))
            .Float("PathPowerupContainer", "alpha", AnimationCurve.Constant(0f, 1.6f, 1f))
            .Float("DimmerGroup", "active", AnimationCurve.Constant(0f, 1.6f, 1f))
            .Float("DimmerGroup", "alpha", AnimationCurve.Constant(0f, 1.6f, 1f))
            .Float("PathPowerupContainer", "localScale.x", grow)
            .Float("PathPowerupContainer", "localScale.y", grow)
            .Float("pathTime", AnimationCurve.Constant(0f, 1.6f, 0f));
        // Locks the icons at the very start, so the unlock event later in the same clip has a
        // locked state to leave.
        openClip.AddEvent(0f, _ => screen.AssertLockedParameter());
        openClip.AddEvent(0.9f, _ => screen.TriggerPowerupUnlock());
        var open = layer.AddState("Open", clip: openClip);
        // A short stop that OnStateEntered leaves at once by firing "ReturnPowerup"; it loops so
        // that it can hold until the trigger is taken.
        var idle = layer.AddState("Idle", clip: new AnimationClip("UnlockIdle") { Length = 0.1f }.Float("alpha", AnimationCurve.Constant(0f, 0.1f, 1f)));
        idle.Loop = true;
        // Eased path time from 0 to 1 over the clip's 0.8 s, so the icon leaves and arrives
        // gently.
        var down = AnimationCurve.EaseInOut(0f, 0f, 0.8f, 1f);
        // The container ends at 0.4 of its size, which brings the 320-unit icon down to 128 units
        // at the button.
        var shrink = AnimationCurve.EaseInOut(0f, 1f, 0.8f, 0.4f);
        // Movement, shrinking and the dimmer's fade share the 0.8 s. The icon stays opaque for 0.6
        // s and vanishes in the last 0.2 s, and the dimmer group is switched off only at the end,
        // when its alpha has reached 0.
        var ret = layer.AddState("Return", clip: new AnimationClip("UnlockReturn") { Length = 0.8f }
            .Float("alpha", AnimationCurve.Constant(0f, 0.8f, 1f))
            .Float("pathTime", down)
            .Float("PathPowerupContainer", "localScale.x", shrink)
            .Float("PathPowerupContainer", "localScale.y", shrink)
            .Float("DimmerGroup", "alpha", AnimationCurve.Linear(0f, 1f, 0.8f, 0f))
            // The big icon melts into the button it reached.
            .Float("PathPowerupContainer", "alpha", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1f), new Keyframe(0.8f, 0f)))
            .Float("DimmerGroup", "active", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.79f, 1f), new Keyframe(0.8f, 0f))));
        // Holds what the flight ended with: dimmer off, big icon invisible, path time 1. Entering
        // it is the landing signal, and the machine rests here while the undo tutorial waits for
        // its tile tap.
        var ftueHidden = layer.AddState("FTUE Hidden", clip: new AnimationClip("UnlockFtueHidden") { Length = 0.1f }
            .Float("DimmerGroup", "active", AnimationCurve.Constant(0f, 0.1f, 0f))
            .Float("PathPowerupContainer", "alpha", AnimationCurve.Constant(0f, 0.1f, 0f))
            .Float("HintGroup", "alpha", AnimationCurve.Constant(0f, 0.1f, 0f))
            .Float("pathTime", AnimationCurve.Constant(0f, 0.1f, 1f)));
        ftueHidden.Loop = true;
        // Only the hint fades in here; the pointer follows on entering "FTUE Idle", 0.25 s later.
        var ftueShow = layer.AddState("FTUE Show", clip: new AnimationClip("UnlockFtueShow") { Length = 0.25f }
            .Float("HintGroup", "alpha", AnimationCurve.Linear(0f, 0f, 0.25f, 1f)));
        var ftueIdle = layer.AddState("FTUE Idle", clip: new AnimationClip("UnlockFtueIdle") { Length = 0.1f }
            .Float("HintGroup", "alpha", AnimationCurve.Constant(0f, 0.1f, 1f)));
        ftueIdle.Loop = true;
        // Fades the hint from full to nothing in 0.2 s, matching the zero that "FTUE Hidden" then
        // holds.
        var ftueHide = layer.AddState("FTUE Hide", clip: new AnimationClip("UnlockFtueHide") { Length = 0.2f }
            .Float("HintGroup", "alpha", AnimationCurve.Linear(0f, 1f, 0.2f, 0f)));
        var close = layer.AddState("Close", clip: new AnimationClip("UnlockClose") { Length = 0.25f }.Float("alpha", AnimationCurve.Linear(0f, 1f, 0.25f, 0f)));
        // Keeps the overlay transparent after the fade and gives "Close" a state to leave for;
        // that exit is what makes the screen close itself.
        var off = layer.AddState("Off", clip: new AnimationClip("UnlockOff") { Length = 0.1f }.Float("alpha", AnimationCurve.Constant(0f, 0.1f, 0f)));
        off.Loop = true;
        layer.DefaultState = start;

        start.AddTransition(open).OnTrigger("Open");
        // From the opening to the landing takes about 2.4 s: 1.6 s for "Open" and 0.8 s for
        // "Return", plus the brief stop in "Idle".
        open.AddTransition(idle).AfterExitTime(1f);
        idle.AddTransition(ret).OnTrigger("ReturnPowerup");
        ret.AddTransition(ftueHidden).AfterExitTime(1f);
        ftueHidden.AddTransition(ftueShow).OnTrigger("ShowText");
        ftueShow.AddTransition(ftueIdle).AfterExitTime(1f);
        // The hint can be hidden while it is still fading in as well as when it is fully shown.
        foreach (var from in new[] { ftueShow, ftueIdle }) from.AddTransition(ftueHide).OnTrigger("HideText");
        ftueHide.AddTransition(ftueHidden).AfterExitTime(1f);
        // Covers the states other than "Close" and "Off", so the tutorial can close the screen at
        // any stage; a new state has to be added here too.
        foreach (var from in new[] { start, open, idle, ret, ftueHidden, ftueShow, ftueIdle, ftueHide }) from.AddTransition(close).OnTrigger("Close");
        close.AddTransition(off).AfterExitTime(1f);
        return c;
    }
}
