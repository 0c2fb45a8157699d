using System.Runtime.Serialization;

namespace Tiles.ChapterManagement;

/// <summary>One range of a difficulty schema: for win rates in [from, to] add diff icon kinds, within [min, max].</summary>
[DataContract]
public sealed class DifficultyConfig
{
    [DataMember(Name = "from", Order = 1)]
    public int WinPercentMin { get; set; }

    [DataMember(Name = "to", Order = 2)]
    public int WinPercentMax { get; set; }

    /// <summary>Icon kinds to add (negative: remove).</summary>
    [DataMember(Name = "diff", Order = 3)]
    public int TileIconsDifference { get; set; }

    [DataMember(Name = "min", Order = 4)]
    public int TileIconsMin { get; set; }

    [DataMember(Name = "max", Order = 5)]
    public int TileIconsMax { get; set; }
}
