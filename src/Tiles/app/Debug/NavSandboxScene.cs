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

/// <summary>A full screen: it hides the screens it covers.</summary>
internal sealed class SandboxFullScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<SandboxFullScreen> Template = new("SandboxFullScreen", parent =>
    {
        var root = NavSandboxScene.FullScreenRoot("SandboxFullScreen", parent);
        var screen = root.AddComponent<SandboxFullScreen>();
        var column = NavSandboxScene.Page(root, "Full screen", "The screens under this one are hidden.", UiPalette.ThemeOfChapter(1).Secondary);
        NavSandboxScene.AddButton(column, "Show a pop-up", UiButtonKind.Primary, () => screen.Navigation!.Push<SandboxPopup>());
        NavSandboxScene.AddButton(column, "Back", UiButtonKind.Secondary, screen.Close);
        return root;
    });
}

/// <summary>A pop-up: the screens under it stay visible.</summary>
internal sealed class SandboxPopup : UIScreen<EmptyIntent>
{
    public static readonly Template<SandboxPopup> Template = new("SandboxPopup", parent =>
    {
        var root = UiScreenTemplates.ScreenRoot("SandboxPopup", parent);
        var popup = root.AddComponent<SandboxPopup>();
        popup.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(880, 700)).Transform;
        UiKit.Text(body, "Title", "A pop-up", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(700, 110));
        UiKit.Text(body, "Message", "The screen below stays visible.", UiType.Body).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(760, 200));
        var open = UiKit.Button(body, "Open a full screen", "Open a full screen", UiButtonKind.Primary, () => popup.Navigation!.Push<SandboxFullScreen>());
        open.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(600, 140));
        UiKit.CloseButton(body, popup.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return root;
    });
}

/// <summary>A full screen with a list view filled with cells.</summary>
internal sealed class SandboxList : UIScreen<EmptyIntent>
{
    public readonly SimpleListView<SandboxCell, string> list = new() { cellPrefab = SandboxCell.Template };

    public static readonly Template<SandboxList> Template = new("SandboxList", parent =>
    {
        var root = NavSandboxScene.FullScreenRoot("SandboxList", parent);
        var screen = root.AddComponent<SandboxList>();
        var bg = Ui.Image("Background", root.Transform, UiPalette.ThemeOfChapter(0).Secondary);
        bg.Rect().Stretch();
        UiKit.Text(root.Transform, "Title", "A list", UiType.Title).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(980, 130));
        var content = Ui.Node("Content", root.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(860, 1300));
        content.Pivot = new Vector2(0.5f, 1f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        screen.list.content = content;
        var back = UiKit.Button(root.Transform, "Back", "Back", UiButtonKind.Secondary, screen.Close);
        back.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(480, 140));
        return root;
    });

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        list.SetItems(["Sunflower", "Lighthouse", "Teapot", "Maple leaf", "Anchor", "Cherry", "Snail", "Kite", "Acorn"]);
    }
}

/// <summary>One tab of the sandbox tab bar.</summary>
internal sealed class SandboxTabPage : UIScreen<TabPageIntent>
{
    private Label? title;
    private Image? card;

    public static readonly Template<SandboxTabPage> Template = new("SandboxTabPage", parent =>
    {
        var root = UiScreenTemplates.ScreenRoot("SandboxTabPage", parent);
        var page = root.AddComponent<SandboxTabPage>();
        var holder = Ui.Node("Card", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(860, 900));
        page.card = UiKit.Panel(holder, "Face", UiPalette.SurfaceRaised);
        page.title = UiKit.Text(page.card.Transform, "Title", "", UiType.Title);
        page.title.Rect().Stretch(40, 40, 40, 40);
        return root;
    });

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (title is not null) title.Text = Intent?.Title ?? "";
        if (card is not null && Intent is not null) card.Color = Intent.Color;
    }
}
#endif
