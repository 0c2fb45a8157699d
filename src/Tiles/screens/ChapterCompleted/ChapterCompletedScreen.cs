/*
 * Shows the finished chapter's photo as one timed sequence. Build creates the node tree and hands
 * its parts to the screen's fields; OnScreenLoading then fills picture and caption from the
 * intent. StartOpenAnimation sets the starting poses and pops the polaroid in, while Play, started
 * by OnScreenLoaded, runs the stamp, the hold, the flight and the closing. Play keeps its own time
 * instead of awaiting the opening task, so both rely on PopSeconds. The flight's goal is the
 * returnPathFinish node, placed either by SetJournalButtonPosition or from the intent's world
 * position.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The chapter photo: over a dimmer a polaroid of the chapter's picture pops in, the "Completed" stamp slams onto
/// it, it holds for <see cref="PauseStampAnimationDurationSeconds"/>, then it flies to its place and the screen closes.
/// </summary>
public sealed class ChapterCompletedScreen : UIScreen<ChapterCompletedIntent>
{
    public const float PauseStampAnimationDurationSeconds = 2f;
    /// <summary>
    /// With the hold, Play's waits add up to 0.45 + 0.3 + 2 = 2.75 seconds before the flight and
    /// 3.45 before Close.
    /// </summary>
    public const float PopSeconds = 0.45f, StampSeconds = 0.3f, FlySeconds = 0.7f;

    public static readonly Template<ChapterCompletedScreen> Template = new("ChapterCompletedScreen", Build);

    private Image dimmer = null!;
    private RectTransform polaroid = null!;
    private RectTransform returnPathFinish = null!;
    private Image photo = null!;
    private Label caption = null!;
    private RectTransform stamp = null!;
    private Camera? sceneContextCamera;
    /// <summary>
    /// Set once a canvas position has been given; Play then leaves returnPathFinish where it is.
    /// </summary>
    private bool skipConversion;

    /// <summary>The stamp is on and the animation stands still for the given seconds.</summary>
    public event Action<float>? PolaroidStampShowed;

    [Inject]
    public void Inject(Camera camera) => sceneContextCamera = camera;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("ChapterCompletedScreen", parent);
        var screen = root.AddComponent<ChapterCompletedScreen>();
        screen.Transparent = true;
        // The back key does not cut the sequence short; Play closes the screen at its end.
        screen.AndroidBackClosesScreen = false;
        screen.dimmer = Ui.Image("Dimmer", root.Transform, UiPalette.Dimmer);
        screen.dimmer.Rect().Stretch();
        screen.dimmer.GameObject.AddComponent<ScreenFill>();
        // Anchored at the root's centre like the polaroid, so the anchored position of one can be
        // used directly as the tween goal of the other.
        screen.returnPathFinish = Ui.Node("ReturnPathFinish", root.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var holder = Ui.Node("Polaroid", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(720, 900));
        screen.polaroid = holder;
        var frame = UiKit.Panel(holder, "Frame", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        screen.photo = Ui.Image("Photo", frame.Transform, Color.White);
        screen.photo.GameObject.AddComponent<PaintedAtShownSize>();
        screen.photo.Rect().Stretch(40, 200, 40, 40);
        screen.photo.PreserveAspect = false;
        screen.caption = UiKit.Text(frame.Transform, "Caption", "", UiType.Heading).OneLine(UiType.Body.Size * 0.8f);
        screen.caption.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(640, 110));
        // A child of the polaroid, so it tilts, flies and shrinks with it without tweens of its
        // own.
        var stampRoot = Ui.Node("Stamp", holder).Place(new Vector2(1f, 0f), new Vector2(-120, 220), new Vector2(340, 340));
        screen.stamp = stampRoot;
        var ring = Ui.Image("Ring", stampRoot, UiPalette.Danger, UiShapes.Circle(64));
        ring.Rect().Stretch();
        // The three circles are drawn over each other: 340 units across, then 304, then 280, which
        // leaves a red rim of 18 and a light band of 12 around the red face.
        var inner = Ui.Image("Inner", stampRoot, UiPalette.SurfaceRaised, UiShapes.Circle(64));
        inner.Rect().Stretch(18, 18, 18, 18);
        var face = Ui.Image("Face", stampRoot, UiPalette.Danger, UiShapes.Circle(64));
        face.Rect().Stretch(30, 30, 30, 30);
        var word = UiKit.Text(stampRoot, "Word", "Chapter\ncomplete!", UiType.Body.WithColor(UiPalette.TextOnStrong) with { Size = 50f, Bold = true })
            .Localize("chapter_complete/stamp", "Chapter\ncomplete!");
        word.Rect().Stretch(40, 40, 40, 40);
        word.AutoSize = true;
        word.FontSizeMin = 30f;
        word.FontSizeMax = 50f;
        foreach (var g in stampRoot.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        return root;
    }

    public override Task StartOpenAnimation()
    {
        polaroid.LocalScale = new Vector3(0.4f);
        // Starts about 20 degrees to one side and swings past upright to rest about 3 degrees to
        // the other (-0.35 to 0.06 radians).
        polaroid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
        // Zero scale keeps the stamp out of sight until Play enlarges it.
        stamp.LocalScale = Vector3.Zero;
        dimmer.Color = UiPalette.Dimmer.WithAlpha(0f);
        _ = dimmer.TweenFade(UiPalette.Dimmer.A, UiMotion.Fade).SetUpdate(true);
        _ = polaroid.TweenLocalRotate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.06f), PopSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        return polaroid.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack).SetUpdate(true).AsTask();
    }

    /// <summary>
    /// Only the dimmer fades: by the time Play closes the screen, the polaroid has already shrunk
    /// to 0.12 at its goal.
    /// </summary>
    public override Task StartCloseAnimation() => dimmer.TweenFade(0f, UiMotion.Fade).SetUpdate(true).AsTask();

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        photo.Sprite = Intent?.PhotoSprite;
        // The chapter set names its chapters in English; a translated title is looked up by that name.
        var name = Intent?.ChapterName ?? "";
        // A chapter named "Forest" gives the key "chapter_name/Forest", with "Forest" itself
        // passed along as the text.
        caption.Localize(name.Length == 0 ? "" : "chapter_name/" + name, name);
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        Play().Forget("the chapter photo");
    }

    /// <summary>The flight ends at this canvas position instead of the node's.</summary>
    public void SetJournalButtonPosition(Vector2 position)
    {
        // Measured from the root's centre. Call it before the hold ends, because Play reads the
        // flag and the position once, just before the flight.
        returnPathFinish.AnchoredPosition = position;
        skipConversion = true;
    }

    private async Task Play()
    {
        var token = DestroyToken;
        try
        {
            // Lets the pop run its length, so that the stamp lands on a polaroid of full size.
            await Wait.RealSeconds(PopSeconds, token);
            stamp.LocalScale = new Vector3(2.2f);
            await stamp.TweenScale(1f, StampSeconds).SetEase(Ease.OutBack).SetUpdate(true);
            PolaroidStampShowed?.Invoke(PauseStampAnimationDurationSeconds);
            await Wait.RealSeconds(PauseStampAnimationDurationSeconds, token);
            if (!skipConversion) PlaceReturnPathFinish();
            _ = polaroid.TweenAnchorPos(returnPathFinish.AnchoredPosition, FlySeconds).SetEase(Ease.InOutQuad).SetUpdate(true);
            _ = polaroid.TweenLocalRotate(Quaternion.Identity, FlySeconds).SetUpdate(true);
            // Awaiting the scale alone is enough, as the move and the rotation started above last
            // equally long.
            await polaroid.TweenScale(0.12f, FlySeconds).SetEase(Ease.InQuad).SetUpdate(true);
        }
        catch (OperationCanceledException)
        {
            // The screen was destroyed during a wait, so there is nothing left to close.
            return;
        }
        // The awaited tweens are not given the token, so the screen may have gone during the
        // flight without an exception.
        if (Exists) Close();
    }

    /// <summary>The node's photo spot, from the world through the map camera onto this screen's canvas.</summary>
    private void PlaceReturnPathFinish()
    {
        // Without a camera or a RectTransform parent the goal keeps its position, which is the
        // centre as built, and the photo shrinks there.
        if (sceneContextCamera is null || returnPathFinish.Parent is not RectTransform parent) return;
        var screenPoint = sceneContextCamera.WorldToScreenPoint(Intent?.PhotoPosition ?? Vector3.Zero);
        var local = parent.WorldToLocal2D(new Vector2(screenPoint.X, screenPoint.Y));
        // The spot is anchored at the parent's centre: local coordinates are relative to the parent's pivot.
        returnPathFinish.AnchoredPosition = local - (new Vector2(0.5f, 0.5f) - parent.Pivot) * parent.Rect.Size;
    }
}
