using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The usage of twenty consecutive levels; an empty slot is a level without data.</summary>
[DataContract]
public sealed class LevelUsagePack
{
    [DataMember(Name = "lu", Order = 1)]
    public LevelUsageData?[]? LevelUsages { get; set; } = new LevelUsageData?[LevelUsageJournal.UsagesInPack];
}
