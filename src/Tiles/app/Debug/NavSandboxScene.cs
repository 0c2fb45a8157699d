#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A debug-only scene that shows the screen framework in the shared look: a home screen that pushes a full screen
/// (which hides the screens it covers until it is popped), a pop-up over it, Yes/No questions in the game's style
/// and as the system dialog (the answer shows on the home screen), a list filled with cells and a tab bar. Escape
/// closes the top screen; during an animated pop a dim blocker swallows taps. Started with "--scene NavSandboxScene".
/// </summary>
internal static class NavSandboxScene
{
    public const string Name = "NavSandboxScene";

    /// <summary>The sorting order of the blocker's canvas: above every screen.</summary>
    public const int BlockerSortingOrder = 5000;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    private static void Build(LoadedScene scene)
    {
        var canvas = Ui.Canvas("Screens", sortingOrder: 0);
        var backdrop = Ui.Image("Backdrop", canvas.Transform, UiPalette.Surface);
        backdrop.Rect().Stretch();
        backdrop.RaycastTarget = false;

        var blockerCanvas = Ui.Canvas("Blocker", BlockerSortingOrder);
        var blocker = Ui.Image("Dim", blockerCanvas.Transform, UiPalette.Dimmer.WithAlpha(0.3f));
        blocker.Rect().Stretch();
        blocker.GameObject.SetActive(false);

        UiScreenTemplates.CreateFactory(SandboxHome.Template, SandboxFullScreen.Template, SandboxPopup.Template, SandboxList.Template,
            SandboxTabs.Template, SandboxTabPage.Template);
        var navObject = Ui.Node("Navigation", canvas.Transform);
        navObject.Stretch();
        var nav = navObject.GameObject.AddComponent<NavigationScreen>();
        nav.DisableHiddenScreens = true;
        nav.UseSortingOverrides = true;
        nav.HandleAndroidBackButton = true;
        nav.UIBlocker = blocker.GameObject;
        nav.Push<SandboxHome>();
    }

    /// <summary>A full-screen page: background, title, caption and a column of buttons (returns the column).</summary>
    internal static RectTransform Page(GameObject root, string title, string caption, Color background)
    {
        var bg = Ui.Image("Background", root.Transform, background);
        bg.Rect().Stretch();
        UiKit.Text(root.Transform, "Title", title, UiType.Title).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(980, 130));
        var sub = UiKit.Text(root.Transform, "Caption", caption, UiType.Caption);
        sub.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(960, 90));
        var column = Ui.Node("Buttons", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(720, 1100));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 44;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        return column;
    }

    internal static Button AddButton(Transform column, string text, UiButtonKind kind, Action onClick)
    {
        var button = UiKit.Button(column, text, text, kind, onClick);
        button.Rect().SizeDelta = new Vector2(720, 140);
        return button;
    }

    internal static GameObject FullScreenRoot(string name, Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot(name, parent);
        UiKit.FullScreenAnimator(root);
        return root;
    }
}
#endif
