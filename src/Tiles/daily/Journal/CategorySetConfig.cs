using System.Runtime.Serialization;

namespace Tiles;

/// <summary>Where the journal's category set comes from (remote section "category_set"); empty turns the journal off.</summary>
[DataContract]
public sealed class CategorySetConfig
{
    [DataMember(Name = "url", Order = 1)]
    public string? Url { get; set; }
}
