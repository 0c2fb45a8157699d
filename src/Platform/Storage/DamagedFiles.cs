using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// What every store does with a file it cannot read whole: the file is moved aside next to itself as
/// "&lt;name&gt;.damaged-&lt;UTC time&gt;" (never over an earlier one), so the player's data is kept for inspection and the
/// store's next write starts a clean file; the move is logged once, as invalid data, with the file's name, the problem
/// and what the store keeps. A store that read part of the file keeps that part and writes it back itself.
/// </summary>
public static class DamagedFiles
{
    public const string Infix = ".damaged-";

    /// <summary>
    /// Moves <paramref name="path"/> aside and logs it; <paramref name="outcome"/> says what the store keeps ("starts
    /// empty", "keeps the 3 records that read"). Answers the new path, or null (also logged) when the file could not be
    /// moved: it then stays where it is.
    /// </summary>
    public static string? KeepAside(string path, string problem, string outcome)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + Infix + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + Infix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.InvalidData($"The file '{path}' is damaged ({problem}) and could not be moved aside ({e.Message}); it {outcome}.");
            return null;
        }
        Log.InvalidData($"The file '{path}' is damaged ({problem}); it was kept as '{aside}' and {outcome}.");
        return aside;
    }

    /// <summary>The files kept aside for <paramref name="path"/>, oldest first.</summary>
    public static IReadOnlyList<string> KeptFor(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, Path.GetFileName(path) + Infix + "*").Order(StringComparer.Ordinal).ToArray();
    }
}
