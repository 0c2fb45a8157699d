/*
 * Provides the level readers and simple configuration objects that other tests build on. Read
 * parses JSON through NewJsonConverter and NewConverter, which pair the level converters with
 * goals and teleporting-tile fakes that do no validation of their own. The two classes at the end
 * are plain settable state for code that asks for game configuration or tutorial status.
 */
using Platform;

namespace Tiles.Tests.Core;

/// <summary>Level readers, writers and configuration fakes shared by the level-file, layout and deal tests.</summary>
internal static class LevelTestKit
{
    public static readonly TilePositionProvider Geometry = new();

    /// <summary>
    /// A given list replaces the standard level types rather than adding to them.
    /// </summary>
    public static LevelConverter NewConverter(IEnumerable<ILevelTypeConfig>? levelTypes = null) => new(
        LevelFactory.CreateDefault(Geometry),
        new CellsConverterLegacy(),
        new CellsConverter(),
        new PercentGoalsSchemaFactory(),
        new TeleportingTilesSchemaFactoryFromData(),
        levelTypes ?? StandardLevelTypes());

    /// <summary>
    /// Builds new converters on each call, so the Calls counter of an OrderConverter starts at zero
    /// for each set.
    /// </summary>
    public static ILevelTypeConfig[] StandardLevelTypes() =>
    [
        new FakeLevelType(LevelType.Classic, new LevelCustomDataConverterDefault()),
        new FakeLevelType(LevelType.Match4, new LevelCustomDataConverterDefault()),
        new FakeLevelType(LevelType.Goals, new LevelCustomDataConverterDefault()),
        new FakeLevelType(LevelType.TeleportingTiles, new OrderConverter()),
    ];

    public static LevelJsonConverter NewJsonConverter() => new(NewConverter());

    public static Level Read(string json) => NewJsonConverter().Deserialize(json)!;

    public static Level NewLevel() => LevelFactory.CreateDefault(Geometry).Create();

    /// <summary>
    /// One character per cell in the layer's own order, so cells of types t, t and g give "ttg".
    /// </summary>
    public static string Types(Layer layer) => new(layer.Cells.Select(c => c.TileType).ToArray());

    internal sealed record FakeLevelType(string LevelType, ILevelCustomDataConverter LevelCustomDataConverter) : ILevelTypeConfig;

    /// <summary>Goals schema without validation: percentages as fractions.</summary>
    internal sealed class PercentGoalsSchemaFactory : IGoalsSchemaFactory
    {
        /// <summary>
        /// Divides by 100 without a range check: 50 becomes 0.5 and 150 becomes 1.5. A null config
        /// gives null, while null multipliers give an empty list.
        /// </summary>
        public GoalsSchema? Create(global::Tiles.GoalsSchemaConfig? config) =>
            config is null ? null : new GoalsSchema(config.OverallMultiplier / 100f, (config.GoalMultipliers ?? []).Select(m => m / 100f).ToList());
    }

    /// <summary>A stand-in for the teleporting converter: keeps the order of positions keyed "x,y,z".</summary>
    internal sealed class OrderConverter : ILevelCustomDataConverter
    {
        public int Calls { get; private set; }

        public void FillFromDictionary(Dictionary<string, string?> dictionary, Level level)
        {
            Calls++;
            // Sorts by number and not by text, so "10" comes after "2". The entry "1,2,3" with
            // value "0" becomes the position (1, 2, 3) at the front. A null or non-numeric value
            // throws.
            var order = dictionary
                .OrderBy(p => int.Parse(p.Value!, System.Globalization.CultureInfo.InvariantCulture))
                .Select(p => p.Key.Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
                .Select(v => new Vector3Int(v[0], v[1], v[2]))
                .ToList();
            level.CustomDataTeleportingTiles = new LevelCustomDataTeleportingTiles(order);
        }

        /// <summary>
        /// The reverse of FillFromDictionary: each position gets its index from 0 as its value.
        /// Without teleporting data the result is null, and a position listed twice throws because
        /// keys must be unique.
        /// </summary>
        public Dictionary<string, string?>? ToDictionary(Level level) =>
            level.CustomDataTeleportingTiles?.PositionsOrder
                .Select((p, i) => (Key: $"{p.X},{p.Y},{p.Z}", Value: i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                .ToDictionary(e => e.Key, e => (string?)e.Value);
    }
}

internal sealed class FakeTileGameConfig : ITileGameConfig
{
    public bool EnableDebugPlay { get; set; }

    public bool ShouldIncreaseTileSizeSmallGrids { get; set; } = true;

    public Tutorial2Config Tutorial2Config { get; set; } = new();

    public bool EnablePlayEveryLevel { get; set; }

    public int MinLevelNeeded { get; set; } = 30;
}

internal sealed class FakeTutorialState : IGameTutorialState
{
    public bool IsTutorialActive { get; set; }
}
