/*
 * Turns the bytes of a font file into character-to-glyph lookups and widths measured in ems. Load
 * checks the file and hands its bytes to Parse, which logs an error and answers null when
 * ParseOrThrow meets malformed data. ParseOrThrow locates the tables through ReadTableDirectory,
 * builds one advance per glyph, creates the font, fills its character map and last of all caches
 * the ASCII advances, which need both. Nothing here changes a font after that, so the lookups only
 * read.
 */
using System.Buffers.Binary;

namespace Platform.Rendering;

/// <summary>Metrics read from a TrueType or OpenType file: the character map and horizontal metrics.</summary>
public sealed class TrueTypeFont : Font
{
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly string? path;
    private readonly Dictionary<int, int> glyphOfChar = new();
    /// <summary>
    /// Indexed by glyph, not by character, in font units; AdvanceOf divides by unitsPerEm.
    /// </summary>
    private readonly ushort[] advances;
    private readonly float unitsPerEm;
    /// <summary>
    /// Filled at the end of ParseOrThrow, so Advance answers for codepoints 0 to 127 without a
    /// dictionary lookup.
    /// </summary>
    private readonly float[] asciiAdvance = new float[128];

    private TrueTypeFont(string name, string? path, float unitsPerEm, float ascent, float descent, float lineGap, ushort[] advances) : base(name)
    {
        this.path = path;
        this.unitsPerEm = unitsPerEm;
        Ascent = ascent / unitsPerEm;
        // The file stores depth below the baseline as a negative number, so the sign is flipped:
        // -200 with 1000 units per em gives 0.2.
        Descent = -descent / unitsPerEm;
        LineGap = lineGap / unitsPerEm;
        this.advances = advances;
    }

    public override string? FilePath => path;

    public override float Ascent { get; }

    public override float Descent { get; }

    public override float LineGap { get; }

    public int GlyphCount => advances.Length;

    public override bool HasGlyph(int codepoint) => glyphOfChar.ContainsKey(codepoint);

    /// <summary>The glyph index of a character in the font file; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndexOf(int codepoint) => glyphOfChar.GetValueOrDefault(codepoint, 0);

    public override float Advance(int codepoint)
    {
        // The cast turns a negative codepoint into a huge number, so one comparison guards both
        // ends of the array.
        if ((uint)codepoint < 128u) return asciiAdvance[codepoint];
        return AdvanceOf(codepoint);
    }

    private float AdvanceOf(int codepoint)
    {
        if (codepoint is '\n' or '\r') return 0;
        // An unmapped character takes the width of glyph 0, the one drawn in its place.
        var glyph = glyphOfChar.GetValueOrDefault(codepoint, 0);
        // A font with no glyphs has no width to offer, so half an em stands in.
        if (advances.Length == 0) return 0.5f;
        // The character map may name a glyph beyond the advance array; the clamp gives it the last
        // advance instead of throwing.
        return advances[Math.Min(glyph, advances.Length - 1)] / unitsPerEm;
    }

    /// <summary>Reads a font file; null with a logged error when it is missing, too large or not a font.</summary>
    public static TrueTypeFont? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // The size is checked before reading, so an oversized file is never loaded into
            // memory.
            if (!info.Exists || info.Length > MaxFileBytes)
            {
                Log.Error($"Font file '{path}' is missing or too large.");
                return null;
            }
            return Parse(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), path);
        }
        catch (IOException e)
        {
            Log.Error($"Font file '{path}' could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Font file '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    public static TrueTypeFont? Parse(byte[] data, string name, string? path = null)
    {
        try
        {
            // The parsing code mostly leaves bounds to the span slices and readers: truncated data
            // throws ArgumentOutOfRangeException there and ends as null here.
            return ParseOrThrow(data, name, path);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.InvalidData($"Font '{name}' is not a readable font file: {e.Message}");
            return null;
        }
    }

    // Runs once per face at start-up: compiled optimised at once rather than run slowly unoptimised first.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static TrueTypeFont ParseOrThrow(byte[] data, string name, string? path)
    {
        var span = (ReadOnlySpan<byte>)data;
        if (data.Length < 12) throw new InvalidDataException("too short");
        var tables = ReadTableDirectory(data);
        ReadOnlySpan<byte> Table(Dictionary<string, (int Offset, int Length)> t, string tag, ReadOnlySpan<byte> all) =>
            t.TryGetValue(tag, out var r) ? all.Slice(r.Offset, r.Length) : throw new InvalidDataException($"missing table {tag}");

        var head = Table(tables, "head", span);
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        // Every metric is divided by this value, so zero would yield infinities or NaN.
        if (unitsPerEm == 0) throw new InvalidDataException("units per em is zero");
        var hhea = Table(tables, "hhea", span);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        var numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var maxp = Table(tables, "maxp", span);
        var numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        var hmtx = Table(tables, "hmtx", span);
        var adv = new ushort[numGlyphs];
        ushort lastAdvance = 0;
        for (var g = 0; g < numGlyphs; g++)
        {
            // Records are four bytes, advance first. Glyphs past the last record repeat its
            // advance: with 3 records of 500, 600 and 700 and 5 glyphs, the array is 500, 600,
            // 700, 700, 700.
            if (g < numberOfHMetrics && g * 4 + 2 <= hmtx.Length) lastAdvance = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(g * 4)..]);
            adv[g] = lastAdvance;
        }
        var font = new TrueTypeFont(name, path, unitsPerEm, ascent, descent, lineGap, adv);
        font.ReadCharacterMap(Table(tables, "cmap", span));
        // Must follow ReadCharacterMap: with an empty map, the cached widths would be glyph 0's,
        // line breaks aside.
        for (var c = 0; c < 128; c++) font.asciiAdvance[c] = font.AdvanceOf(c);
        return font;
    }

    /// <summary>The tables of a font file by tag: offset and length, each checked to lie inside the file.</summary>
    public static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(byte[] data)
    {
        var span = (ReadOnlySpan<byte>)data;
        if (data.Length < 12) throw new InvalidDataException("too short");
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < numTables; i++)
        {
            // Sixteen-byte records follow the 12-byte header: tag at 0, offset at 8, length at 12.
            var rec = span.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // The sum is taken as long because two large ints could overflow and slip under the
            // file length. Later slices by these values rely on this check.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"table {tag} out of range");
            // A repeated tag overwrites the earlier entry, so the last one counts.
            tables[tag] = (offset, length);
        }
        return tables;
    }

    // Runs once per face at start-up: compiled optimised at once rather than run slowly unoptimised first.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void ReadCharacterMap(ReadOnlySpan<byte> cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestScore = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (offset >= cmap.Length) continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Format 12 reaches codepoints above 0xFFFF and so beats format 4, which holds 16-bit
            // ones. Unlisted combinations score -1 and can't win.
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equally scored subtables is kept.
            if (score > bestScore)
            {
                bestScore = score;
                best = offset;
            }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var sub = cmap[best..];
        var fmt = BinaryPrimitives.ReadUInt16BigEndian(sub);
        if (fmt == 4)
        {
            // Twice the segment count, hence the byte length of each parallel array. With 8, ends
            // begin at 14, starts at 24 (after two padding bytes), deltas at 32 and range offsets
            // at 40.
            var segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
            var ends = sub[14..];
            var starts = sub[(16 + segX2)..];
            var deltas = sub[(16 + 2 * segX2)..];
            var rangeOffsets = sub[(16 + 3 * segX2)..];
            for (var s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(ends[(s * 2)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(starts[(s * 2)..]);
                var delta = BinaryPrimitives.ReadInt16BigEndian(deltas[(s * 2)..]);
                int ro = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[(s * 2)..]);
                // 0xFFFF is left out because the closing segment uses it as an end marker.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits: 0xF020 plus 0x0FE3 is 0x10003, which gives glyph
                    // 3.
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset counts bytes from its own slot, hence s * 2. For
                        // segment 1, offset 4 and the third character, this is 2 + 4 + 4 = 10.
                        var at = s * 2 + ro + (c - start) * 2;
                        if (at + 2 > rangeOffsets.Length) continue;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
                        // Zero means no glyph and must stay zero, so delta is added only to other
                        // values.
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) glyphOfChar[c] = glyph;
                }
            }
        }
        else
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
            for (var g = 0; g < groups; g++)
            {
                var rec = sub.Slice(16 + g * 12, 12);
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (end - start > 0x10FFFF || end < start) continue;
                // Glyphs run in step with characters: a group starting at 65 with glyph 10 maps 67
                // to 12.
                for (var c = start; c <= end; c++) glyphOfChar[c] = glyph + (c - start);
            }
        }
    }
}
