#if DEBUG
using Harborlin.UI;
using Platform.Input;
using Platform.Native;
using Platform.Testing;
using Tiles.Tests.UI;
using Xunit;

namespace Tiles.Tests.App;

public class NavSandboxTests
{
    [Fact]
    public void The_navigation_sandbox_pushes_hides_pops_asks_lists_and_switches_tabs()
    {
        using var ui = new UiTestHost();
        var host = ui.Host;
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(NavSandboxScene.Name);
        host.Frames(30);
        var nav = Platform.Scene.GameObject.Find("Navigation")!.GetComponent<NavigationScreen>()!;
        string Stack() => string.Join(">", nav.Stack.Select(s => s.GetType().Name.Replace("Sandbox", "", StringComparison.Ordinal)));
        void Settle() => host.RunUntil(() => nav.InputEnabled, TimeSpan.FromSeconds(3));

        host.Tap(host.ByText("Open a full screen"));
        host.Frames(40);
        Assert.Equal("Home>FullScreen", Stack());
        Assert.False(nav.Stack[0].GameObject.ActiveSelf);
        host.Tap(host.ByText("Show a pop-up"));
        host.Frames(40);
        host.Tap(host.ByText("Open a full screen"));
        host.Frames(40);
        Assert.Equal("Home>FullScreen>Popup>FullScreen", Stack());
        Assert.False(nav.Stack[1].GameObject.ActiveSelf || nav.Stack[2].GameObject.ActiveSelf);

        host.Key(Key.Escape);
        host.Frames(1);
        Assert.False(nav.InputEnabled);
        Assert.True(nav.UIBlocker!.ActiveSelf);
        Settle();
        Assert.Equal("Home>FullScreen>Popup", Stack());
        Assert.True(nav.Stack[1].GameObject.ActiveSelf && nav.Stack[2].GameObject.ActiveSelf);

        host.Key(Key.Escape);
        host.Frames(2);
        Settle();
        Assert.Equal("Home>FullScreen", Stack());
        host.Key(Key.Escape);
        host.Frames(2);
        Settle();
        Assert.Equal("Home", Stack());
        host.Key(Key.Escape);
        host.Frames(2);
        Assert.Equal("Home", Stack());

        host.Tap(host.ByText("Ask Yes or No"));
        host.Frames(30);
        host.Tap(host.ByText("Yes"));
        Settle();
        host.Frames(2);
        Assert.NotNull(host.LabelByText("Answer: Yes"));

        host.Tap(host.ByText("Ask the system"));
        host.Frames(2);
        var dialog = Assert.Single(host.Dialogs().Pending);
        Assert.Equal("System dialog", dialog.Title);
        dialog.Answer(DialogAnswer.No);
        host.Frames(2);
        Assert.NotNull(host.LabelByText("Answer: No"));

        host.Tap(host.ByText("Fill a list"));
        host.Frames(40);
        Assert.NotNull(host.LabelByText("Lighthouse"));
        Assert.NotNull(host.LabelByText("9"));
        host.Tap(host.ByText("Back"));
        Settle();

        host.Tap(host.ByText("Switch tabs"));
        host.Frames(40);
        Assert.Contains(host.VisibleLabels(), l => l.Text == "Map" && l.FontSize >= UiType.Title.Size);
        host.Tap(host.ByText("Journal"));
        host.Frames(2);
        Assert.DoesNotContain(host.VisibleLabels(), l => l.Text == "Map" && l.FontSize >= UiType.Title.Size);
        Assert.Empty(host.Log.Errors);
    }
}
#endif
