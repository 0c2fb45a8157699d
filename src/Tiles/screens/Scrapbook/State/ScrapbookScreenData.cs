using System.Runtime.Serialization;

namespace Tiles;

/// <summary>
/// What the scrapbook screen last showed of one season: one segment state per segment of the whole season, pictures
/// in order and the segments of each picture in order. Stored in the lifetime storage under
/// <see cref="ScrapbookScreenState.PreviousScreenDataSaveKey"/> and the season id.
/// </summary>
[DataContract]
public sealed class ScrapbookScreenData
{
    /// <summary>-1 in a fresh object: nothing stored.</summary>
    [DataMember(Name = "ScrapbookId", Order = 1)]
    public int ScrapbookId { get; set; } = -1;

    [DataMember(Name = "Segments", Order = 2)]
    public List<DailyChallengeSegmentModel?>? Segments { get; set; }

    /// <summary>Rebuilt from <see cref="Segments"/> on load; never stored.</summary>
    [IgnoreDataMember]
    public List<DailyChallengePictureModel>? PictureModels { get; set; }
}
