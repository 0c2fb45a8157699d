/*
 * Draws one polaroid frame in a category's rows and builds the template it is made from.
 * ModelUpdated is the single drawing path: a new model, Refresh and OnEnable all end there, and it
 * decides between picture, empty frame, pip and the unlocking animation. Build wires the public
 * fields that ModelUpdated relies on and routes the button to Click, which hands the sprite to
 * listeners of Clicked. UnlockedState tells whether the picture is fully shown, so it turns true
 * only when the fade ends.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A polaroid frame of a category: the white frame with the chapter's picture and a red pip while unseen, or an empty
/// frame. A newly collected polaroid plays "Unlocking": the picture develops in the frame.
/// </summary>
public sealed class ElementPhotoContainer : ListViewCell<ElementPhotoContainerModel>
{
    public const float FrameWidth = 290f, FrameHeight = 350f;

    public Image? picture;
    public GameObject? emptyFrame;
    public JournalButtonRedPipHandler? redPip;

    public event Action<Sprite>? Clicked;

    public bool UnlockedState { get; private set; }

    /// <summary>
    /// Counts the starts of the animation, not its completions.
    /// </summary>
    public int UnlockingPlays { get; private set; }

    /// <summary>
    /// An empty frame has no sprite, so pressing it raises nothing.
    /// </summary>
    public void Click()
    {
        if (Model?.Polaroid is { } sprite) Clicked?.Invoke(sprite);
    }

    /// <summary>Redraws from the current model (also when the frame becomes active again).</summary>
    public void Refresh() => ModelUpdated();

    /// <summary>
    /// The cell can be enabled before it has been given a model, in which case there is nothing to
    /// draw yet.
    /// </summary>
    protected override void OnEnable()
    {
        if (Model is not null) ModelUpdated();
    }

    protected override void ModelUpdated()
    {
        if (Model is not { } model) return;
        var present = model.Polaroid is not null;
        if (picture is not null)
        {
            picture.Sprite = model.Polaroid;
            picture.GameObject.SetActive(present);
        }
        emptyFrame?.SetActive(!present);
        // The animation needs all three conditions. It starts again on every redraw while both
        // flags stay set on the model, so the owner has to clear ShowUnlockingAnimation before
        // refreshing a frame that has already played.
        if (model.Unseen && model.ShowUnlockingAnimation && present)
        {
            UnlockedState = false;
            PlayUnlocking();
        }
        else
        {
            UnlockedState = present;
        }
        // An empty frame never carries a pip, even when its model says unseen.
        if (present) redPip?.SetRedPip(model.Unseen);
        else redPip?.SetRedPip(false);
    }

    private void PlayUnlocking()
    {
        UnlockingPlays++;
        if (picture is null) return;
        picture.Color = Color.White.WithAlpha(0f);
        // The fade waits 0.4 s and runs 0.9 s, so UnlockedState turns true about 1.3 s after the
        // start.
        picture.TweenFade(1f, 0.9f).SetDelay(0.4f).SetEase(Ease.OutQuad).SetUpdate(true).OnComplete(() => UnlockedState = true);
        // The whole cell shrinks at once and springs back after its delay; the tilt sits on a
        // child node, so the two don't disturb each other.
        Transform.LocalScale = new Vector3(0.6f);
        Transform.TweenScale(1f, UiMotion.PopIn * 1.6f).SetDelay(0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>A frame tilted by <paramref name="tiltDegrees"/> (the three cell looks of a row differ by their tilt).</summary>
    public static Template<ElementPhotoContainer> TemplateTilted(string name, float tiltDegrees) => new(name, parent => Build(parent, tiltDegrees));

    private static GameObject Build(Transform? parent, float tiltDegrees)
    {
        var root = Ui.Node("ElementPhotoContainer", parent!);
        root.SizeDelta = new Vector2(FrameWidth, FrameHeight);
        var layout = root.GameObject.AddComponent<LayoutElement>();
        layout.PreferredWidth = FrameWidth;
        layout.PreferredHeight = FrameHeight;
        var cell = root.GameObject.AddComponent<ElementPhotoContainer>();
        var holder = Ui.Node("Tilt", root);
        holder.Stretch();
        // The rotation takes radians: 4 degrees become about 0.07. Only the holder turns, so the
        // root keeps an upright rectangle for the row's layout.
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
        var shadow = Ui.Image("Shadow", holder, UiPalette.Shadow.WithAlpha(0.25f), UiShapes.Flat(UiShapes.RadiusSmall));
        shadow.Type = ImageType.Sliced;
        shadow.RaycastTarget = false;
        shadow.Rect().Stretch(6, -14, -6, 6);
        var frame = Ui.Image("Frame", holder, UiPalette.SurfaceRaised, UiShapes.Flat(UiShapes.RadiusSmall));
        frame.Type = ImageType.Sliced;
        frame.Rect().Stretch();
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(cell.Click);
        root.GameObject.AddComponent<UiPressClip>();
        var well = Ui.Image("Well", frame.Transform, UiPalette.SurfaceSunken);
        well.RaycastTarget = false;
        // Insets of 18 and 70 leave a picture area of 254 by 262 in the 290 by 350 frame, with the
        // broad edge of a polaroid.
        well.Rect().Stretch(18, 70, 18, 18);
        cell.picture = Ui.Image("Picture", well.Transform, Color.White);
        cell.picture.GameObject.AddComponent<PaintedAtShownSize>();
        cell.picture.PreserveAspect = false;
        cell.picture.RaycastTarget = false;
        cell.picture.Rect().Stretch();
        var empty = Ui.Node("Empty", well.Transform);
        empty.Stretch();
        var question = UiKit.Text(empty, "Mark", "?", UiType.Title.WithColor(UiPalette.Locked));
        question.Rect().Stretch();
        cell.emptyFrame = empty.GameObject;
        cell.redPip = JournalButtonRedPipHandler.Create(root, 56f, new Vector2(-6, -6));
        return root.GameObject;
    }
}
