#if DEBUG_SCENES
using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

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
#endif
