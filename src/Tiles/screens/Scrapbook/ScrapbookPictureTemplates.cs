/*
 * Builds the scrapbook's cells in code: each template wraps a build method that creates a node
 * tree, adds the components, fills the view component's fields and attaches an Animator. The
 * picture cell is built without any tiles; it receives the Row and Segment templates as prefabs to
 * make them from. The animator graphs are made on first use and cached in static fields, so all
 * cells share them. Clips reach nodes by name path from the object that carries the Animator, so
 * the node names in the build methods and the path strings in the controller methods must change
 * together.
 */
using System.Numerics;
using Harborlin.TechArt;
using Platform;
using Platform.Animation;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The scrapbook's cell templates in the shared look: the polaroid picture cell, a row of tiles and a segment tile,
/// each with the animator graph its view talks to.
/// </summary>
public static class ScrapbookPictureTemplates
{
    /// <summary>The cell's size in reference pixels; the list's pictures stand one below the other.</summary>
    public static readonly Vector2 CellSize = new(1000f, 1080f);

    /// <summary>
    /// Centred in the 1000 by 1080 cell, the frame leaves 80 free at each side and 40 above and
    /// below. The sticker offsets are measured from its centre and rely on that margin.
    /// </summary>
    public static readonly Vector2 FrameSize = new(840f, 1000f);

    /// <summary>
    /// Side of the square photo; 740 in the 840 wide frame leaves 50 at the left and right. The
    /// photo, the glare mask and the corner node all use it with the same anchor and offset, which
    /// keeps them exactly on top of each other.
    /// </summary>
    public const float PhotoSize = 740f;

    public static readonly Template<DailyChallengeSegment> Segment = new("DailyChallengeSegment", BuildSegment);

    public static readonly Template<HorizontalLayoutGroup> Row = new("DailyChallengePictureRow", BuildRow);

    public static readonly Template<DailyChallengePicture> Picture = new("DailyChallengePicture", BuildPicture);

    /// <summary>
    /// These five graphs are each built when the first cell needs them and then handed to every
    /// later Animator. A change made to one after that reaches all the cells that use it, so
    /// per-cell differences belong in animator parameters.
    /// </summary>
    private static AnimatorController? segmentController;
    private static AnimatorController? pictureController;
    private static AnimatorController? tokenController;
    private static AnimatorController? hopController;
    private static AnimatorController? socketController;

    // ---- segment tile ---------------------------------------------------------------------------------------------

    private static GameObject BuildSegment(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("DailyChallengeSegment", parent);
        var rt = (RectTransform)root.Transform;
        // Only a starting size: inside a row the layout group controls both width and height. The
        // contents are therefore fitted by TileContentFit instead of being given fixed sizes here.
        rt.SizeDelta = new Vector2(240f, 240f);
        var segment = root.AddComponent<DailyChallengeSegment>();

        // The button's target is a clear image on the tile itself and not part of a look, so it
        // stays in place whichever look is switched on. The looks' faces, edges and symbols turn
        // their own raycast target off, leaving the hit to this one.
        var hit = Ui.Image("Hit", rt, Color.Clear);
        hit.Rect().Stretch();
        var button = root.AddComponent<Button>();
        button.TargetGraphic = hit;
        // The button has no visual reaction of its own; the tap is shown by the controller's
        // "Click" layer.
        button.Transition = Transition.None;
        segment.button = button;
        var scroll = root.AddComponent<EnableScrollRectOnButtons>();
        scroll.raycastArea = hit;

        // The five looks are siblings named "Locked", "Timer", "Unlockable", "Playable" and
        // "Completed". SegmentController switches them by exactly these names, so a look that is
        // renamed or added must also be changed in its list.
        var locked = Look(rt, "Locked", UiPalette.SurfaceSunken);
        var lockIcon = UiIcons.Create(locked, UiIcon.Lock, UiPalette.Locked, 60f);
        Fit(locked, (lockIcon.Rect(), 0.34f, 0f, 1f));

        var timer = Look(rt, "Timer", new Color(0.93f, 0.90f, 0.84f));
        var clock = Symbol(timer, "Clock", ScrapbookArt.Clock(), UiPalette.AccentDark);
        var timerText = UiKit.Text(timer, "TimerText", "", UiType.Caption.WithColor(UiPalette.Text) with { Bold = true });
        // The text is empty at build time and its label component is handed to the segment.
        // Auto-sizing between 18 and 44 lets texts of different length share the same box.
        timerText.AutoSize = true;
        timerText.FontSizeMin = 18f;
        timerText.FontSizeMax = 44f;
        segment.timerLocalize = timerText.GameObject.AddComponent<LocalizedLabel>();
        Fit(timer, (clock.Rect(), 0.3f, 0.12f, 1f), (timerText.Rect(), 0.18f, -0.24f, 4f));

        var unlockable = Look(rt, "Unlockable", UiPalette.Accent);
        // The three icons get identical fit values because they share one place, and the "AdIcon"
        // layer leaves one of them active at a time. Their names are joined to "Unlockable/" there
        // to form the clip paths.
        var ready = Symbol(unlockable, "IconReady", UiIcons.SpriteOf(UiIcon.Video), UiPalette.TextOnStrong);
        var loading = Symbol(unlockable, "IconLoading", ScrapbookArt.Spinner(), UiPalette.TextOnStrong);
        var offline = Symbol(unlockable, "IconNoNetwork", ScrapbookArt.NoNetwork(), UiPalette.TextOnStrong);
        var unlockText = UiKit.Text(unlockable, "UnlockText", "", UiType.Caption.WithColor(UiPalette.TextOnStrong) with { Bold = true });
        unlockText.AutoSize = true;
        unlockText.FontSizeMin = 16f;
        unlockText.FontSizeMax = 40f;
        segment.unlockableText = unlockText.GameObject.AddComponent<LocalizedLabel>();
        Fit(unlockable, (ready.Rect(), 0.3f, 0.12f, 1f), (loading.Rect(), 0.3f, 0.12f, 1f), (offline.Rect(), 0.3f, 0.12f, 1f), (unlockText.Rect(), 0.18f, -0.24f, 4f));

        var playable = Look(rt, "Playable", UiPalette.Positive);
        var disc = Ui.Image("Disc", playable, UiPalette.TextOnStrong, UiShapes.Circle(64));
        disc.RaycastTarget = false;
        var play = UiIcons.Create(disc.Transform, UiIcon.Play, UiPalette.Positive, 40f);
        // The icon is tied to the disc by anchors, so it follows when the fit resizes the disc;
        // zeroing the size delta and position makes the anchors alone decide its rectangle. It
        // spans 0.28 to 0.78 across and 0.25 to 0.75 up, half the disc each way with its centre
        // 0.03 right of the middle.
        play.Rect().Anchor(new Vector2(0.28f, 0.25f), new Vector2(0.78f, 0.75f));
        play.Rect().SizeDelta = Vector2.Zero;
        play.Rect().AnchoredPosition = Vector2.Zero;
        Fit(playable, (disc.Rect(), 0.42f, 0f, 1f));

        // A completed tile lets the picture show through: a thin white frame and a small tick.
        var completed = Ui.Node("Completed", rt);
        completed.Stretch(5f, 5f, 5f, 5f);
        // The "Completed", "Completing" and "Clearing" clips animate "alpha" on this node; the
        // group fades the frame and the tick together.
        completed.GameObject.AddComponent<CanvasGroup>();
        var outline = Ui.Image("Frame", completed, Color.White.WithAlpha(0.85f), UiShapes.Outline(UiShapes.RadiusSmall, 4));
        outline.Type = ImageType.Sliced;
        outline.RaycastTarget = false;
        outline.Rect().Stretch();
        var badge = Ui.Image("Tick", completed, UiPalette.Positive, UiShapes.Circle(32));
        badge.RaycastTarget = false;
        badge.Rect().Place(new Vector2(1f, 1f), new Vector2(-34f, -34f), new Vector2(48f, 48f));
        var tick = UiIcons.Create(badge.Transform, UiIcon.Check, UiPalette.TextOnStrong, 28f);
        tick.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = segmentController ??= SegmentController();
        segment.animator = animator;
        return root;
    }

    /// <summary>
    /// Makes the shared background of a look and returns the outer node, so contents added to it
    /// are switched on and off with it. The inset of 5 per side leaves a gap of 10 between two
    /// tiles that touch. The fill is a separate child named "Face", which lets the "Playable" clip
    /// pulse it without scaling the disc in front.
    /// </summary>
    private static RectTransform Look(RectTransform tile, string name, Color colour)
    {
        var look = Ui.Node(name, tile);
        look.Stretch(5f, 5f, 5f, 5f);
        var face = Ui.Image("Face", look, colour, UiShapes.Face(UiShapes.RadiusSmall));
        face.Type = ImageType.Sliced;
        face.RaycastTarget = false;
        face.Rect().Stretch();
        var edge = Ui.Image("Edge", look, Color.White.WithAlpha(0.55f), UiShapes.Outline(UiShapes.RadiusSmall, 3));
        edge.Type = ImageType.Sliced;
        edge.RaycastTarget = false;
        edge.Rect().Stretch();
        return look;
    }

    /// <summary>
    /// Gives the image no size or position; the caller has to pass its rectangle to Fit.
    /// </summary>
    private static Image Symbol(RectTransform parent, string name, Sprite sprite, Color colour)
    {
        var image = Ui.Image(name, parent, colour, sprite);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// Adds one TileContentFit to the look and copies the tuples into its list. Call it once per
    /// look with all the items, since each call adds another component.
    /// </summary>
    private static void Fit(RectTransform look, params (RectTransform Child, float Size, float Y, float Aspect)[] items) =>
        look.GameObject.AddComponent<TileContentFit>().Items.AddRange(items);

    /// <summary>
    /// The tile's graph. Layer 0 shows one look per state (a completed tile pops in, a clearing one fades out, each then
    /// rests in "Completed" or "Clear"); layer 1 picks the video icon by "UnlockableAdState"; layer 2 plays the tap.
    /// </summary>
    public static AnimatorController SegmentController()
    {
        // The three layers write different properties, so they can run at once without overwriting
        // each other: the looks with their fade and scale, the icons' active flags and spin, and
        // the scale of the tile's root.
        var c = new AnimatorController("DailyChallengeSegment");
        c.AddInt("State").AddTrigger("OnClick").AddFloat("UnlockableAdState");
        var layer = c.BaseLayer;
        string[] looks = ["Locked", "Timer", "Unlockable", "Playable", "Completed"];
        // Each clip writes the active flag of all five looks, so entering a state also switches
        // off whatever was shown before. With null no name matches and all five go off, which is
        // how "Clear" leaves only the picture visible.
        AnimationClip Show(string name, string? look, float length = 0.1f)
        {
            var clip = new AnimationClip(name) { Length = length };
            foreach (var l in looks) clip.Float(l, "active", AnimationCurve.Constant(0f, length, l == look ? 1f : 0f));
            return clip;
        }

        // The keys are the state names that Target returns, so each name it can give for 0 to 5
        // needs an entry or the lookup below throws. "Completed" writes alpha and scale 1 again
        // because it can be entered straight from "Clear", after "Clearing" has ended at alpha 0
        // and scale 1.12.
        var states = new Dictionary<string, AnimatorState>
        {
            [SegmentLook.Locked] = layer.AddState(SegmentLook.Locked, clip: Show("Locked", "Locked")),
            [SegmentLook.LockedWithTimer] = layer.AddState(SegmentLook.LockedWithTimer, clip: Show("LockedWithTimer", "Timer")),
            [SegmentLook.Unlockable] = layer.AddState(SegmentLook.Unlockable, clip: Show("Unlockable", "Unlockable")),
            [SegmentLook.Playable] = layer.AddState(SegmentLook.Playable, clip: Show("Playable", "Playable", 1.2f)
                .Vector3("Playable/Face", "localScale", Pulse(), Pulse(), AnimationCurve.Constant(0f, 1.2f, 1f))),
            [SegmentLook.Completing] = layer.AddState(SegmentLook.Completing, clip: Show("Completing", "Completed", 0.45f)
                .Float("Completed", "alpha", AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f))
                .Vector3("Completed", "localScale", Pop(), Pop(), AnimationCurve.Constant(0f, 0.45f, 1f))),
            [SegmentLook.Completed] = layer.AddState(SegmentLook.Completed, clip: Show("Completed", "Completed")
                .Float("Completed", "alpha", AnimationCurve.Constant(0f, 0.1f, 1f))
                .Vector3("Completed", "localScale", One(), One(), One())),
            [SegmentLook.Clearing] = layer.AddState(SegmentLook.Clearing, clip: Show("Clearing", "Completed", 0.4f)
                .Float("Completed", "alpha", AnimationCurve.EaseInOut(0f, 1f, 0.4f, 0f))
                .Vector3("Completed", "localScale", AnimationCurve.EaseInOut(0f, 1f, 0.4f, 1.12f), AnimationCurve.EaseInOut(0f, 1f, 0.4f, 1.12f), AnimationCurve.Constant(0f, 0.4f, 1f))),
            [SegmentLook.Clear] = layer.AddState(SegmentLook.Clear, clip: Show("Clear", null)),
        };
        // The pulse starts and ends at scale 1, so the 1.2 second loop has no visible seam.
        states[SegmentLook.Playable].Loop = true;
        layer.DefaultState = states[SegmentLook.Locked];
        // Adds a direct transition from each state for each value of "State" from 0 to 5, so the
        // tile can change look from anywhere, even in the middle of a pop or a fade. The pair is
        // skipped when Target gives null or the state itself: the condition stays true while the
        // value is held, so a transition to itself would keep restarting the clip.
        foreach (var (name, from) in states)
        {
            for (var v = 0; v <= 5; v++)
            {
                if (Target(name, v) is { } to && to != name) from.AddTransition(states[to]).When(ConditionMode.Equals, "State", v);
            }
        }
        // These two steps run on time and not on "State". With 4, "Playable" goes to "Completing",
        // plays its 0.45 seconds and moves on to "Completed", where 4 gives null and the tile
        // rests. With 5 it then goes through "Clearing" to "Clear" in the same way.
        states[SegmentLook.Completing].AddTransition(states[SegmentLook.Completed]).AfterExitTime();
        states[SegmentLook.Clearing].AddTransition(states[SegmentLook.Clear]).AfterExitTime();

        // The video icon of an unlockable tile.
        var icons = c.AddLayer("AdIcon");
        string[] iconNames = ["IconNoNetwork", "IconLoading", "IconReady"];
        // Same scheme as Show: each clip writes all three icons, so the one shown before is
        // switched off.
        AnimationClip Icon(string name, string? shown, float length = 0.1f)
        {
            var clip = new AnimationClip(name) { Length = length };
            foreach (var i in iconNames) clip.Float("Unlockable/" + i, "active", AnimationCurve.Constant(0f, length, i == shown ? 1f : 0f));
            return clip;
        }
        // The index in this array is the value of "UnlockableAdState" that selects the state: 0
        // "OldIcons", 1 "NoNetwork", 2 "AdLoading", 3 "AdReady". Reordering it changes what the
        // values mean. Both 0 and 3 show "IconReady".
        var iconStates = new[]
        {
            icons.AddState("OldIcons", clip: Icon("OldIcons", "IconReady")),
            icons.AddState("NoNetwork", clip: Icon("NoNetwork", "IconNoNetwork")),
            icons.AddState("AdLoading", clip: Icon("AdLoading", "IconLoading", 1f).Float("Unlockable/IconLoading", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, -360f))),
            icons.AddState("AdReady", clip: Icon("AdReady", "IconReady")),
        };
        // Index 2 is "AdLoading", whose icon turns from 0 to -360 degrees in one second at
        // constant speed, so the loop runs on without a jump.
        iconStates[2].Loop = true;
        icons.DefaultState = iconStates[0];
        for (var v = 0; v < iconStates.Length; v++) icons.AddAnyStateTransition(iconStates[v]).When(ConditionMode.Equals, "UnlockableAdState", v);

        var click = c.AddLayer("Click");
        var idle = click.AddState("Idle", length: 0.1f, loop: true);
        // The empty path is the tile's root, so the whole tile squashes to 0.9 and back whichever
        // look is on. "Idle" has no clip to restore the scale, so the squash has to end at 1. Only
        // "Idle" leaves on "OnClick", so a tap during the press does not restart it.
        var press = click.AddState("Click", clip: new AnimationClip("TileClick")
            .Vector3("", "localScale", Squash(), Squash(), AnimationCurve.Constant(0f, 0.22f, 1f)));
        click.DefaultState = idle;
        idle.AddTransition(press).OnTrigger("OnClick");
        press.AddTransition(idle).AfterExitTime();
        return c;

        // Picks the state to go to when "State" has the given value, or null to stay. For 4 and 5
        // the answer depends on where the tile is: 4 pops in through "Completing" from an open
        // look but goes directly to "Completed" from a cleared one, and 5 fades through "Clearing"
        // only if the tile was completed. Values 0 to 3 ignore the current state and may return
        // it, which the caller filters out.
        static string? Target(string from, int value)
        {
            bool completedNow = from is SegmentLook.Completing or SegmentLook.Completed;
            bool clearNow = from is SegmentLook.Clearing or SegmentLook.Clear;
            return value switch
            {
                4 => completedNow ? null : clearNow ? SegmentLook.Completed : SegmentLook.Completing,
                5 => clearNow ? null : completedNow ? SegmentLook.Clearing : SegmentLook.Clear,
                _ => SegmentLook.StateName((DailyChallengeSegmentState)value),
            };
        }

        // The last key of each curve equals the length of the clip that uses it: 1.2 for the
        // pulse, 0.45 for the pop, 0.22 for the squash and 0.1 for the constant. Change the two
        // together. The three moving curves end at 1, the tile's normal scale.
        static AnimationCurve Pulse() => AnimationCurve.Polyline((0f, 1f), (0.6f, 0.94f), (1.2f, 1f));
        static AnimationCurve Pop() => AnimationCurve.Polyline((0f, 1.35f), (0.25f, 0.94f), (0.45f, 1f));
        static AnimationCurve Squash() => AnimationCurve.Polyline((0f, 1f), (0.08f, 0.9f), (0.22f, 1f));
        static AnimationCurve One() => AnimationCurve.Constant(0f, 0.1f, 1f);
    }

    // ---- row ------------------------------------------------------------------------------------------------------

    private static GameObject BuildRow(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("Row", parent);
        var row = root.AddComponent<HorizontalLayoutGroup>();
        // The row decides the size of its tiles and stretches them over its full width and height.
        // Four tiles in a 740 wide row get 185 each, whatever size they were built with.
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        return root;
    }

    // ---- picture cell ---------------------------------------------------------------------------------------------

    private static GameObject BuildPicture(Transform? parent)
    {
        var root = GameObject.Create<RectTransform>("DailyChallengePicture", parent);
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = CellSize;
        var element = root.AddComponent<LayoutElement>();
        // The cell's height is both preferred and minimum, so a layout group around it has no room
        // to squeeze the cell below 1080.
        element.PreferredHeight = CellSize.Y;
        element.MinHeight = CellSize.Y;
        var picture = root.AddComponent<DailyChallengePicture>();

        // The current picture's shine: a warm glow behind the frame.
        var shine = Ui.Image("Shine", rt, UiPalette.RewardGold, ScrapbookArt.Glow());
        shine.Type = ImageType.Sliced;
        shine.RaycastTarget = false;
        // The glow breathes through its group's alpha, so its mesh is not built again each frame.
        shine.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // At 990 by 1150 the glow reaches 75 beyond the frame on each side. It fits the cell's
        // width of 1000 but extends 35 past its height at the top and bottom.
        shine.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, FrameSize + new Vector2(150f, 150f));

        // Everything except the shine hangs under this node, so the bump in the "Glare" clip,
        // which scales "Picture", moves paper, photo, stickers and backpack as one while the glow
        // stays still.
        var frame = Ui.Node("Picture", rt).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, FrameSize);
        picture.pictureTransform = frame;
        var shadow = Ui.Image("Shadow", frame, UiPalette.Shadow, UiShapes.Shadow(UiShapes.RadiusSmall));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Rect().Stretch(-UiShapes.ShadowBlur, -UiShapes.ShadowBlur - 14, -UiShapes.ShadowBlur, -UiShapes.ShadowBlur + 6);
        var paper = Ui.Image("Paper", frame, Color.White, ScrapbookArt.PolaroidPaper());
        paper.Type = ImageType.Sliced;
        paper.RaycastTarget = false;
        paper.Rect().Stretch();

        // The photo carries only the rows of tiles; the default look until the season's art arrives is a soft sky.
        var photo = Ui.Image("Photo", frame, Color.White, DefaultPhoto());
        photo.RaycastTarget = false;
        photo.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(PhotoSize, PhotoSize));
        // The layout group would treat any child of the photo as another row and resize it. That
        // is why the glare mask and the corners are siblings with the same rectangle and not
        // children of the photo.
        var rows = photo.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildForceExpandHeight = true;
        picture.layoutObject = photo.Rect();

        // The glare sweeps over the photo, inside it.
        var glareMask = Ui.Node("GlareMask", frame).Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(PhotoSize, PhotoSize));
        glareMask.GameObject.AddComponent<RectMask2D>();
        var band = Ui.Image("Band", glareMask, Color.White, ScrapbookArt.GlareBand());
        band.RaycastTarget = false;
        // The band must start fully outside the mask. Turned by 24 degrees, the 260 by 1400 band
        // reaches about 404 to each side of its centre, so at -900 its right end is near -496,
        // beyond the mask's left edge at -370. The clip ends at 900, the mirror image.
        band.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-900f, 0f), new Vector2(260f, 1400f));
        band.Transform.LocalEulerAngles = new Vector3(0f, 0f, -24f);
        band.GameObject.SetActive(false);

        // Washi-tape corners over the photo's corners: top-left, top-right, bottom-left, bottom-right.
        var cornerNode = Ui.Node("Corners", frame).Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(PhotoSize, PhotoSize));
        (Vector2 Anchor, float Angle)[] cornerPlaces = [(new(0f, 1f), 45f), (new(1f, 1f), -45f), (new(0f, 0f), -45f), (new(1f, 0f), 45f)];
        // Diagonally opposite corners share an angle, so each strip lies across its corner. The
        // order of the places is the order of the picture's corner list, with the bottom-right one
        // last. The width of 200 lies inside the range of 150 to 250 set below.
        foreach (var (anchor, angle) in cornerPlaces)
        {
            var tape = Ui.Image("Corner", cornerNode, Color.White, ScrapbookArt.Tape());
            tape.Type = ImageType.Sliced;
            tape.RaycastTarget = false;
            tape.Rect().Place(anchor, Vector2.Zero, new Vector2(200f, 58f));
            tape.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            picture.corners.Add(tape);
        }
        picture.cornerColors.AddRange(ScrapbookArt.CornerColors);
        picture.cornersWidthRange = new Vector2(150f, 250f);
        picture.bottomRightCornerFixedWidth = 170f;

        // Sticker sockets around the frame; two of them stay empty each time.
        Vector2[] sockets = [new(-380f, 420f), new(390f, 300f), new(-400f, -120f), new(-300f, -440f), new(60f, -450f)];
        // Offsets are from the frame's centre to the sticker's centre, and some stickers hang over
        // the edge on purpose of the layout: at x -400 a 140 wide sticker reaches -470, which is
        // 50 past the frame's edge at -420 but still inside the cell's -500.
        foreach (var at in sockets)
        {
            var socket = Ui.Image("Sticker", frame, Color.White, ScrapbookArt.Sticker(0));
            socket.RaycastTarget = false;
            socket.Rect().Place(new Vector2(0.5f, 0.5f), at, new Vector2(140f, 140f));
            picture.stickersSockets.Add(socket);
        }
        for (var i = 0; i < ScrapbookArt.StickerCount; i++) picture.stickersSprites.Add(ScrapbookArt.Sticker(i));

        // The backpack and its counter socket, at the frame's lower right.
        var backpack = Ui.Node("Backpack", frame).Place(new Vector2(1f, 0f), new Vector2(-120f, 118f), new Vector2(200f, 200f));
        picture.backpackReward = backpack;
        var bag = Ui.Image("Bag", backpack, Color.White, ScrapbookArt.Backpack());
        bag.RaycastTarget = false;
        bag.PreserveAspect = true;
        bag.Rect().Stretch();
        // This Animator sits on the backpack node, so an empty path in its clips means the node
        // with the counter inside it, while "Bag" means the image alone. Hiding by scale therefore
        // takes the counter along, and the hop leaves it in place.
        var hop = backpack.GameObject.AddComponent<Animator>();
        hop.Controller = hopController ??= BackpackHopController();
        var socketNode = Ui.Node("CounterSocket", backpack).Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(170f, 72f));
        // The socket's clips animate "alpha" on this node, and the group applies it to the face
        // and the number together.
        socketNode.GameObject.AddComponent<CanvasGroup>();
        var socketFace = Ui.Image("Face", socketNode, UiPalette.Text, UiShapes.Flat(UiShapes.RadiusMedium));
        socketFace.Type = ImageType.Sliced;
        socketFace.RaycastTarget = false;
        socketFace.Rect().Stretch();
        var counter = UiKit.Text(socketNode, "Counter", "", UiType.Caption.WithColor(UiPalette.TextOnStrong) with { Bold = true, Size = 44f });
        counter.Rect().Stretch(8f, 4f, 8f, 4f);
        counter.RichText = true;
        picture.counterObject = socketNode.GameObject;
        picture.nextRewardText = counter;
        var socketAnimator = socketNode.GameObject.AddComponent<Animator>();
        socketAnimator.Controller = socketController ??= SocketController();

        // Comes after the backpack and the socket because the effect keeps references to both of
        // their animators.
        picture.rewardEffect = RewardEffect(frame, picture, backpack, hop, socketAnimator);

        var animator = root.AddComponent<Animator>();
        animator.Controller = pictureController ??= PictureController();
        picture.animator = animator;
        picture.rowPrefab = Row;
        picture.segmentPrefab = Segment;
        return root;
    }

    /// <summary>
    /// Builds the flight of the token from the start point to the backpack. The path, its time
    /// component, the effect and the Animator all sit on one node, since the clip writes "pathTime"
    /// with an empty path and reaches the token as "Fx/Token".
    /// </summary>
    private static DailyChallengeRewardEffect RewardEffect(RectTransform frame, DailyChallengePicture picture, RectTransform backpack, Animator hop, Animator socket)
    {
        // The effect stands on the backpack: the path ends there, and the aim's direction is taken from it.
        var node = Ui.Node("RewardEffect", frame).Place(new Vector2(1f, 0f), new Vector2(-120f, 130f), new Vector2(10f, 10f));
        var effect = node.GameObject.AddComponent<DailyChallengeRewardEffect>();
        effect.pictureRoot = picture;
        effect.backpackHopAnimator = hop;
        effect.backpackSocketAnimator = socket;
        var fx = Ui.Node("Fx", node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        effect.effectObjects = fx.GameObject;

        var start = Ui.Node("StartPoint", node).Place(new Vector2(0.5f, 0.5f), new Vector2(-400f, 400f), new Vector2(10f, 10f));
        effect.startPoint = start.GameObject.AddComponent<UIFollowPathControlPoint>();
        var end = Ui.Node("EndPoint", node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var endPoint = end.GameObject.AddComponent<UIFollowPathControlPoint>();
        endPoint.SetInHandle(new Vector3(0f, 160f, 0f));

        var token = Ui.Node("Token", fx).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var trail = Sparks(token, "Trail", UiPalette.RewardGold, burst: 0, rate: 90f, world: true);
        effect.trailParticles = trail;
        var coin = Ui.Image("Coin", token, Color.White, ScrapbookArt.Token());
        coin.RaycastTarget = false;
        coin.Rect().Stretch();
        // The token stays off until the flight clip switches it on. The trail is its child,
        // created before the coin so that it is drawn behind it.
        token.GameObject.SetActive(false);

        // The start burst hangs on the start point and goes wherever that point is placed. The end
        // burst hangs on "Fx", whose centre coincides with the end point, so it appears at the
        // backpack and does not move with the token.
        var startBurstNode = Ui.Node("StartBurst", start).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        effect.startPointBurst = Sparks(startBurstNode, "Sparks", Color.White, burst: 26, rate: 0f, world: false);
        var endBurstNode = Ui.Node("EndBurst", fx).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        effect.endPointBurst = Sparks(endBurstNode, "Sparks", UiPalette.RewardGold, burst: 34, rate: 0f, world: false);

        var path = node.GameObject.AddComponent<UIFollowPath>();
        path.Target = token;
        // The order sets the direction: the clip drives the time from 0 at the start point to 1 at
        // the end point.
        path.ControlPoints = [effect.startPoint, endPoint];
        effect.path = path;
        node.GameObject.AddComponent<FollowPathTime>().path = path;
        var animator = node.GameObject.AddComponent<Animator>();
        animator.Controller = tokenController ??= TokenController();
        effect.animator = animator;
        return effect;
    }

    /// <summary>
    /// Makes one of two kinds of emitter, neither of which plays until told to. With a burst of 0
    /// it loops and emits at the given rate; with a burst above 0 it runs once for 0.5 seconds and
    /// throws all its particles at time 0. World space leaves the trail behind the moving token,
    /// while local space ties a burst to its node.
    /// </summary>
    private static ParticleSystem Sparks(RectTransform parent, string name, Color colour, int burst, float rate, bool world)
    {
        var node = Ui.Node(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var ps = node.GameObject.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = burst == 0;
        ps.Main.Duration = burst == 0 ? 1f : 0.5f;
        ps.Main.StartLifetime = world ? new MinMax(0.45f, 0.8f) : new MinMax(0.45f, 0.8f);
        ps.Main.StartSpeed = world ? new MinMax(10f, 60f) : new MinMax(180f, 420f);
        ps.Main.StartSize = world ? new MinMax(30f, 56f) : new MinMax(22f, 44f);
        ps.Main.StartColor = colour;
        ps.Main.StartColorMax = Color.White;
        ps.Main.Damping = world ? 0f : 2.5f;
        // The caps are above what the callers need. The trail emits 90 a second for at most 0.8
        // seconds, so about 72 live at once, and the bursts are 26 and 34.
        ps.Main.MaxParticles = world ? 90 : 48;
        ps.Main.SimulationSpace = world ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        // The sparks keep moving when the game's time scale is lowered or set to zero.
        ps.Main.UseUnscaledTime = true;
        ps.Shape.Shape = ParticleShape.Circle;
        ps.Shape.Radius = world ? 18f : 24f;
        ps.Emission.RateOverTime = rate;
        if (burst > 0) ps.Emission.AddBurst(new ParticleBurst(0f, burst));
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = Gradient.Of(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        var graphic = node.GameObject.AddComponent<UIParticleGraphic>();
        graphic.Texture = ScrapbookArt.Spark().Texture;
        graphic.RaycastTarget = false;
        return ps;
    }

    /// <summary>
    /// Painted once on first request and then shared by all photos.
    /// </summary>
    private static Sprite? defaultPhoto;

    /// <summary>What the photo shows before the season's art is there: a soft sky over a meadow.</summary>
    public static Sprite DefaultPhoto() => defaultPhoto ??= PaintDefaultPhoto();

    private static Sprite PaintDefaultPhoto()
    {
        // The sky fills 0 to 80 and the meadow the remaining 48, which add up to the texture's
        // 128, so no strip is left unpainted. Changing the size means changing both heights.
        const int size = 128;
        var t = TexturePainter.Create(size, size, "scrapbook-photo-default")
            .LinearGradient(new Rect(0, 0, size, 80), new Color(0.62f, 0.82f, 0.95f), new Color(0.88f, 0.95f, 0.99f), 90f)
            .FillRect(new Rect(0, 80, size, 48), new Color(0.55f, 0.78f, 0.45f))
            .Done();
        return new Sprite(t, name: t.Name);
    }

    /// <summary>
    /// The picture's graph: layer 0 rests in "Empty"; layer 1 plays the glare on "ScrapbookCompleted" and rests in
    /// "Empty"; layer 2 glows while "Shinning".
    /// </summary>
    public static AnimatorController PictureController()
    {
        var c = new AnimatorController("DailyChallengePicture");
        c.AddTrigger("ScrapbookCompleted").AddBool("Shinning").AddInt("RandomShineLoop");
        var baseLayer = c.BaseLayer;
        baseLayer.DefaultState = baseLayer.AddState("Empty", length: 1f, loop: true);

        var glare = c.AddLayer("Glare");
        // The sweep clip holds the band active up to its last frame, so the resting clip has to
        // write it off again.
        var rest = glare.AddState("Empty", clip: new AnimationClip("GlareRest") { Length = 0.1f }
            .Float("Picture/GlareMask/Band", "active", AnimationCurve.Constant(0f, 0.1f, 0f)));
        rest.Loop = true;
        // The band moves between 0.1 and 1.0 seconds, inside the 1.1 seconds in which it is
        // active, so it is switched on and off while it stands outside the mask. The frame's bump
        // to 1.04 is over by 0.6.
        var sweep = glare.AddState("Glare", clip: new AnimationClip("Glare")
            .Float("Picture/GlareMask/Band", "active", AnimationCurve.Constant(0f, 1.1f, 1f))
            .Float("Picture/GlareMask/Band", "anchoredPosition.x", AnimationCurve.EaseInOut(0.1f, -900f, 1.0f, 900f))
            .Vector3("Picture", "localScale", Bump(), Bump(), AnimationCurve.Constant(0f, 1.1f, 1f)));
        glare.DefaultState = rest;
        rest.AddTransition(sweep).OnTrigger("ScrapbookCompleted");
        sweep.AddTransition(rest).AfterExitTime();

        var shine = c.AddLayer("Shine");
        var off = shine.AddState("Off", clip: new AnimationClip("ShineOff") { Length = 0.1f }.Float("Shine", "alpha", AnimationCurve.Constant(0f, 0.1f, 0f)));
        off.Loop = true;
        // The alpha goes from 0.25 to 0.85 and back within 1.6 seconds, and equal ends make the
        // loop seamless. It runs for as long as "Shinning" stays true.
        var on = shine.AddState("On", clip: new AnimationClip("ShineOn") { Length = 1.6f }
            .Float("Shine", "alpha", AnimationCurve.Polyline((0f, 0.25f), (0.8f, 0.85f), (1.6f, 0.25f))));
        on.Loop = true;
        shine.DefaultState = off;
        off.AddTransition(on).WhenBool("Shinning", true);
        on.AddTransition(off).WhenBool("Shinning", false);
        return c;

        static AnimationCurve Bump() => AnimationCurve.Polyline((0f, 1f), (0.25f, 1.04f), (0.6f, 1f), (1.1f, 1f));
    }

    /// <summary>The token's graph: "StartEffect" plays the flight and the clip's key frames, then it rests in "Empty".</summary>
    public static AnimatorController TokenController()
    {
        // The time at which the token arrives. The clip lasts 0.15 longer, 1.25 seconds, so that
        // the token can shrink to nothing. The keys in Grow are plain numbers laid out for this
        // value and do not follow if it is changed.
        const float flight = 1.1f;
        var c = new AnimatorController("DailyChallengeRewardToken");
        c.AddTrigger("StartEffect");
        var layer = c.BaseLayer;
        var empty = layer.AddState("Empty", length: 0.1f, loop: true);
        // The finish burst and the backpack's hop fire at 1.05, just before the path ends at 1.1,
        // where the trail stops emitting. The scale reaches 0 at 1.15, so the token is already
        // invisible when the clip ends, and "Empty" has no clip that would hide it.
        var fly = layer.AddState("Fly", clip: new AnimationClip("RewardFlight") { Length = flight + 0.15f }
            .Float("Fx/Token", "active", AnimationCurve.Constant(0f, flight + 0.15f, 1f))
            .Float("", "pathTime", AnimationCurve.EaseInOut(0f, 0f, flight, 1f))
            .Vector3("Fx/Token", "localScale", Grow(), Grow(), AnimationCurve.Constant(0f, flight + 0.15f, 1f))
            .AddEvent(0f, "PlayStartBurst")
            .AddEvent(flight - 0.05f, "PlayFinishBurst")
            .AddEvent(flight - 0.05f, "PlayBackpackHop")
            .AddEvent(flight, "StopTrailParticles"));
        layer.DefaultState = empty;
        empty.AddTransition(fly).OnTrigger("StartEffect");
        fly.AddTransition(empty).AfterExitTime();
        return c;

        // The token swells as it leaves, and shrinks away into the backpack (its trail plays out behind it).
        static AnimationCurve Grow() => AnimationCurve.Polyline((0f, 0.6f), (0.3f, 1.25f), (0.9f, 1f), (1.08f, 0.5f), (1.15f, 0f), (1.25f, 0f));
    }

    /// <summary>The backpack's graph: layer 0 shows or hides it by "IsVisible"; layer 1 hops on "DoHop".</summary>
    public static AnimatorController BackpackHopController()
    {
        var c = new AnimatorController("DailyChallengeBackpack");
        // The parameter starts true to match the default state "Visible"; with false a new
        // backpack would begin by hiding itself.
        c.AddBool("IsVisible", true).AddTrigger("DoHop");
        var layer = c.BaseLayer;
        var shown = layer.AddState("Visible", clip: Scale("BagShown", 0.1f, AnimationCurve.Constant(0f, 0.1f, 1f)));
        shown.Loop = true;
        var hiding = layer.AddState("Hiding", clip: Scale("BagHiding", 0.25f, AnimationCurve.EaseInOut(0f, 1f, 0.25f, 0f)));
        var hidden = layer.AddState("Hidden", clip: Scale("BagHidden", 0.1f, AnimationCurve.Constant(0f, 0.1f, 0f)));
        hidden.Loop = true;
        var showing = layer.AddState("Showing", clip: Scale("BagShowing", 0.35f, AnimationCurve.Polyline((0f, 0f), (0.22f, 1.15f), (0.35f, 1f))));
        layer.DefaultState = shown;
        shown.AddTransition(hiding).WhenBool("IsVisible", false);
        hiding.AddTransition(hidden).AfterExitTime();
        hidden.AddTransition(showing).WhenBool("IsVisible", true);
        showing.AddTransition(shown).AfterExitTime();
        // These two let a change of "IsVisible" turn a running hide or show around at once.
        // Without them it would wait until the clip had finished.
        hiding.AddTransition(showing).WhenBool("IsVisible", true);
        showing.AddTransition(hiding).WhenBool("IsVisible", false);

        var hops = c.AddLayer("Hop");
        var idle = hops.AddState("Idle", length: 0.1f, loop: true);
        // Moves only the bag's position, while layer 0 scales the backpack node, so a hop can
        // overlap with showing or hiding. The bag rises 36, lands at 0.3, bounces 8 and ends at 0,
        // which is its built position.
        var hop = hops.AddState("Hop", clip: new AnimationClip("BagHop")
            .Float("Bag", "anchoredPosition.y", AnimationCurve.Polyline((0f, 0f), (0.14f, 36f), (0.3f, 0f), (0.38f, 8f), (0.46f, 0f))));
        hops.DefaultState = idle;
        idle.AddTransition(hop).OnTrigger("DoHop");
        hop.AddTransition(idle).AfterExitTime();
        return c;

        // Scales the node that carries the Animator, using the same curve for x and y and keeping
        // z at 1. The curve has to span the given length.
        static AnimationClip Scale(string name, float length, AnimationCurve curve) => new AnimationClip(name) { Length = length }
            .Vector3("", "localScale", curve, curve, AnimationCurve.Constant(0f, length, 1f));
    }

    /// <summary>The counter socket's graph: layer 0 rests in "Idle Visible" or, after "IsVisible" goes off, "Idle Hidden"; layer 1 hops on "DoHop" and rests in "Idle".</summary>
    public static AnimatorController SocketController()
    {
        var c = new AnimatorController("DailyChallengeCounterSocket");
        c.AddBool("IsVisible", true).AddTrigger("DoHop");
        var layer = c.BaseLayer;
        var visible = layer.AddState("Idle Visible", clip: new AnimationClip("SocketVisible") { Length = 0.1f }.Float("", "alpha", AnimationCurve.Constant(0f, 0.1f, 1f)));
        visible.Loop = true;
        // The counter swells to 1.25 in the first 0.15 seconds at full opacity, then shrinks to
        // 0.2 while it fades out. The only way out is the end of the clip, so turning "IsVisible"
        // on again meanwhile takes effect from "Idle Hidden".
        var farewell = layer.AddState("Farewell", clip: new AnimationClip("SocketFarewell")
            .Float("", "alpha", AnimationCurve.EaseInOut(0.15f, 1f, 0.5f, 0f))
            .Vector3("", "localScale", AnimationCurve.Polyline((0f, 1f), (0.15f, 1.25f), (0.5f, 0.2f)), AnimationCurve.Polyline((0f, 1f), (0.15f, 1.25f), (0.5f, 0.2f)), AnimationCurve.Constant(0f, 0.5f, 1f)));
        var hidden = layer.AddState("Idle Hidden", clip: new AnimationClip("SocketHidden") { Length = 0.1f }.Float("", "alpha", AnimationCurve.Constant(0f, 0.1f, 0f)));
        hidden.Loop = true;
        layer.DefaultState = visible;
        visible.AddTransition(farewell).WhenBool("IsVisible", false);
        farewell.AddTransition(hidden).AfterExitTime();
        // The way back is direct, with no clip in between, unlike the backpack's "Showing".
        hidden.AddTransition(visible).WhenBool("IsVisible", true);

        var hops = c.AddLayer("Hop");
        var idle = hops.AddState("Idle", length: 0.1f, loop: true);
        // Scales the number alone, not the socket node that "Farewell" scales, so the two layers
        // do not write the same property.
        var hop = hops.AddState("Hop", clip: new AnimationClip("SocketHop")
            .Vector3("Counter", "localScale", Hop(), Hop(), AnimationCurve.Constant(0f, 0.4f, 1f)));
        hops.DefaultState = idle;
        idle.AddTransition(hop).OnTrigger("DoHop");
        hop.AddTransition(idle).AfterExitTime();
        return c;

        static AnimationCurve Hop() => AnimationCurve.Polyline((0f, 1f), (0.12f, 1.45f), (0.28f, 0.92f), (0.4f, 1f));
    }
}
