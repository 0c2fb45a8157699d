#if DEBUG
using System.Numerics;
using Platform;
using Platform.Native;
using Platform.Rendering;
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

    /// <summary>
    /// The gap between a corner panel and its corner of the game column (the whole window up to 9:16, else the
    /// centred column), in units of the panel's own size (so the canvas scale drops out).
    /// </summary>
    private static Vector2 GapToCorner(TestHost host, string label, Vector2 corner)
    {
        var panel = (RectTransform)host.ByText(label).Transform.Parent!;
        var rect = panel.WorldRect;
        var column = panel.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.Rect().WorldRect;
        var w = host.Engine.Backend.ScreenWidth;
        var h = host.Engine.Backend.ScreenHeight;
        Assert.True(rect.XMin >= 0 && rect.XMax <= w && rect.YMin >= 0 && rect.YMax <= h, $"'{label}' at {rect} leaves the {w}x{h} window");
        var gapX = corner.X == 0 ? rect.XMin - column.XMin : column.XMax - rect.XMax;
        var gapY = corner.Y == 0 ? rect.YMin - column.YMin : column.YMax - rect.YMax;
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

    /// <summary>
    /// At every window shape from a small phone to a wide desktop, each control of the sandbox is whole on screen,
    /// its text fits it, and no two controls overlap (only the two sorting-order cards touch at a corner, on purpose).
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(450, 975)]
    [InlineData(768, 1024)]
    [InlineData(800, 600)]
    [InlineData(1200, 1000)]
    [InlineData(2560, 1600)]
    [InlineData(1080, 2400)]
    public void Every_control_shows_whole_and_none_overlap_at_any_window_shape(int width, int height)
    {
        using var host = SandboxHost(width, height);
        RectTransform Box(string text) => (RectTransform)host.ByText(text).Transform.Parent!;
        Rect OfLabel(string text)
        {
            var label = host.LabelByText(text);
            var rect = label.Rect().WorldRect;
            var scale = label.Rect().LossyScale.X;
            Assert.True(label.PreferredWidth * scale <= rect.Width + 0.5f, $"the text '{text}' is wider than its rectangle at {width}x{height}");
            return rect;
        }
        var items = new List<(string Name, Rect Rect)>
        {
            ("title", OfLabel("UI sandbox")), ("status", OfLabel("Tap a button")), ("link", OfLabel("Read the terms of use before playing.")),
            ("volume", OfLabel("Volume 5")), ("sound", OfLabel("Sound effects")), ("loading", OfLabel("Loading 70 %")),
        };
        foreach (var corner in new[] { "Top left", "Top right", "Bottom left", "Bottom right" })
        {
            OfLabel(corner);
            items.Add((corner, Box(corner).WorldRect));
        }
        foreach (var button in new[] { "Play", "Settings" })
        {
            OfLabel(button);
            items.Add((button, Box(button).WorldRect));
        }
        items.Add(("field", Box("Type your name").WorldRect));
        items.Add(("dropdown", Box("English").WorldRect));
        var volumeRow = Box("Volume 5");
        items.Add(("slider", ((RectTransform)volumeRow.Find("Slider")!).WorldRect));
        items.Add(("toggle", ((RectTransform)Box("Sound effects").Find("Toggle")!).WorldRect));
        items.Add(("progress", ((RectTransform)Box("Loading 70 %").Find("Progress")!).WorldRect));
        items.Add(("card 10", Box("Sorting order 10").WorldRect));
        items.Add(("card 20", Box("Sorting order 20").WorldRect));
        // The world's tiles, from what was drawn.
        var list = host.DrawList();
        var vertices = list.Vertices;
        foreach (var c in list.Commands)
        {
            if (c.Owner is not SpriteRenderer r) continue;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = c.Start; i < c.Start + c.Count; i++)
            {
                min = Vector2.Min(min, vertices[i].Position);
                max = Vector2.Max(max, vertices[i].Position);
            }
            items.Add((r.GameObject.Name, new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y)));
        }
        Assert.Equal(6, items.Count(i => i.Name.StartsWith("Tile ", StringComparison.Ordinal)));

        foreach (var (name, rect) in items)
            Assert.True(rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{name} at {rect} leaves the {width}x{height} window");
        for (var a = 0; a < items.Count; a++)
        {
            for (var b = a + 1; b < items.Count; b++)
            {
                if (items[a].Name == "card 10" && items[b].Name == "card 20") continue;
                // Rectangles that only share an edge do not overlap; allow a hair of rounding.
                var overlap = items[a].Rect.Intersect(items[b].Rect);
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{items[a].Name} {items[a].Rect} and {items[b].Name} {items[b].Rect} overlap at {width}x{height}");
            }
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
