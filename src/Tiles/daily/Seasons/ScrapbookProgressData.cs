using System.Runtime.Serialization;
using Harborlin;
using Harborlin.ProgressionEvents;
using Newtonsoft.Json;
using Platform;

namespace Tiles;

/// <summary>The progress of one season: one instant per completed segment, ad unlock and started game, appended only.</summary>
[DataContract]
public sealed class ScrapbookProgressData
{
    public const string KeyPrefix = "scrapbook_progress_state_";
    public const string LegacyCompletedPrefix = "completed_segment_dates_";
    public const string LegacyUnlockedPrefix = "unlocked_segment_dates_";

    [DataMember(Name = "id", Order = 1)]
    public int Id { get; set; }

    [DataMember(Name = "completed_segment_dates", Order = 2)]
    [JsonProperty("completed_segment_dates", Order = 2, ItemConverterType = typeof(InstantJsonConverter))]
    public List<DateTimeOffset> CompletedSegmentDates { get; set; } = new();

    [DataMember(Name = "unlocked_segment_dates", Order = 3)]
    [JsonProperty("unlocked_segment_dates", Order = 3, ItemConverterType = typeof(InstantJsonConverter))]
    public List<DateTimeOffset> UnlockedSegmentDates { get; set; } = new();

    [DataMember(Name = "attempt_dates", Order = 4)]
    [JsonProperty("attempt_dates", Order = 4, ItemConverterType = typeof(InstantJsonConverter))]
    public List<DateTimeOffset> AttemptDates { get; set; } = new();

    private static string Key(int id) => KeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string LegacyKey(string prefix, int id) => prefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The stored record; without one, a new record from the legacy lists (empty when absent).</summary>
    public static ScrapbookProgressData Load(int id)
    {
        var stored = SimpleStorage.Instance.Load<ScrapbookProgressData>(Key(id), null);
        if (stored is not null)
        {
            stored.Id = id;
            stored.CompletedSegmentDates ??= new();
            stored.UnlockedSegmentDates ??= new();
            stored.AttemptDates ??= new();
            return stored;
        }
        return new ScrapbookProgressData
        {
            Id = id,
            CompletedSegmentDates = LegacyList(LegacyKey(LegacyCompletedPrefix, id)),
            UnlockedSegmentDates = LegacyList(LegacyKey(LegacyUnlockedPrefix, id)),
        };
    }

    /// <summary>A legacy list of times; entries that do not read as times are dropped (logged), a time without offset is UTC.</summary>
    private static List<DateTimeOffset> LegacyList(string key)
    {
        var texts = SimpleStorage.Instance.Load<List<string?>>(key, null);
        var result = new List<DateTimeOffset>();
        foreach (var text in texts ?? [])
        {
            try
            {
                if (text is not null) result.Add(InstantJsonConverter.Parse(text));
            }
            catch (FormatException)
            {
                Log.Error("[Scrapbook] Ignored an unreadable date in \"" + key + "\"");
            }
        }
        return result;
    }

    public void Save() => SimpleStorage.Instance.Save(Key(Id), this);

    public void CompleteLevel() => Append(CompletedSegmentDates);

    public void UnlockLevel() => Append(UnlockedSegmentDates);

    public void ScoreAttempt() => Append(AttemptDates);

    private void Append(List<DateTimeOffset> dates)
    {
        dates.Add(Clock.Provider.GetUtcNow());
        Save();
    }

    /// <summary>Dates at or after today's start, later ones included: setting the clock back grants nothing.</summary>
    private static int CountSinceDayStart(List<DateTimeOffset> dates)
    {
        var start = DailyChallenge.DailyStartTime;
        var count = 0;
        foreach (var date in dates)
            if (date >= start) count++;
        return count;
    }

    public int GetSegmentsCompletedTodayCount() => CountSinceDayStart(CompletedSegmentDates);

    public int GetSegmentsUnlockedTodayCount() => CountSinceDayStart(UnlockedSegmentDates);

    public int GetTodayAttemptCount() => CountSinceDayStart(AttemptDates);

    public bool HasUnlockedSegment() =>
        GetSegmentsCompletedTodayCount() < GetSegmentsUnlockedTodayCount() + TileGameConfig.DailyChallengeConfig.SegmentsCountFree;

    /// <summary>Replaces the completed dates and saves (developer tool).</summary>
    public void OverrideCompletionDates(IEnumerable<DateTimeOffset> dates)
    {
        CompletedSegmentDates = dates.ToList();
        Save();
    }

    /// <summary>Deletes the record and both legacy lists and clears the progress in memory (developer tool).</summary>
    public void Drop()
    {
        SimpleStorage.Instance.Delete(Key(Id));
        SimpleStorage.Instance.Delete(LegacyKey(LegacyCompletedPrefix, Id));
        SimpleStorage.Instance.Delete(LegacyKey(LegacyUnlockedPrefix, Id));
        CompletedSegmentDates.Clear();
        UnlockedSegmentDates.Clear();
    }
}
