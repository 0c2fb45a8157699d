#if DEBUG
using Harborlin.UI;
using Platform;
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The widget sandbox played headless: the notch toggle, the counter, the buttons and the debug panel's tabs.</summary>
[Collection("Global")]
public class WidgetSandboxTests
{
    private static TestHost Sandbox(int width = 540, int height = 960)
    {
        StaticState.ResetAll();
        var host = new TestHost();
        host.Resize(width, height);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(WidgetSandboxScene.Name);
        host.Frames(90);
        return host;
    }

    private static Rect Header(TestHost host) => ((RectTransform)host.ByText("Widgets").Transform.Parent!).WorldRect;

    [Fact]
    public void The_header_and_body_make_room_for_the_notch_and_take_it_back()
    {
        using var host = Sandbox();
        var header = Header(host);
        Assert.Equal(960f - 8f, header.YMax, 1f); // 16 canvas units below the top
        var collect = ((RectTransform)host.ByText("Collect").Transform.Parent!).WorldRect;

        host.Key(Key.Up);
        host.Advance(TimeSpan.FromSeconds(0.4));
        var shifted = Header(host);
        Assert.Equal(header.YMax - 90f, shifted.YMax, 1f);
        Assert.True(shifted.YMax <= 960f - 90f, "the header sits under the 90-pixel notch");
        var footer = host.LabelByText("Up: notch    Space: coins    Tabs switch lists").Rect().WorldRect;
        Assert.True(footer.YMin >= 60f, "the footer sits over the 60-pixel bottom inset");
        var collectShifted = ((RectTransform)host.ByText("Collect").Transform.Parent!).WorldRect;
        Assert.True(collectShifted.YMax <= shifted.YMin, "the body starts below the moved header");
        Assert.True(collectShifted.YMax < collect.YMax);

        host.Key(Key.Up);
        host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(header.YMax, Header(host).YMax, 1f);
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void The_counter_rolls_up_grouped_and_the_buttons_sink_and_spring_back()
    {
        using var host = Sandbox();
        var amount = host.LabelByText("1,234,567");
        Assert.Contains("<mspace=", amount.Text, StringComparison.Ordinal);
        var collect = host.ByText("Collect").Transform.Parent!;
        host.PointerDown(host.ScreenCenterOf(collect.GameObject));
        host.Frames(10);
        Assert.Equal(0.9f, collect.LocalScale.X, 0.01f);
        host.PointerUp(host.ScreenCenterOf(collect.GameObject));
        host.Frames(3);
        Assert.True(collect.LocalScale.X > 0.95f);
        var rolling = amount.GetComponent<HarborlinValueLabel>()!;
        Assert.True(rolling.IsUpdating);
        Assert.InRange(rolling.CurrentValue, 1_234_567, 1_235_816);
        host.LabelByText("+1250");
        host.Frames(90);
        host.LabelByText("1,235,817");
        Assert.Equal(1f, collect.LocalScale.X, 0.01f);
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors.Select(e => e.Message)));
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(450, 975)]
    [InlineData(800, 600)]
    [InlineData(1200, 1000)]
    [InlineData(1080, 2400)]
    public void Every_part_shows_whole_and_none_overlap_at_any_window_shape(int width, int height)
    {
        using var host = Sandbox(width, height);
        Rect Of(string name) => ((RectTransform)host.Engine.Scenes.ActiveScene.GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<RectTransform>(true)).First(t => t.Name == name)).WorldRect;
        Rect Box(string text) => ((RectTransform)host.ByText(text).Transform.Parent!).WorldRect;
        var items = new List<(string Name, Rect Rect)>
        {
            ("header", Of("Header")), ("collect", Box("Collect")), ("spend", Box("Spend")), ("sparkles", Of("Masked Panel")),
            ("burst", Of("Burst Panel")), ("tab game", Box("Game")), ("tab screen", Box("Screen")), ("tab ads", Box("Ads")),
            ("level", Box("Level: 42")), ("slider", Box("Level")), ("unlock", Box("Unlock power-ups")),
            ("tutorial", Box("Tutorial done")), ("chapter", Box("Chapter")),
            ("footer", host.LabelByText("Up: notch    Space: coins    Tabs switch lists").Rect().WorldRect),
        };
        foreach (var text in new[] { "Widgets", "Collect", "Spend", "Level: 42", "Unlock power-ups", "Tutorial done", "Chapter" })
        {
            var label = host.LabelByText(text);
            Assert.True(label.PreferredWidth * label.Rect().LossyScale.X <= label.Rect().WorldRect.Width + 0.5f, $"'{text}' is wider than its rectangle at {width}x{height}");
        }
        foreach (var (name, rect) in items)
            Assert.True(rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{name} at {rect} leaves the {width}x{height} window");
        for (var a = 0; a < items.Count; a++)
        {
            for (var b = a + 1; b < items.Count; b++)
            {
                var overlap = items[a].Rect.Intersect(items[b].Rect);
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{items[a].Name} {items[a].Rect} and {items[b].Name} {items[b].Rect} overlap at {width}x{height}");
            }
        }
    }

    [Fact]
    public void The_debug_panel_tabs_switch_lists_and_the_screen_tab_follows_the_notch()
    {
        using var host = Sandbox();
        host.LabelByText("Level: 42");
        host.Tap(host.ByText("Screen"));
        host.Frames(2);
        host.LabelByText("Top inset: 0 px");
        Assert.DoesNotContain(host.VisibleLabels(), l => l.PlainText == "Level: 42");
        host.Tap(host.ByText("Simulated notch").Transform.Parent!.Find("Control/Switch")!.GameObject);
        host.Advance(TimeSpan.FromSeconds(0.4));
        host.LabelByText("Top inset: 90 px");
        host.LabelByText("Bottom inset: 60 px");
        host.Tap(host.ByText("Ads"));
        host.Tap(host.ByText("Show interstitial"));
        host.Frames(2);
        host.LabelByText("Last action: interstitial asked for");
        Assert.True(!host.Log.Errors.Any(), string.Join("\n", host.Log.Errors.Select(e => e.Message)));
    }
}
#endif
