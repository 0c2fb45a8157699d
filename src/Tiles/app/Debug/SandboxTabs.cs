#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>A tab bar: three tab pages, switched by the buttons along the bottom; the selected button is lit.</summary>
internal sealed class SandboxTabs : TabBarScreen<EmptyIntent>
{
    private readonly UIState<int> selected = new();

    public static readonly Template<SandboxTabs> Template = new("SandboxTabs", parent =>
    {
        var root = NavSandboxScene.FullScreenRoot("SandboxTabs", parent);
        var bar = root.AddComponent<SandboxTabs>();
        var bg = Ui.Image("Background", root.Transform, UiPalette.ThemeOfChapter(3).Secondary);
        bg.Rect().Stretch();
        var pages = Ui.Node("Pages", root.Transform);
        pages.Stretch(0, 260, 0, 120);
        bar.content = pages;
        var strip = Ui.Node("TabButtons", root.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(1000, 150));
        string[] names = ["Map", "Daily", "Journal"];
        for (var i = 0; i < names.Length; i++)
        {
            var index = i;
            var button = UiKit.Button(strip, names[i], names[i], UiButtonKind.Secondary, () => bar.Select(index));
            button.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330, 0), new Vector2(300, 130));
            var lit = Ui.Image("Selected", button.Transform, UiPalette.Accent, UiShapes.Outline(UiShapes.RadiusMedium, 8));
            lit.Type = ImageType.Sliced;
            lit.RaycastTarget = false;
            lit.Rect().Stretch(-10, -22, -10, -10);
            bar.selected.Add(i, lit.GameObject);
        }
        var back = UiKit.CloseButton(root.Transform, bar.Close);
        back.Rect().Place(new Vector2(1f, 1f), new Vector2(-40, -60), new Vector2(120, 120));
        return root;
    });

    protected override void SetupTabs()
    {
        PushTab<SandboxTabPage, TabPageIntent>(new TabPageIntent { Title = "Map", Color = UiPalette.ThemeOfChapter(0).Main });
        PushTab<SandboxTabPage, TabPageIntent>(new TabPageIntent { Title = "Daily", Color = UiPalette.ThemeOfChapter(1).Main });
        PushTab<SandboxTabPage, TabPageIntent>(new TabPageIntent { Title = "Journal", Color = UiPalette.ThemeOfChapter(2).Main });
        selected.SetState(0);
    }

    private void Select(int index)
    {
        SelectTab(index);
        selected.SetState(index);
    }
}
#endif
