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

/// <summary>A picture of a scrapbook as the game core reads it.</summary>
public interface IScrapbookPicture
{
    ScrapbookEventLevelConfig Config { get; }
}

/// <summary>A scrapbook as the game core reads it; the daily challenge implements it.</summary>
public interface IScrapbook
{
    /// <summary>The season's id (the game config id of its games).</summary>
    int Id => 0;

    IReadOnlyList<IScrapbookPicture> Pictures { get; }

    /// <summary>The picture that holds the current segment.</summary>
    int CurrentPictureIndex { get; }

    /// <summary>The level record at that index in the segments of all pictures taken in picture order.</summary>
    LevelConfig? GetLevelConfigForSegment(int segmentIndex);

    /// <summary>The key of the season's tile-icons bundle (its configuration's "asset_bundle_tile_icons"); none when it has none.</summary>
    string? TileIconsAssetBundleKey => null;
}
