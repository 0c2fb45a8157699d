#if DEBUG
using System.Numerics;
using Platform;
using Platform.Native;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The sandbox's corner panels, link and slider, used through the real event system.</summary>
[Collection("Global")]
public class UiSandboxWindowTests
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<string> Opened { get; } = new();

        public bool Launch(string program, string argument)
        {
            Opened.Add(argument);
            return true;
        }
    }

    private static TestHost SandboxHost(int width, int height)
    {
        var host = new TestHost(new TestHostOptions());
        host.Resize(width, height);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(UISandboxScene.Name);
        host.Frames(2);
        return host;
    }

    /// <summary>The gap between a corner panel and its window corner, in units of the panel's own size (so the canvas scale drops out).</summary>
    private static Vector2 GapToCorner(TestHost host, string label, Vector2 corner)
    {
        var rect = ((RectTransform)host.ByText(label).Transform.Parent!).WorldRect;
        var w = host.Engine.Backend.ScreenWidth;
        var h = host.Engine.Backend.ScreenHeight;
        Assert.True(rect.XMin >= 0 && rect.XMax <= w && rect.YMin >= 0 && rect.YMax <= h, $"'{label}' at {rect} leaves the {w}x{h} window");
        var gapX = corner.X == 0 ? rect.XMin : w - rect.XMax;
        var gapY = corner.Y == 0 ? rect.YMin : h - rect.YMax;
        return new Vector2(gapX / rect.Width, gapY / rect.Height);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1200)]
    [InlineData(900, 1200)]
    public void The_corner_panels_keep_their_corners_when_the_window_is_resized(int width, int height)
    {
        using var host = SandboxHost(540, 960);
        (string Label, Vector2 Corner)[] corners =
            [("Top left", new(0, 1)), ("Top right", new(1, 1)), ("Bottom left", new(0, 0)), ("Bottom right", new(1, 0))];
        // Each panel sits 30 units in from both edges of its corner and is 280 by 130 units large.
        var expected = new Vector2(30f / 280f, 30f / 130f);
        foreach (var c in corners)
        {
            var gap = GapToCorner(host, c.Label, c.Corner);
            Assert.Equal(expected.X, gap.X, 0.01f);
            Assert.Equal(expected.Y, gap.Y, 0.01f);
        }
        host.Resize(width, height);
        host.Frames(1);
        foreach (var c in corners)
        {
            var gap = GapToCorner(host, c.Label, c.Corner);
            Assert.Equal(expected.X, gap.X, 0.01f);
            Assert.Equal(expected.Y, gap.Y, 0.01f);
        }
    }

    [Fact]
    public void Tapping_the_link_opens_its_address_and_tapping_beside_it_opens_nothing()
    {
        var launcher = new RecordingLauncher();
        LinkOpener.Use(launcher);
        try
        {
            using var host = SandboxHost(540, 960);
            var label = host.LabelByText("Read the terms of use before playing.");
            var rect = label.Rect().WorldRect;
            Vector2? onLink = null, offLink = null;
            for (var x = rect.XMin + 1; x < rect.XMax; x += 2)
            {
                var p = new Vector2(x, rect.Center.Y);
                if (label.FindLinkIdAt(p) is not null) onLink ??= p;
                else if (onLink is null && label.FindLinkAt(p) < 0 && x > rect.XMin + rect.Width * 0.05f) offLink ??= p;
            }
            Assert.NotNull(onLink);
            host.TapAt(offLink ?? new Vector2(rect.XMin + 2, rect.Center.Y));
            Assert.Empty(launcher.Opened);
            host.TapAt(onLink.Value);
            Assert.Equal(["https://example.com/terms"], launcher.Opened);
            Assert.Empty(host.Log.Errors);
        }
        finally
        {
            LinkOpener.Use(null);
        }
    }

    [Fact]
    public void Dragging_the_slider_handle_to_either_end_sets_the_whole_volume()
    {
        using var host = SandboxHost(540, 960);
        host.LabelByText("Volume 5");
        var track = (RectTransform)host.ByText("Volume 5").Transform.Parent!.Find("Slider")!;
        var handle = track.Find("Handle Area/Handle")!.GameObject;
        var start = host.ScreenCenterOf(handle);
        var tr = track.WorldRect;
        host.Drag(start, new Vector2(tr.XMax + 40, start.Y));
        host.LabelByText("Volume 10");
        host.Drag(host.ScreenCenterOf(handle), new Vector2(tr.XMin - 40, start.Y));
        host.LabelByText("Volume 0");
        Assert.Empty(host.Log.Errors);
    }
}
#endif
