using System.Runtime.Serialization;

namespace Tiles.ChapterManagement;

/// <summary>Per-level settings of a chapter.</summary>
[DataContract]
public sealed class ChapterLevelConfig
{
    public const string HardVisualsCode = "h";

    /// <summary>The level visuals code.</summary>
    [DataMember(Name = "v", Order = 1)]
    public string? VisualsCode { get; set; }

    public bool IsHardVisualsLevel => string.Equals(VisualsCode, HardVisualsCode, StringComparison.Ordinal);
}
