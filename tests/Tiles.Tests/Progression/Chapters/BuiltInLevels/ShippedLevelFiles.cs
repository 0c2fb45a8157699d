/*
 * Reads the level files embedded in the assembly of TileGameChapterLevelManager on the first use
 * of All and hands the same dictionary to every later caller.
 */
namespace Tiles.Tests.BuiltInLevels;

/// <summary>The built-in chapter set and its packs as the game carries them (file name to text).</summary>
internal static class ShippedLevelFiles
{
    private const string Prefix = "resources/BuiltInLevels/";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> Files = new(() =>
    {
        var assembly = typeof(TileGameChapterLevelManager).Assembly;
        // Only names directly under the prefix count: "resources/BuiltInLevels/a.json" gets the
        // key "a.json", while "resources/BuiltInLevels/x/a.json" is skipped.
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && !n[Prefix.Length..].Contains('/'))
            .ToDictionary(n => n[Prefix.Length..], n =>
            {
                using var reader = new StreamReader(assembly.GetManifestResourceStream(n)!);
                return reader.ReadToEnd();
            }, StringComparer.Ordinal);
    });

    public static IReadOnlyDictionary<string, string> All => Files.Value;
}
