#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
