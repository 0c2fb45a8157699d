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

        host.Tap(host.ByText("Play"));
        Assert.Equal("Play pressed (1)", host.LabelByText("Play pressed (1)").PlainText);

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
