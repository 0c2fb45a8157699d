#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
#endif
