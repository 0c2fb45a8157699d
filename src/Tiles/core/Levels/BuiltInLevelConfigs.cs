/*
 * Reads four sample level records from the assembly's manifest resources at construction and keeps
 * them as raw JSON text. Lookups by level type then return the stored strings, with no further
 * reading or parsing.
 */
namespace Tiles;

/// <summary>The built-in sample level records, one per level type, shipped as embedded text resources.</summary>
public sealed class BuiltInLevelConfigs
{
    /// <summary>
    /// Leading part of the manifest resource name, not a disk path; the embedded names must match
    /// it exactly, slashes and case included.
    /// </summary>
    public const string ResourceFolder = "resources/BuiltInLevelConfigs/";

    public BuiltInLevelConfigs()
    {
        ClassicLevelConfig = Read("ClassicLevelConfig");
        MatchFourLevelConfig = Read("MatchFourLevelConfig");
        GoalsLevelConfig = Read("GoalsLevelConfig");
        TeleportingTilesLevelConfig = Read("TeleportingTilesLevelConfig");
    }

    public string ClassicLevelConfig { get; }

    public string MatchFourLevelConfig { get; }

    public string GoalsLevelConfig { get; }

    public string TeleportingTilesLevelConfig { get; }

    /// <summary>The sample record of a level type; null for an unknown type.</summary>
    public string? GetLevelConfig(string levelType) => levelType switch
    {
        LevelType.Classic => ClassicLevelConfig,
        LevelType.Match4 => MatchFourLevelConfig,
        LevelType.Goals => GoalsLevelConfig,
        LevelType.TeleportingTiles => TeleportingTilesLevelConfig,
        _ => null,
    };

    private static string Read(string name)
    {
        // An absent resource gives a null stream, so construction fails here; "GoalsLevelConfig"
        // looks up "resources/BuiltInLevelConfigs/GoalsLevelConfig.json".
        using var stream = typeof(BuiltInLevelConfigs).Assembly.GetManifestResourceStream(ResourceFolder + name + ".json")
            ?? throw new InvalidOperationException("Missing built-in level record " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
