using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DailyContent;

/// <summary>The game's term table, where the content's English texts go.</summary>
public static class TermsFile
{
    public const string Path = "src/Tiles/Resources/Localization/TileGameTerms.json";
}

/// <summary>Writes a content set below a root folder.</summary>
public static class ContentWriter
{
    public static void Write(ContentSet set, string root)
    {
        foreach (var (path, bytes) in set.Files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }

    /// <summary>Sets the English text of every content key in the term table read from <paramref name="from"/>, keeping every other entry.</summary>
    public static void MergeTerms(IReadOnlyDictionary<string, string> texts, string from, string to)
    {
        var table = JObject.Parse(File.ReadAllText(from));
        var terms = (JObject)(table["terms"] ??= new JObject());
        foreach (var (key, english) in texts)
        {
            var entry = terms[key] as JObject ?? new JObject();
            entry["en"] = english;
            terms[key] = entry;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllText(to, table.ToString(Formatting.Indented).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n");
    }
}
