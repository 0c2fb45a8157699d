using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The remote section "difficulty_adjustment"; nothing consults it yet.</summary>
[DataContract]
public sealed class DifficultyAdjustmentConfig
{
    [DataMember(Name = "enable_extended_log", Order = 1)]
    public bool EnableExtendedLog { get; set; }
}
