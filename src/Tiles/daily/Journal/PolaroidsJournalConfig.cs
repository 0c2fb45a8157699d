using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The polaroid journal's switch (remote section "journal").</summary>
[DataContract]
public sealed class PolaroidsJournalConfig
{
    [DataMember(Name = "enable", Order = 1)]
    public bool Enabled { get; set; }
}
