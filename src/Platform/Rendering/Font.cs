using System.Buffers.Binary;
using System.Diagnostics;

namespace Platform.Rendering;

/// <summary>
/// Font metrics for laying out text, in em units (1 = the font size). The window draws each glyph where the layout
/// put it, so the headless host and the window place text identically.
/// </summary>
public abstract class Font
{
    protected Font(string name) => Name = name;

    public string Name { get; }

    /// <summary>The font file the window loads glyph images from; null for the built-in fallback.</summary>
    public virtual string? FilePath => null;

    /// <summary>Height above the baseline, in em.</summary>
    public abstract float Ascent { get; }

    /// <summary>Depth below the baseline (positive), in em.</summary>
    public abstract float Descent { get; }

    public abstract float LineGap { get; }

    /// <summary>The face used for bold runs; null draws bold by overprinting this face.</summary>
    public Font? BoldFace { get; set; }

    /// <summary>Distance between baselines at size 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    public abstract bool HasGlyph(int codepoint);

    /// <summary>Horizontal advance of a character in em; missing characters advance like the replacement glyph.</summary>
    public abstract float Advance(int codepoint);

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var ch in text) w += Advance(ch);
        return w * size;
    }

    public override string ToString() => Name;
}

/// <summary>Fixed metrics used when no font file exists: every glyph 0.6 em wide.</summary>
public sealed class BuiltinFont : Font
{
    public static readonly BuiltinFont Instance = new();

    private BuiltinFont() : base("builtin")
    {
    }

    public override float Ascent => 0.8f;

    public override float Descent => 0.2f;

    public override float LineGap => 0.1f;

    public override bool HasGlyph(int codepoint) => codepoint is >= 32 and < 127;

    public override float Advance(int codepoint) => codepoint switch
    {
        '\n' or '\r' => 0,
        _ => 0.6f,
    };
}

/// <summary>Metrics read from a TrueType or OpenType file: the character map and horizontal metrics.</summary>
public sealed class TrueTypeFont : Font
{
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly string? path;
    private readonly Dictionary<int, int> glyphOfChar = new();
    private readonly ushort[] advances;
    private readonly float unitsPerEm;
    private readonly float[] asciiAdvance = new float[128];

    private TrueTypeFont(string name, string? path, float unitsPerEm, float ascent, float descent, float lineGap, ushort[] advances) : base(name)
    {
        this.path = path;
        this.unitsPerEm = unitsPerEm;
        Ascent = ascent / unitsPerEm;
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
        if ((uint)codepoint < 128u) return asciiAdvance[codepoint];
        return AdvanceOf(codepoint);
    }

    private float AdvanceOf(int codepoint)
    {
        if (codepoint is '\n' or '\r') return 0;
        var glyph = glyphOfChar.GetValueOrDefault(codepoint, 0);
        if (advances.Length == 0) return 0.5f;
        return advances[Math.Min(glyph, advances.Length - 1)] / unitsPerEm;
    }

    /// <summary>Reads a font file; null with a logged error when it is missing, too large or not a font.</summary>
    public static TrueTypeFont? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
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
            if (g < numberOfHMetrics && g * 4 + 2 <= hmtx.Length) lastAdvance = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(g * 4)..]);
            adv[g] = lastAdvance;
        }
        var font = new TrueTypeFont(name, path, unitsPerEm, ascent, descent, lineGap, adv);
        font.ReadCharacterMap(Table(tables, "cmap", span));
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
            var rec = span.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"table {tag} out of range");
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
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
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
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        var at = s * 2 + ro + (c - start) * 2;
                        if (at + 2 > rangeOffsets.Length) continue;
                        glyph = BinaryPrimitives.ReadUInt16BigEndian(rangeOffsets[at..]);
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
                for (var c = start; c <= end; c++) glyphOfChar[c] = glyph + (c - start);
            }
        }
    }
}

/// <summary>
/// The engine's fonts: the default face is DejaVu Sans found through the system font configuration (fc-match); when
/// none is found the built-in fallback is used and one warning is logged (the window then draws with its own
/// default font).
/// </summary>
public static class Fonts
{
    public const string DefaultFamily = "DejaVu Sans";

    private static readonly object Gate = new();
    private static Font? current;
    private static bool warned;

    private static FontLocator.Lookup? regularLookup, boldLookup;

    static Fonts() => StaticState.Register(() =>
    {
        lock (Gate)
        {
            current = null;
            regularLookup?.Dispose();
            boldLookup?.Dispose();
            regularLookup = boldLookup = null;
            cachedRegular = cachedBold = fontCacheFile = null;
        }
    });

    /// <summary>
    /// Starts finding the default font's files before the first text needs them: from <paramref name="cacheFile"/>
    /// when it names files that still are the family's fonts, else through fontconfig, which then runs as its own
    /// processes meanwhile; what it finds is written to the cache for the next start. The game calls this before it
    /// opens its window.
    /// </summary>
    public static void Prefetch(string? cacheFile = null)
    {
        lock (Gate)
        {
            if (current is not null || regularLookup is not null || cachedRegular is not null) return;
            fontCacheFile = cacheFile;
            if (cacheFile is not null && ReadCache(cacheFile) is { } cached)
            {
                (cachedRegular, cachedBold) = cached;
                return;
            }
            regularLookup = FontLocator.Start(DefaultFamily);
            boldLookup = FontLocator.Start(DefaultFamily + ":bold");
        }
    }

    private static string? fontCacheFile, cachedRegular, cachedBold;

    public static Font Default
    {
        get
        {
            // Read without the lock once known: every label asks for it.
            if (Volatile.Read(ref current) is { } known) return known;
            lock (Gate)
            {
                if (current is null) Volatile.Write(ref current, Discover());
                return current!;
            }
        }
    }

    /// <summary>Replaces the default font (tests, or a game that ships its own).</summary>
    public static void Use(Font? font)
    {
        lock (Gate) Volatile.Write(ref current, font);
        Scene.DrawChanges.MarkAll();
    }

    /// <summary>The cached regular and bold files (bold may be none), or null when the cache is missing or out of date.</summary>
    private static (string Regular, string? Bold)? ReadCache(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > 8192) return null;
            string? regular = null, bold = null;
            foreach (var line in File.ReadAllLines(file))
            {
                var tab = line.IndexOf('\t', StringComparison.Ordinal);
                if (tab < 0) continue;
                var (key, path) = (line[..tab], line[(tab + 1)..]);
                if (key == "regular") regular = path;
                else if (key == "bold") bold = path.Length == 0 ? null : path;
            }
            if (regular is null || !FontLocator.Accepts(regular, DefaultFamily)) return null;
            if (bold is not null && !FontLocator.Accepts(bold, DefaultFamily)) return null;
            return (regular, bold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteCache(string? regular, string? bold)
    {
        if (fontCacheFile is not { } file || regular is null) return;
        try
        {
            Storage.DataFiles.WriteAllTextAtomic(file, "regular\t" + regular + "\nbold\t" + (bold ?? "") + "\n",
                OperatingSystem.IsWindows() ? null : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font cache '{file}' could not be written: {e.Message}");
        }
    }

    private static string? Take(ref FontLocator.Lookup? lookup, ref string? cached, string pattern)
    {
        if (cached is not null)
        {
            var path = cached;
            cached = null;
            return path;
        }
        var started = lookup ?? FontLocator.Start(pattern);
        lookup = null;
        using (started) return started.Result();
    }

    private static Font Discover()
    {
        var fromCache = cachedRegular is not null;
        var cachedBoldPath = cachedBold;
        var regularPath = Take(ref regularLookup, ref cachedRegular, DefaultFamily);
        var regular = regularPath is null ? null : TrueTypeFont.Load(regularPath);
        if (regular is null)
        {
            boldLookup?.Dispose();
            boldLookup = null;
            cachedBold = null;
            if (!warned)
            {
                warned = true;
                Log.Warning($"Font '{DefaultFamily}' was not found; text uses the built-in fallback font.");
            }
            return BuiltinFont.Instance;
        }
        var boldPath = fromCache ? cachedBoldPath : Take(ref boldLookup, ref cachedBold, DefaultFamily + ":bold");
        cachedBold = null;
        if (!fromCache) WriteCache(regularPath, boldPath);
        if (boldPath is not null && boldPath != regularPath) regular.BoldFace = TrueTypeFont.Load(boldPath);
        return regular;
    }
}

/// <summary>Finds font files through fontconfig's fc-match, run directly with its arguments (never through a shell).</summary>
public static class FontLocator
{
    /// <summary>The file of a family pattern such as "DejaVu Sans" or "DejaVu Sans:bold"; null when none matches it.</summary>
    public static string? Find(string pattern)
    {
        using var lookup = Start(pattern);
        return lookup.Result();
    }

    /// <summary>Starts a lookup; <see cref="Lookup.Result"/> waits for it.</summary>
    public static Lookup Start(string pattern) => new(pattern, StartFcMatch(pattern));

    /// <summary>A running fc-match for one pattern.</summary>
    public sealed class Lookup : IDisposable
    {
        private readonly string pattern;
        private Process? process;

        internal Lookup(string pattern, Process? process)
        {
            this.pattern = pattern;
            this.process = process;
        }

        /// <summary>The matching file, once fc-match answered (at most 5 s); null when none matches the family.</summary>
        public string? Result()
        {
            var p = process;
            process = null;
            if (p is null) return null;
            using (p)
            {
                var output = p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(5000))
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    return null;
                }
                var path = p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
                return path is not null && Accepts(path, pattern.Split(':')[0]) ? path : null;
            }
        }

        public void Dispose()
        {
            var p = process;
            process = null;
            if (p is null) return;
            try
            {
                if (!p.HasExited) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    /// <summary>True when <paramref name="path"/> is an existing font file of <paramref name="family"/>.</summary>
    public static bool Accepts(string path, string family) =>
        Path.IsPathFullyQualified(path) && File.Exists(path) && IsFontFile(path) && MatchesFamily(path, family);

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    // fc-match always answers with some font; accept it only when the file belongs to the asked family.
    private static bool MatchesFamily(string path, string family) =>
        Path.GetFileNameWithoutExtension(path).Replace("-", "", StringComparison.Ordinal)
            .StartsWith(family.Replace(" ", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);

    private static Process? StartFcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            return Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}
