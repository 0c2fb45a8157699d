namespace Platform.Rendering;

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
