using System.Runtime.Serialization;

namespace Tiles;

/// <summary>One push tag of the remote list "one_signal_tags"; the value is sent as decimal text.</summary>
[DataContract]
public sealed class OneSignalTag
{
    [DataMember(Name = "key", Order = 1)]
    public string? Key { get; set; }

    [DataMember(Name = "value", Order = 2)]
    public int Value { get; set; }
}
