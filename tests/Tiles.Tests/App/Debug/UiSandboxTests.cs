#if DEBUG
using System.Numerics;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.App;

public class UiSandboxTests
{
    [Fact]
    public void The_sandbox_scene_answers_taps_and_typing_like_a_player_would_use_it()
    {
        using var host = new TestHost(new TestHostOptions());
        host.Resize(540, 960);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(UISandboxScene.Name);
        host.Frames(2);

        // The two cards: the canvas of order 20 draws after the one of order 10 although it was made first.
        var cards = host.VisibleLabels().Select(l => l.PlainText).Where(t => t.StartsWith("Sorting order", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Sorting order 10", "Sorting order 20"], cards);

        // The button brightens under the pointer and darkens while pressed.
        var play = host.ByText("Play").Transform.Parent!.GameObject;
        byte Shade() => host.DrawList().Commands.ToArray().Where(c => c.Owner is Platform.Scene.Component o && o.GameObject == play)
            .Select(c => host.DrawList().VerticesOf(c)[0].Color.G).Single();
        var normal = Shade();
        host.PointerMove(host.ScreenCenterOf(play));
        var highlighted = Shade();
        host.PointerDown(host.ScreenCenterOf(play));
        var pressed = Shade();
        host.PointerUp(host.ScreenCenterOf(play));
        Assert.True(highlighted > normal && pressed < normal, $"normal {normal}, highlighted {highlighted}, pressed {pressed}");
        Assert.Equal("Play pressed (1)", host.LabelByText("Play pressed (1)").PlainText);
        host.PointerMove(new Vector2(1, 1));

        host.Tap(host.ByText("Play"));
        host.LabelByText("Play pressed (2)");

        host.Tap(host.ByText("Type your name"));
        host.Type("Ada");
        host.Key(Platform.Input.Key.Enter);
        host.LabelByText("Hello, Ada");

        host.Tap(host.ByText("English"));
        host.Tap(host.ByText("Deutsch"));
        host.LabelByText("Language: Deutsch");
        Assert.Empty(host.Log.Errors);
    }
}
#endif
