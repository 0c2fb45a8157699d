/*
 * Checks text from markup to screen: RichTextParser turns tagged text into styled characters,
 * TextLayout places those characters as lines and glyphs in a box, and a label does both on its
 * way to the draw list. The first two are called directly, parse before layout, with a fixed-width
 * font that lets the expected positions be worked out by hand.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class UiTextTests
{
    [Fact]
    public void Rich_text_tags_style_characters_and_unknown_tags_stay_text()
    {
        var p = new RichTextParser();
        p.Parse("<b>Hi</b> <color=#FF0000>r<color=blue>b</color>r</color> <size=50%>s</size><size=30>S</size> <mspace=0.6em>12</mspace> <i>x</i> a<b");
        Assert.Equal("Hi rbr sS 12 <i>x</i> a<b", p.PlainText);
        var c = p.Chars;
        Assert.True(c[0].Bold && c[1].Bold && !c[2].Bold);
        Assert.Equal(Color.Red, c[3].Color);
        Assert.Equal(Color.Blue, c[4].Color);
        // Colours nest: closing the inner tag brings back the outer red, and outside both the
        // colour is null.
        Assert.Equal(Color.Red, c[5].Color);
        Assert.Null(c[6].Color);
        Assert.Equal(0.5f, c[7].SizeScale);
        Assert.Equal(30f, c[8].AbsoluteSize);
        Assert.Equal(0.6f, c[10].MonospaceEm);
        // Index 13 is the opening bracket of the unsupported italic tag, well past the end of the
        // monospace span.
        Assert.Equal(0f, c[13].MonospaceEm);

        p.Parse("<b>plain</b>", richText: false);
        Assert.Equal("<b>plain</b>", p.PlainText);
    }

    [Fact]
    public void Layout_wraps_at_spaces_breaks_long_words_aligns_and_auto_sizes()
    {
        var font = BuiltinFont.Instance; // 0.6 em a character
        var p = new RichTextParser();
        var layout = new TextLayout();
        p.Parse("aaa bbb cccccccccc");
        // 10 px characters, 75 px wide: "aaa bbb" (70) fits, the long word breaks by characters.
        layout.Layout(p.Chars, font, 50f / 3f, new Vector2(75, 500), true, HorizontalAlignment.Left, VerticalAlignment.Top);
        var lines = layout.Lines.Select(l => new string(layout.Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount).Select(g => g.Char).ToArray())).ToArray();
        // The first line keeps its trailing space although eight characters make 80 pixels, so a
        // space at the break does not count against the 75. Seven of the ten c's fill 70 pixels
        // and three are left.
        Assert.Equal(["aaa bbb ", "ccccccc", "ccc"], lines);
        // Y runs upwards from the bottom of the box, so top-aligned text starts at 500.
        Assert.Equal(500, layout.Lines[0].Top, 3);

        layout.Layout(p.Chars, font, 50f / 3f, new Vector2(200, 100), false, HorizontalAlignment.Right, VerticalAlignment.Bottom);
        Assert.Single(layout.Lines);
        // Unwrapped, the 18 characters take 180 pixels.
        Assert.Equal(200 - 180, layout.Lines[0].Left, 3);
        Assert.Equal(0, layout.Lines[0].Bottom, 3);

        p.Parse("12<mspace=1em>12</mspace>");
        layout.Layout(p.Chars, font, 10, new Vector2(1000, 100), false, HorizontalAlignment.Left, VerticalAlignment.Top);
        // Normal characters advance by 6, monospaced ones by a full 10, and the 6-pixel glyph is
        // centred in its cell by (10 - 6) / 2 = 2.
        Assert.Equal([0f, 6f, 12f, 22f], layout.Glyphs.Select(g => g.X));
        Assert.Equal(2f, layout.Glyphs[2].GlyphOffset, 3);

        p.Parse("a rather long sentence that must shrink");
        layout.Layout(p.Chars, font, 40, new Vector2(200, 60), true, HorizontalAlignment.Left, VerticalAlignment.Top, autoSize: true, minSize: 6, maxSize: 40);
        // At size 40 a line holds eight characters of 24, so the sentence would need six lines,
        // too tall for 60.
        Assert.True(layout.Fits && layout.Size < 40 && layout.Size >= 6, layout.Size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_label_reports_text_changes_and_its_preferred_size_and_shows_in_the_draw_list()
    {
        using var host = UiTestKit.Host();
        var canvas = Ui.Canvas("Root");
        var label = Ui.Label("L", canvas.Transform, "one", 20);
        label.Font = BuiltinFont.Instance;
        label.Margins = new Vector4(5, 0, 7, 0);
        var changes = new List<string>();
        label.TextChanged += l => changes.Add(l.Text);
        var global = new System.Collections.Concurrent.ConcurrentBag<Label>();
        void Handler(Label l) => global.Add(l);
        // The event is static and outlives this test, so the handler has to come off even when an
        // assertion fails.
        Label.AnyTextChanged += Handler;
        try
        {
            // Setting the text it already has raises no event.
            label.Text = "one";
            label.Text = "<b>four</b>";
            Assert.Equal(["<b>four</b>"], changes);
            Assert.Contains(label, global); // other tests' labels may pass by as well
        }
        finally
        {
            Label.AnyTextChanged -= Handler;
        }
        // Four characters of 20 × 0.6 = 12 units, tags not counted, plus the side margins 5 + 7.
        Assert.Equal(4 * 12 + 12, label.PreferredWidth, 3);
        host.Frames(1);
        var cmd = host.DrawList().Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        Assert.Equal("four", cmd.Text);
        var glyphs = host.DrawList().GlyphsOf(cmd).ToArray();
        Assert.Equal("four", new string(glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.All(glyphs, g => Assert.True(g.Bold));
        Assert.Equal(10f, glyphs[0].Size, 3); // 20 canvas units at half a pixel each
        Assert.Same(label, host.LabelByText("four"));
        label.Enabled = false;
        host.Frames(1);
        Assert.Empty(host.VisibleLabels());
    }
}
