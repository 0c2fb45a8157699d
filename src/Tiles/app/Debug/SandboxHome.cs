#if DEBUG_SCENES
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The sandbox's root screen.</summary>
internal sealed class SandboxHome : UIScreen<EmptyIntent>
{
    public static readonly Template<SandboxHome> Template = new("SandboxHome", parent =>
    {
        var root = UiScreenTemplates.ScreenRoot("SandboxHome", parent);
        var home = root.AddComponent<SandboxHome>();
        home.AndroidBackClosesScreen = false;
        var column = NavSandboxScene.Page(root, "Screens", "Push, pop, ask. Escape closes the top screen.", UiPalette.Surface);
        NavSandboxScene.AddButton(column, "Open a full screen", UiButtonKind.Primary, () => home.Navigation!.Push<SandboxFullScreen>());
        NavSandboxScene.AddButton(column, "Show a pop-up", UiButtonKind.Secondary, () => home.Navigation!.Push<SandboxPopup>());
        NavSandboxScene.AddButton(column, "Ask Yes or No", UiButtonKind.Positive, () => home.Ask(native: false).Forget("asking"));
        NavSandboxScene.AddButton(column, "Ask the system", UiButtonKind.Secondary, () => home.Ask(native: true).Forget("asking natively"));
        NavSandboxScene.AddButton(column, "Fill a list", UiButtonKind.Primary, () => home.Navigation!.Push<SandboxList>());
        NavSandboxScene.AddButton(column, "Switch tabs", UiButtonKind.Secondary, () => home.Navigation!.Push<SandboxTabs>());
        home.answer = UiKit.Text(root.Transform, "Answer", "No answer yet", UiType.Heading.WithColor(UiPalette.AccentDark));
        home.answer.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(960, 100));
        home.stack = UiKit.Text(root.Transform, "Stack", "", UiType.Caption);
        home.stack.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1000, 80));
        return root;
    });

    private Label? answer;
    private Label? stack;
    private string shown = "";

    private async Task Ask(bool native)
    {
        var yes = await Navigation!.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            Title = native ? "System dialog" : "Keep going?",
            Message = "Your answer shows on the screen below.",
        }, forceNativePopup: native);
        if (answer is not null) answer.Text = "Answer: " + (yes ? "Yes" : "No");
    }

    protected override void Update()
    {
        if (stack is null || Navigation is null) return;
        var nav = Navigation;
        var text = "Stack: " + string.Join(" > ", nav.Stack.Select(s => s.GetType().Name.Replace("Sandbox", "", StringComparison.Ordinal)));
        if (nav is NavigationScreen { InputEnabled: false }) text += "  (input locked)";
        if (text == shown) return;
        shown = text;
        stack.Text = text;
    }
}
#endif
