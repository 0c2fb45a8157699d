/*
 * Checks the look of the UI kit from rendered results: icons by counting solid pixels, a button by
 * driving pointer input through a headless host and reading its scale, click count and colour.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.UI;

public class LookTests
{
    /// <summary>
    /// Counts pixels more than half opaque (alpha 128 to 255), so faint antialiased edges and soft
    /// shadows do not pass for a drawn shape.
    /// </summary>
    private static int OpaquePixels(Sprite sprite)
    {
        var t = sprite.Texture;
        var count = 0;
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++)
            if (t.GetPixel(x, y).A > 127) count++;
        return count;
    }

    [Fact]
    public void Every_icon_has_a_painted_form_and_the_font_form_when_the_icon_font_is_installed()
    {
        var fontInstalled = File.Exists(TileArt.FontAwesomeFont);
        foreach (var icon in Enum.GetValues<UiIcon>())
        {
            var painted = UiIcons.Painted(icon);
            // The lower bound catches a blank or nearly blank icon, the upper one a filled block:
            // a 64 × 64 texture may have at most 3072 solid pixels.
            Assert.InRange(OpaquePixels(painted), 400, painted.Texture.Width * painted.Texture.Height * 3 / 4);
            var glyph = UiIcons.FromIconFont(icon, 64);
            Assert.Equal(fontInstalled, glyph is not null);
            if (glyph is not null) Assert.True(OpaquePixels(glyph) > 100, icon + " glyph is drawn");
        }
    }

    [Fact]
    public void A_pressed_button_shrinks_and_springs_back_when_released()
    {
        using var host = new TestHost();
        host.Resize(540, 960);
        var canvas = Ui.Canvas("Canvas");
        var clicks = 0;
        var button = UiKit.Button(canvas.Transform, "Play", "Play", UiButtonKind.Primary, () => clicks++);
        button.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 140));
        host.Frames(1);
        var centre = host.ScreenCenterOf(button.GameObject);
        host.PointerDown(centre);
        // The scale is animated, so frames must pass before it is read.
        host.Frames(10);
        Assert.Equal(UiMotion.PressScale, button.Transform.LocalScale.X, 0.01f);
        host.PointerUp(centre);
        host.Frames(30);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.01f);
        Assert.Equal(1, clicks);
        Assert.Equal(UiPalette.Accent, ((Image)button.TargetGraphic!).Color);
    }
}
