#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
#endif
