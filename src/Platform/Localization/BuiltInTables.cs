/*
 * Reads the embedded JSON texts once, on first use, and parses them anew on each enumeration of
 * Load, so every caller gets its own mutable LanguageSource objects.
 */
using System.Reflection;
using System.Text;

namespace Platform.Localization;

/// <summary>The term tables built into the engine (embedded JSON under "Localization/Terms").</summary>
internal static class BuiltInTables
{
    private static readonly Lazy<string[]> Texts = new(() =>
    {
        var assembly = typeof(BuiltInTables).Assembly;
        // Ordinal sorting keeps the table order independent of manifest order and culture.
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("platform/localization/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(n => Read(assembly, n))
            .ToArray();
    });

    internal static IEnumerable<LanguageSource> Load()
    {
        foreach (var text in Texts.Value)
        {
            // FromJson logs a table it rejects and returns null; that one is skipped and the rest
            // still load.
            if (LanguageSource.FromJson(text, "built-in terms") is { } source) yield return source;
        }
    }

    private static string Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
