using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The remote section "tutorial2".</summary>
[DataContract]
public sealed class Tutorial2Config
{
    /// <summary>The developer unlock of levels marks the tutorial shown once the unlocked level reaches it.</summary>
    [DataMember(Name = "level_number", Order = 1)]
    public int LevelNumber { get; set; } = 1;

    /// <summary>The seed of the tutorial board, and of every board while a tutorial is active.</summary>
    [DataMember(Name = "seed", Order = 2)]
    public int Seed { get; set; } = 1;
}
