/*
 * Places styled characters as glyph boxes grouped into lines. Layout calls Run to break lines,
 * stack them downwards from 0 and measure them, repeating it at different sizes when auto-size is
 * on, and then calls Align once to shift the result into the rectangle. Run rebuilds the shared
 * glyph and line lists from scratch, so only the last pass survives. Align adds to the positions
 * already there, so it must follow a fresh Run. GlyphAt reads the aligned boxes.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Lays styled characters out in a rectangle: line breaking at spaces (characters when a word is too long), forced
/// breaks at '\n', horizontal and vertical alignment and an optional automatic size between a minimum and maximum.
/// Coordinates are local to the rectangle's lower-left corner, y up.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidOutGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();

    public IReadOnlyList<LaidOutGlyph> Glyphs => glyphs;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The size the text was laid out at (the asked size, or what auto-size chose).</summary>
    public float Size { get; private set; }

    public Vector2 PreferredSize { get; private set; }

    /// <summary>True when the text fits the rectangle.</summary>
    public bool Fits { get; private set; }

    public void Layout(IReadOnlyList<StyledChar> chars, Font font, float size, Vector2 area, bool wrap,
        HorizontalAlignment horizontal, VerticalAlignment vertical, float lineSpacing = 0f,
        bool autoSize = false, float minSize = 8f, float maxSize = 72f)
    {
        if (autoSize)
        {
            // The minimum is raised to at least 1 and the maximum to at least the minimum, so the
            // search range is never reversed.
            float lo = Math.Max(1f, minSize), hi = Math.Max(lo, maxSize);
            Run(chars, font, hi, area, wrap, lineSpacing);
            if (!Fits)
            {
                // Halves the range, moving lo up to sizes that fit and hi down to those that do
                // not. From 18 to 72 the first try is 45, and the range drops below 0.25 after 8
                // steps.
                for (var step = 0; step < 12 && hi - lo > 0.25f; step++)
                {
                    var mid = (lo + hi) / 2;
                    Run(chars, font, mid, area, wrap, lineSpacing);
                    if (Fits) lo = mid;
                    else hi = mid;
                }
                // The last size tried may have been one that failed, so the text is laid out again
                // at lo. If even the minimum does not fit, it is used anyway and Fits stays false.
                Run(chars, font, lo, area, wrap, lineSpacing);
            }
        }
        else
        {
            Run(chars, font, size, area, wrap, lineSpacing);
        }
        Align(area, horizontal, vertical);
    }

    /// <summary>
    /// Adds exactly one glyph per character, line breaks and spaces included, so glyph indices and
    /// character indices agree.
    /// </summary>
    private void Run(IReadOnlyList<StyledChar> chars, Font font, float size, Vector2 area, bool wrap, float lineSpacing)
    {
        Size = size;
        glyphs.Clear();
        lines.Clear();
        var maxWidth = wrap ? area.X : float.PositiveInfinity;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1; // index in glyphs of the last space on this line
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            var charSize = CharSize(c, size);
            if (c.Char == '\n')
            {
                // The break is kept as an invisible glyph of zero width on the line it ends, which
                // gives an otherwise empty line its height.
                glyphs.Add(new LaidOutGlyph { Char = '\n', X = x, Size = charSize, Source = i });
                EndLine(lineStart, glyphs.Count);
                lineStart = glyphs.Count;
                x = 0;
                lastBreak = -1;
                continue;
            }
            // A positive monospace value is in em and a negative one is a width in pixels; zero
            // uses the font's own advance.
            var advance = c.MonospaceEm > 0 ? c.MonospaceEm * charSize : c.MonospaceEm < 0 ? -c.MonospaceEm : font.Advance(c.Char) * charSize;
            // Centres the glyph in its cell: a cell of 12 and an advance of 8 give an offset of 2.
            var offset = c.MonospaceEm != 0 ? (advance - font.Advance(c.Char) * charSize) / 2 : 0;
            // A space never starts a new line but hangs past the edge. Requiring a glyph on the
            // line lets a character wider than the area stand alone instead of producing empty
            // lines.
            if (x + advance > maxWidth + 0.01f && glyphs.Count > lineStart && c.Char != ' ')
            {
                if (lastBreak >= lineStart)
                {
                    // Move the word after the last space to a new line.
                    EndLine(lineStart, lastBreak + 1);
                    lineStart = lastBreak + 1;
                    // With advances of 10 and a width of 45, "ab cd" overflows at 'd' (x = 40).
                    // The line ends after the space, 'c' moves from 30 to 0 and 'd' lands at 10.
                    // If the space was the last glyph, nothing moves and x returns to 0.
                    var shift = lineStart < glyphs.Count ? glyphs[lineStart].X : x;
                    for (var g = lineStart; g < glyphs.Count; g++)
                    {
                        var lg = glyphs[g];
                        lg.X -= shift;
                        glyphs[g] = lg;
                    }
                    x -= shift;
                }
                else
                {
                    EndLine(lineStart, glyphs.Count);
                    lineStart = glyphs.Count;
                    x = 0;
                }
                lastBreak = -1;
            }
            glyphs.Add(new LaidOutGlyph { Char = c.Char, X = x, Advance = advance, Size = charSize, GlyphOffset = offset, Source = i, Visible = c.Char != ' ' && c.Char != '\t' });
            if (c.Char == ' ') lastBreak = glyphs.Count - 1;
            x += advance;
        }
        // Runs even for empty text or after a final '\n', so there is always at least one line,
        // and an empty one takes its height from the base size below.
        EndLine(lineStart, glyphs.Count);

        // Vertical placement: lines stack downwards from 0.
        var top = 0f;
        var width = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float ascent = 0, descent = 0, gap = 0;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var s = glyphs[g].Size;
                ascent = Math.Max(ascent, font.Ascent * s);
                descent = Math.Max(descent, font.Descent * s);
                gap = Math.Max(gap, font.LineGap * s);
            }
            if (line.GlyphCount == 0)
            {
                ascent = font.Ascent * size;
                descent = font.Descent * size;
                gap = font.LineGap * size;
            }
            // The gap comes from the lower line's largest glyph, while the extra spacing scales
            // with the base size, not with size tags.
            if (l > 0) top -= gap + lineSpacing * size;
            var baseline = top - ascent;
            var bottom = baseline - descent;
            var w = VisibleWidth(line);
            lines[l] = line with { Top = top, Baseline = baseline, Bottom = bottom, Width = w };
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var lg = glyphs[g];
                lg.Line = l;
                lg.Baseline = baseline;
                glyphs[g] = lg;
            }
            width = Math.Max(width, w);
            top = bottom;
        }
        PreferredSize = new Vector2(width, -top);
        // The small tolerance keeps rounding from rejecting text that fills the area exactly.
        Fits = width <= area.X + 0.01f && -top <= area.Y + 0.01f;
    }

    /// <summary>
    /// Leaves out trailing spaces, tabs and breaks, so hanging spaces affect neither Fits nor
    /// centre and right alignment.
    /// </summary>
    private float VisibleWidth(TextLine line)
    {
        var end = line.FirstGlyph + line.GlyphCount;
        while (end > line.FirstGlyph && glyphs[end - 1].Char is ' ' or '\n' or '\t') end--;
        return end == line.FirstGlyph ? 0 : glyphs[end - 1].X + glyphs[end - 1].Advance - glyphs[line.FirstGlyph].X;
    }

    private void EndLine(int first, int end) => lines.Add(new TextLine(0, 0, 0, 0, 0, first, end - first));

    private void Align(Vector2 area, HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        var height = PreferredSize.Y;
        // Lines run from 0 down to -height. For an area 100 high and text 40 high, Middle shifts
        // by 70, so the text spans 70 to 30; Bottom puts its lower edge at 0.
        var yShift = vertical switch
        {
            VerticalAlignment.Top => area.Y,
            VerticalAlignment.Middle => (area.Y + height) / 2,
            _ => height,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var xShift = horizontal switch
            {
                HorizontalAlignment.Left => 0,
                HorizontalAlignment.Center => (area.X - line.Width) / 2,
                _ => area.X - line.Width,
            };
            lines[l] = line with { Top = line.Top + yShift, Bottom = line.Bottom + yShift, Baseline = line.Baseline + yShift, Left = xShift };
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var lg = glyphs[g];
                lg.X += xShift;
                lg.Baseline += yShift;
                glyphs[g] = lg;
            }
        }
    }

    /// <summary>
    /// An absolute size wins and ignores the base size, so auto-size cannot shrink it. A scale of
    /// zero or less counts as 1.
    /// </summary>
    private static float CharSize(in StyledChar c, float size) => c.AbsoluteSize > 0 ? c.AbsoluteSize : size * (c.SizeScale <= 0 ? 1 : c.SizeScale);

    /// <summary>Index of the laid-out glyph whose box holds the local point, or -1.</summary>
    public int GlyphAt(Vector2 local)
    {
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // Points in the gap between two lines hit nothing; on a shared edge the upper line
            // wins.
            if (local.Y > line.Top || local.Y < line.Bottom) continue;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var lg = glyphs[g];
                // The box is the whole advance over the line's full height, so spaces can be hit
                // too.
                if (local.X >= lg.X && local.X <= lg.X + lg.Advance) return g;
            }
        }
        return -1;
    }
}
