using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The journal's category-set file: named categories of chapter themes, in display order.</summary>
[DataContract]
public sealed class CategorySet
{
    [DataMember(Name = "name", Order = 1)]
    public string? Name { get; set; }

    [DataMember(Name = "categories", Order = 2)]
    public List<CategoryConfig?>? Categories { get; set; }
}
