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
    private static TestHost Sandbox()
    {
        StaticState.ResetAll();
        var host = new TestHost();
        host.Resize(540, 960);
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
