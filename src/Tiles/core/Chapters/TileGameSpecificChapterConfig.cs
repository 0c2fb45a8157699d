using System.Runtime.Serialization;

namespace Tiles.ChapterManagement;

/// <summary>The game-specific settings of a chapter (the value of "config").</summary>
[DataContract]
public sealed class TileGameSpecificChapterConfig
{
    /// <summary>Difficulty adjustment by the player's win rate over recorded games.</summary>
    [DataMember(Name = "difficulty_schema", Order = 1)]
    public DdaBasedOnAttemptsConfig? DdaBasedOnAttemptsConfig { get; set; }

    /// <summary>Difficulty adjustment by power-up, revive and retry usage.</summary>
    [DataMember(Name = "difficulty_schema_2", Order = 2)]
    public DdaBasedOnUsageConfig? DdaBasedOnUsageConfig { get; set; }

    /// <summary>Key of the chapter's map theme.</summary>
    [DataMember(Name = "ui_theme_asset_bundle_key", Order = 3)]
    public string? Theme { get; set; }

    [DataMember(Name = "goals_schema", Order = 4)]
    public GoalsSchemaConfig? GoalsSchemaConfig { get; set; }

    [DataMember(Name = "tp_schema", Order = 5)]
    public TeleportingTilesSchemaConfig? TeleportingTilesSchemaConfig { get; set; }

    /// <summary>Shifts the picture shown for each icon id in the chapter's games.</summary>
    [DataMember(Name = "icons_offset", Order = 6)]
    public int IconsOffset { get; set; }

    /// <summary>Validates the usage-based schema (always reporting); success without one.</summary>
    public ValidationResult Validate(bool dryRun) =>
        DdaBasedOnUsageConfig?.Validate(false) ?? new ValidationResult(ValidationResult.ResultType.Success, null);
}
