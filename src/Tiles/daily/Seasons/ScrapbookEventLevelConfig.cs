using System.Runtime.Serialization;

namespace Tiles;

/// <summary>One picture of a scrapbook season: its asset, the level records of its segments and its schemas.</summary>
[DataContract]
public sealed class ScrapbookEventLevelConfig
{
    [DataMember(Name = "asset_key", Order = 1)]
    public string? AssetKey { get; set; }

    /// <summary>The level records of the picture's segments, in play order.</summary>
    [DataMember(Name = "segments", Order = 2)]
    public List<LevelConfig?>? Segments { get; set; } = new();

    [DataMember(Name = "goals_schema", Order = 3)]
    public GoalsSchemaConfig? GoalsSchemaConfig { get; set; }

    [DataMember(Name = "tp_schema", Order = 4)]
    public TeleportingTilesSchemaConfig? TeleportingTilesSchemaConfig { get; set; }
}
