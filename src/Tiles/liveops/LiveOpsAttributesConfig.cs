/*
 * Carries the variant ids that LiveOpsManager reads from the setting's JSON, null when absent.
 */
using Newtonsoft.Json;

namespace Tiles;

/// <summary>The game-server setting "liveops_attributes".</summary>
public sealed class LiveOpsAttributesConfig
{
    public const string SettingName = "liveops_attributes";

    [JsonProperty("ab_variant_ids")] public int[]? AbVariantsIds { get; set; }
}
