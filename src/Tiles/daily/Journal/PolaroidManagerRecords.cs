using System.Runtime.Serialization;

namespace Tiles;

/// <summary>
/// The journal's pending marks: categories completed and categories unlocked since the journal last showed them. An
/// id may appear more than once. (The first key says chapters for historical reasons; it holds category ids.)
/// </summary>
[DataContract]
public sealed class PolaroidManagerRecords
{
    [DataMember(Name = "unlocked_chapters", Order = 1)]
    public List<int> CompletedCategories { get; set; } = new();

    [DataMember(Name = "unlocked_categories", Order = 2)]
    public List<int> UnlockedCategories { get; set; } = new();
}
