namespace Platform.Storage;

/// <summary>
/// The persistent data folder: where the preference file, the log and every saved file of the game live.
/// The running host installs it with <see cref="Use"/>; the value flows with the logical call context, so parallel
/// test hosts each see their own folder.
/// </summary>
public static class DataFolder
{
    /// <summary>Command-line option that names the folder.</summary>
    public const string CommandLineOption = "--data-dir";

    /// <summary>Environment variable that names the folder (the command line wins).</summary>
    public const string EnvironmentVariable = "TILES_DATA_DIR";

    /// <summary>Name of the folder under the user's data home.</summary>
    public const string FolderName = "tiles";

    private static readonly AsyncLocal<string?> Current = new();
    private static string? fallback;

    static DataFolder() => StaticState.Register(() => fallback = null);

    /// <summary>The folder of the running host.</summary>
    public static string Path =>
        Current.Value ?? fallback ?? throw new InvalidOperationException("No persistent data folder is set: start a host (or call DataFolder.Use).");

    public static bool IsSet => (Current.Value ?? fallback) is not null;

    /// <summary>Makes <paramref name="path"/> the folder of the calling flow; <paramref name="processWide"/> also for flows that have none.</summary>
    public static void Use(string? path, bool processWide = false)
    {
        var full = path is null ? null : System.IO.Path.GetFullPath(path);
        Current.Value = full;
        if (processWide) fallback = full;
    }

    /// <summary>A path inside the folder. <paramref name="relative"/> must stay inside it.</summary>
    public static string Combine(string relative) => Combine(Path, relative);

    /// <summary>
    /// <paramref name="relative"/> joined to <paramref name="root"/>; a rooted path or one that climbs out with ".."
    /// fails, so a name that came from outside can never address a file elsewhere.
    /// </summary>
    public static string Combine(string root, string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        if (System.IO.Path.IsPathRooted(relative)) throw new ArgumentException($"'{relative}' is not a path inside the data folder.", nameof(relative));
        var fullRoot = System.IO.Path.GetFullPath(root);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(fullRoot, relative));
        if (!IsInside(fullRoot, full) && full != fullRoot)
            throw new ArgumentException($"'{relative}' is not a path inside the data folder.", nameof(relative));
        return full;
    }

    /// <summary>True when the full path <paramref name="fullPath"/> lies below the full path <paramref name="fullRoot"/> (the root itself is not below it).</summary>
    public static bool IsInside(string fullRoot, string fullPath)
    {
        var prefix = System.IO.Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + System.IO.Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Narrows a data folder and what it holds to its owner (folders 700, files 600). A folder that is the user's home
    /// or a file-system root is never walked (a data folder given by hand may be one); there only the game's own
    /// files get narrowed when written.
    /// </summary>
    public static void RestrictToOwner(string folder) => RestrictToOwner(folder, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static void RestrictToOwner(string folder, string home)
    {
        var full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));
        if (full == System.IO.Path.GetPathRoot(full)) return;
        if (home.Length > 0 && full == System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(home))) return;
        DataFiles.RestrictToOwner(full);
    }

    /// <summary>
    /// The folder to use: <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>) on the command line, else the environment
    /// variable <see cref="EnvironmentVariable"/>, else <c>$XDG_DATA_HOME/tiles</c> when that is an absolute path,
    /// else <c>~/.local/share/tiles</c>.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == CommandLineOption)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{CommandLineOption} needs a folder: {CommandLineOption} DIR");
                return System.IO.Path.GetFullPath(args[i + 1]);
            }
            if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                var value = arg[(CommandLineOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{CommandLineOption} needs a folder: {CommandLineOption} DIR");
                return System.IO.Path.GetFullPath(value);
            }
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return System.IO.Path.GetFullPath(fromEnvironment);

        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome) && System.IO.Path.IsPathRooted(dataHome))
            return System.IO.Path.Combine(dataHome, FolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", FolderName);
    }
}
