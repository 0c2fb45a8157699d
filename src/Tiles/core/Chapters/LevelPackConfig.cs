using System.Globalization;
using System.Runtime.Serialization;

namespace Tiles.ChapterManagement;

/// <summary>One level pack of a chapter set: the range of level numbers it holds and its file.</summary>
[DataContract]
public sealed class LevelPackConfig
{
    /// <summary>First level number in the pack.</summary>
    [DataMember(Name = "from", Order = 1)]
    public int From { get; set; }

    /// <summary>Last level number in the pack (inclusive).</summary>
    [DataMember(Name = "to", Order = 2)]
    public int To { get; set; }

    [DataMember(Name = "sha256", Order = 3)]
    public string? Hash { get; set; }

    [DataMember(Name = "file", Order = 4)]
    public string? FileUrl { get; set; }

    public bool Holds(int levelNumber) => From <= levelNumber && levelNumber <= To;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "LevelPack ({0}-{1})", From, To);
}
