/*
 * Turns characters of a TrueType font into closed polylines. Load reads the file and Parse finds
 * the tables and builds the glyph offsets; these and the raw bytes are then only read. Contours
 * maps a codepoint to a glyph index and hands it to AddGlyph, which sends simple glyphs to
 * AddSimple and composite ones to AddComposite. AddComposite calls AddGlyph again for its
 * components with a combined transform, while AddSimple decodes the points and has FlattenContour
 * replace curves with short line segments. The contours gather in one list passed down the calls.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The outlines of a TrueType font's glyphs (the "glyf" and "loca" tables), read once from the file, and a small
/// anti-aliased rasterizer that paints one glyph into a coverage mask. The icon fonts the tiles draw with have
/// quadratic outlines, simple and composite.
/// </summary>
public sealed class GlyphOutlines
{
    /// <summary>
    /// Deepest nesting followed below the requested glyph; it also ends the recursion of a
    /// composite that contains itself.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    private readonly byte[] data;
    private readonly int glyfOffset;
    private readonly int glyfLength;
    /// <summary>
    /// Byte offsets into the glyf table: glyph g occupies locations[g] up to, but not including,
    /// locations[g + 1].
    /// </summary>
    private readonly int[] locations;

    private GlyphOutlines(TrueTypeFont font, byte[] data, int glyfOffset, int glyfLength, int[] locations, float unitsPerEm)
    {
        Font = font;
        this.data = data;
        this.glyfOffset = glyfOffset;
        this.glyfLength = glyfLength;
        this.locations = locations;
        UnitsPerEm = unitsPerEm;
    }

    public TrueTypeFont Font { get; }

    public float UnitsPerEm { get; }

    /// <summary>Reads the outlines of a font file; null with a logged error when it is missing or has none.</summary>
    public static GlyphOutlines? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var font = TrueTypeFont.Load(path);
        if (font is null) return null;
        // Truncated or malformed tables show up as exceptions from the span reads, which become a
        // log entry and a null result.
        try
        {
            var info = new FileInfo(path);
            if (info.Length > TrueTypeFont.MaxFileBytes) return null;
            return Parse(font, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.InvalidData($"The glyph outlines of '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    private static GlyphOutlines Parse(TrueTypeFont font, byte[] data)
    {
        var span = (ReadOnlySpan<byte>)data;
        var tables = TrueTypeFont.ReadTableDirectory(data);
        // A missing table gives -1, since 0 would look like a real offset; the check below rejects
        // it before any read.
        int At(string tag) => tables.TryGetValue(tag, out var t) ? t.Offset : -1;
        var (head, loca, glyf, maxp) = (At("head"), At("loca"), At("glyf"), At("maxp"));
        var locaLength = tables.GetValueOrDefault("loca").Length;
        var glyfLength = tables.GetValueOrDefault("glyf").Length;
        if (head < 0 || loca < 0 || glyf < 0 || maxp < 0) throw new InvalidDataException("no TrueType outlines");
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(span[(head + 50)..]) != 0;
        var numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(span[(maxp + 4)..]);
        // One entry more than there are glyphs, so the last glyph has an end too.
        var locations = new int[numGlyphs + 1];
        for (var g = 0; g <= numGlyphs; g++)
        {
            var at = loca + g * (longOffsets ? 4 : 2);
            // When loca is too short, the remaining entries stay 0, and AddGlyph treats those
            // glyphs as empty.
            if (at + (longOffsets ? 4 : 2) > loca + locaLength) break;
            // The short format stores half the byte offset, so a stored 150 means byte 300.
            locations[g] = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(span[at..]) : BinaryPrimitives.ReadUInt16BigEndian(span[at..]) * 2;
        }

        // A stored size of 0 is replaced by 1000, which keeps UnitsPerEm above zero.
        return new GlyphOutlines(font, data, glyf, glyfLength, locations, unitsPerEm == 0 ? 1000 : unitsPerEm);
    }

    public bool HasGlyph(int codepoint) => Font.HasGlyph(codepoint);

    /// <summary>The contours of a character's glyph as closed polylines in font units (y up); empty when it has none.</summary>
    public List<Vector2[]> Contours(int codepoint)
    {
        var result = new List<Vector2[]>();
        var glyph = Font.GlyphIndexOf(codepoint);
        // Index 0 is the font's missing-glyph shape, so it counts as no glyph.
        if (glyph <= 0) return result;
        try
        {
            AddGlyph(glyph, Matrix3x2.Identity, result, 0);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            Log.InvalidData($"Glyph {codepoint:X} of '{Font.Name}' is damaged: {e.Message}");
            // Drops contours added before the failure, so a damaged glyph comes back empty and not
            // half drawn.
            result.Clear();
        }

        return result;
    }

    /// <summary>
    /// Appends the glyph's contours to result after applying transform; an index out of range or
    /// too deep a nesting adds nothing.
    /// </summary>
    private void AddGlyph(int glyph, Matrix3x2 transform, List<Vector2[]> result, int depth)
    {
        if (glyph < 0 || glyph + 1 >= locations.Length || depth > MaxCompositeDepth) return;
        var start = locations[glyph];
        var end = locations[glyph + 1];
        // Equal offsets are normal for a glyph without an outline, such as a space.
        if (end <= start || end > glyfLength) return;
        var g = ((ReadOnlySpan<byte>)data).Slice(glyfOffset + start, end - start);
        var contourCount = BinaryPrimitives.ReadInt16BigEndian(g);
        // A negative contour count marks a composite glyph.
        if (contourCount >= 0) AddSimple(g, contourCount, transform, result);
        else AddComposite(g, transform, result, depth);
    }

    private static void AddSimple(ReadOnlySpan<byte> g, int contourCount, Matrix3x2 transform, List<Vector2[]> result)
    {
        // Skips the 10-byte header: the contour count and four 16-bit bounds.
        var at = 10;
        var ends = new int[contourCount];
        for (var c = 0; c < contourCount; c++, at += 2) ends[c] = BinaryPrimitives.ReadUInt16BigEndian(g[at..]);
        if (contourCount == 0) return;
        // The ends are inclusive point indexes, so ends of 3 and 7 mean 8 points.
        var pointCount = ends[^1] + 1;
        var instructionLength = BinaryPrimitives.ReadUInt16BigEndian(g[at..]);
        // Jumps over the hinting instructions, which are not run, to reach the flags.
        at += 2 + instructionLength;
        var flags = new byte[pointCount];
        for (var p = 0; p < pointCount;)
        {
            var f = g[at++];
            flags[p++] = f;
            // Bit 8 says the next byte holds how many more points share this flag: a repeat of 3
            // covers 4 points in all.
            if ((f & 8) == 0) continue;
            var repeat = g[at++];
            for (var r = 0; r < repeat && p < pointCount; r++) flags[p++] = f;
        }

        var xs = new int[pointCount];
        var ys = new int[pointCount];
        // Coordinates are stored as differences from the previous point, so value carries the
        // running sum.
        var value = 0;
        for (var p = 0; p < pointCount; p++)
        {
            var f = flags[p];
            // Bit 2 means a one-byte difference whose sign is bit 16: a byte of 50 adds 50 when it
            // is set and subtracts 50 when not. Without bit 2, a set bit 16 repeats the previous x
            // and a clear one reads a signed 16-bit difference.
            if ((f & 2) != 0) value += (f & 16) != 0 ? g[at++] : -g[at++];
            else if ((f & 16) == 0) { value += BinaryPrimitives.ReadInt16BigEndian(g[at..]); at += 2; }
            xs[p] = value;
        }

        // The y differences follow after all the x ones and start from 0 again; bits 4 and 32 play
        // the parts of 2 and 16.
        value = 0;
        for (var p = 0; p < pointCount; p++)
        {
            var f = flags[p];
            if ((f & 4) != 0) value += (f & 32) != 0 ? g[at++] : -g[at++];
            else if ((f & 32) == 0) { value += BinaryPrimitives.ReadInt16BigEndian(g[at..]); at += 2; }
            ys[p] = value;
        }

        var first = 0;
        var line = new List<Vector2>();
        for (var c = 0; c < contourCount; c++)
        {
            var last = ends[c];
            // A contour that ends before it begins has no points and is skipped, leaving first
            // unchanged.
            if (last < first) continue;
            line.Clear();
            FlattenContour(xs, ys, flags, first, last, transform, line);
            // A lone on-curve point yields just itself and its closing repeat, so it is dropped
            // here.
            if (line.Count >= 3) result.Add(line.ToArray());
            first = last + 1;
        }
    }

    // Walks one contour of on-curve and off-curve points; consecutive off-curve points imply an on-curve midpoint.
    private static void FlattenContour(int[] xs, int[] ys, byte[] flags, int first, int last, Matrix3x2 transform, List<Vector2> line)
    {
        var n = last - first + 1;
        // The index wraps around the contour, so callers may count past its last point.
        Vector2 Point(int i) => Vector2.Transform(new Vector2(xs[first + (i % n)], ys[first + (i % n)]), transform);
        bool On(int i) => (flags[first + (i % n)] & 1) != 0;

        var startIndex = -1;
        for (var i = 0; i < n; i++)
        {
            if (!On(i)) continue;
            startIndex = i;
            break;
        }

        Vector2 start;
        if (startIndex < 0)
        {
            // With no on-curve point to start from, the implied midpoint of the first two serves;
            // the walk then begins at point 1 and ends with point 0.
            start = (Point(0) + Point(1)) / 2;
            startIndex = 0;
        }
        else
        {
            start = Point(startIndex);
        }

        line.Add(start);
        var current = start;
        Vector2? control = null;
        // Runs to n inclusive to come back to the starting point, which closes the polyline.
        for (var k = 1; k <= n; k++)
        {
            var i = startIndex + k;
            var p = Point(i);
            if (On(i))
            {
                if (control is { } c) AddQuadratic(line, current, c, p);
                else line.Add(p);
                current = p;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    var mid = (c + p) / 2;
                    AddQuadratic(line, current, c, mid);
                    current = mid;
                }

                // An off-curve point draws nothing yet: its curve needs the next point to know
                // where it ends.
                control = p;
            }
        }

        // A control is left over only when the contour has no on-curve point; its curve leads back
        // to the implied start.
        if (control is { } last2) AddQuadratic(line, current, last2, start);
    }

    /// <summary>
    /// Adds the curve from a to b, pulled towards c. The point a is already in the line, so t
    /// starts at 1/8. With a (0,0), c (4,8) and b (8,0), the fourth step has t = 0.5 and adds
    /// (4,4).
    /// </summary>
    private static void AddQuadratic(List<Vector2> line, Vector2 a, Vector2 c, Vector2 b)
    {
        const int steps = 8;
        for (var s = 1; s <= steps; s++)
        {
            var t = s / (float)steps;
            var u = 1 - t;
            line.Add(u * u * a + 2 * u * t * c + t * t * b);
        }
    }

    private void AddComposite(ReadOnlySpan<byte> g, Matrix3x2 transform, List<Vector2[]> result, int depth)
    {
        var at = 10;
        while (true)
        {
            var flags = BinaryPrimitives.ReadUInt16BigEndian(g[at..]);
            var component = BinaryPrimitives.ReadUInt16BigEndian(g[(at + 2)..]);
            at += 4;
            float dx, dy;
            // Bit 1 selects 16-bit offsets; otherwise they are two signed bytes.
            if ((flags & 1) != 0)
            {
                dx = BinaryPrimitives.ReadInt16BigEndian(g[at..]);
                dy = BinaryPrimitives.ReadInt16BigEndian(g[(at + 2)..]);
                at += 4;
            }
            else
            {
                dx = (sbyte)g[at];
                dy = (sbyte)g[at + 1];
                at += 2;
            }

            if ((flags & 2) == 0) dx = dy = 0; // point-matched placement is not used by the icon fonts
            // Without a scale flag the component keeps its size; otherwise it has one scale,
            // separate x and y scales, or a full 2 by 2 matrix.
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = F2Dot14(g[at..]);
                at += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(g[at..]);
                d = F2Dot14(g[(at + 2)..]);
                at += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(g[at..]);
                b = F2Dot14(g[(at + 2)..]);
                c = F2Dot14(g[(at + 4)..]);
                d = F2Dot14(g[(at + 6)..]);
                at += 8;
            }

            var local = new Matrix3x2(a, b, c, d, dx, dy);
            // With row vectors the left matrix applies first: the component is placed in its
            // parent, then the parent's own transform follows.
            AddGlyph(component, local * transform, result, depth + 1);
            // Bit 0x20 announces another component record after this one.
            if ((flags & 0x20) == 0) break;
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1, 8192 is 0.5, and the range is -2 to
    /// just under 2.
    /// </summary>
    private static float F2Dot14(ReadOnlySpan<byte> s) => BinaryPrimitives.ReadInt16BigEndian(s) / 16384f;
}
