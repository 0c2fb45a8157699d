using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The home screen's journal button: a painted polaroid in the home bar beside the gear, shown once the journal is unlocked
/// (a chapter completed and the journal on), with a red pip while the journal holds something not yet looked at.
/// During a chapter's photo the photo flies to it; the first time, the button appears in the middle of that flight.
/// </summary>
public static class HomeJournalButton
{
    public const float Size = HomeNavigationBar.JournalButtonSize;

    public static Button Create(Transform parent, out JournalButtonRedPipHandler pip)
    {
        var root = Ui.Node("JournalButton", parent);
        HomeNavigationBar.PlaceJournalButton(root);
        var face = Ui.Image("Face", root, UiPalette.Accent, UiShapes.Circle(64));
        face.Rect().Stretch();
        var lip = Ui.Image("Lip", face.Transform, UiPalette.AccentDark, UiShapes.Circle(64));
        lip.Rect().Stretch(0, -8, 0, 0);
        lip.Transform.SetSiblingIndex(0);
        lip.RaycastTarget = false;
        // A tilted polaroid: the white frame with a broad bottom edge and a little landscape in it.
        var photo = Ui.Node("Polaroid", face.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(96, 112));
        photo.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.16f);
        var frame = Ui.Image("Frame", photo, UiPalette.SurfaceRaised, UiShapes.Flat(UiShapes.RadiusSmall));
        frame.Type = ImageType.Sliced;
        frame.Rect().Stretch();
        frame.RaycastTarget = false;
        var sky = Ui.Image("Sky", photo, UiPalette.ChapterThemes[1].Secondary);
        sky.Rect().Stretch(10, 30, 10, 10);
        sky.RaycastTarget = false;
        var hill = Ui.Image("Hill", sky.Transform, UiPalette.Positive, UiShapes.Circle(48));
        hill.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-10, 0), new Vector2(90, 46));
        hill.RaycastTarget = false;
        var sun = Ui.Image("Sun", sky.Transform, UiPalette.RewardGold, UiShapes.Circle(24));
        sun.Rect().Place(new Vector2(1f, 1f), new Vector2(-18, -16), new Vector2(22, 22));
        sun.RaycastTarget = false;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        root.GameObject.AddComponent<UiPressClip>();
        pip = JournalButtonRedPipHandler.Create(root, 60f, new Vector2(-10, -10));
        root.GameObject.SetActive(false);
        return button;
    }
}
