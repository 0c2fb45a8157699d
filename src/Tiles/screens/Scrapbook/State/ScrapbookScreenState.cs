using System.Globalization;
using Harborlin;

namespace Tiles;

/// <summary>
/// The stored state of the scrapbook screen and the comparison of the old and new picture models that decides which
/// changes it animates. No view here: the steps work on models only.
/// </summary>
public static class ScrapbookScreenState
{
    public const string PreviousScreenDataSaveKey = "previous_scrapbook_screen_data_";

    public static string Key(int scrapbookId) => PreviousScreenDataSaveKey + scrapbookId.ToString(CultureInfo.InvariantCulture);

    private static bool IsDone(DailyChallengeSegmentState state) =>
        state is DailyChallengeSegmentState.Completed or DailyChallengeSegmentState.Clear;

    /// <summary>Stores the segment models of all pictures in order for the season, at once.</summary>
    public static void SavePreviousScreenData(IReadOnlyList<DailyChallengePictureModel> models, int scrapbookId)
    {
        var data = new ScrapbookScreenData
        {
            ScrapbookId = scrapbookId,
            Segments = models.SelectMany(m => m.Segments).Select(s => (DailyChallengeSegmentModel?)new DailyChallengeSegmentModel { State = s.State }).ToList(),
        };
        SimpleStorage.Instance.Save(Key(scrapbookId), data);
    }

    /// <summary>The stored object as it is; a fresh one (id -1, no segments) when nothing readable is stored.</summary>
    public static ScrapbookScreenData LoadStored(int scrapbookId) =>
        SimpleStorage.Instance.Load(Key(scrapbookId), new ScrapbookScreenData()) ?? new ScrapbookScreenData();

    /// <summary>
    /// The stored state of the season with its picture models rebuilt (see <see cref="RebuildPictureModels"/>) and
    /// given their sprites through <paramref name="setSprites"/>. Without stored segments the object comes as it is.
    /// </summary>
    public static ScrapbookScreenData LoadPreviousScreenData(ScrapbookSeasonFacts season, Action<IReadOnlyList<DailyChallengePictureModel>>? setSprites = null)
    {
        var data = LoadStored(season.Id);
        if (data.Segments is null) return data;
        RebuildPictureModels(data, season);
        setSprites?.Invoke(data.PictureModels!);
        return data;
    }

    /// <summary>
    /// Fills <see cref="ScrapbookScreenData.PictureModels"/> from the stored segments: the list padded with Locked to
    /// the season's length (a longer one is read from its start, unknown states read as Locked); a segment that became
    /// current since starts from its present state; a segment won after a rewarded unlock animates from Playable; a
    /// finished picture shows Clear, any other Completed; the picture of the last won segment counts as unfinished
    /// while its reward is pending.
    /// </summary>
    public static void RebuildPictureModels(ScrapbookScreenData data, ScrapbookSeasonFacts season)
    {
        var segments = data.Segments ??= new();
        for (var i = 0; i < segments.Count; i++)
        {
            if (segments[i] is not { } segment) segments[i] = new DailyChallengeSegmentModel();
            else if (!Enum.IsDefined(segment.State)) segment.State = DailyChallengeSegmentState.Locked;
        }
        while (segments.Count < season.Length) segments.Add(new DailyChallengeSegmentModel { State = DailyChallengeSegmentState.Locked });

        var current = season.CurrentSegmentIndex;
        if (current < season.Length && segments[current]!.State == DailyChallengeSegmentState.Locked)
            segments[current]!.State = season.CurrentSegmentState;
        if (current > 0 && current - 1 < segments.Count && segments[current - 1]!.State == DailyChallengeSegmentState.Unlockable)
            segments[current - 1]!.State = DailyChallengeSegmentState.Playable;

        var lastCompletedPicture = season.AllSegmentsPassed ? season.CurrentPictureIndex : season.CurrentPictureIndex - 1;
        var models = new List<DailyChallengePictureModel>(season.Pictures.Count);
        var offset = 0;
        for (var p = 0; p < season.Pictures.Count; p++)
        {
            var picture = season.Pictures[p];
            var own = new DailyChallengeSegmentModel[picture.SegmentCount];
            for (var k = 0; k < own.Length; k++) own[k] = segments[offset + k]!;
            offset += own.Length;

            var allDone = Array.TrueForAll(own, s => IsDone(s.State));
            foreach (var s in own)
            {
                if (allDone && s.State == DailyChallengeSegmentState.Completed) s.State = DailyChallengeSegmentState.Clear;
                else if (!allDone && s.State == DailyChallengeSegmentState.Clear) s.State = DailyChallengeSegmentState.Completed;
            }
            var completed = p == lastCompletedPicture ? allDone && !season.HasCurrentRewards : allDone;
            models.Add(new DailyChallengePictureModel
            {
                Segments = own,
                IsCompleted = completed,
                HasRewards = picture.HasRewards,
                ShouldShowCounter = picture.UsesSegmentRewards && !completed,
                CompletedSegments = own.Count(s => IsDone(s.State)),
            });
        }
        data.PictureModels = models;
    }

    /// <summary>The first picture index, over the old list's length, at which completion differs; -1 when none.</summary>
    public static int GetCompletnessDiffereceIndex(IReadOnlyList<DailyChallengePictureModel> oldModels, IReadOnlyList<DailyChallengePictureModel> newModels)
    {
        for (var i = 0; i < oldModels.Count; i++)
        {
            if (i >= newModels.Count) return i;
            if (oldModels[i].IsCompleted != newModels[i].IsCompleted) return i;
        }
        return -1;
    }

    /// <summary>The segment at (picture, segment) of <paramref name="models"/>; none outside the lists.</summary>
    public static DailyChallengeSegmentModel? SegmentAt(IReadOnlyList<DailyChallengePictureModel>? models, int picture, int segment) =>
        models is not null && picture >= 0 && picture < models.Count && segment >= 0 && segment < models[picture].Segments.Length
            ? models[picture].Segments[segment]
            : null;

    /// <summary>A past season's current segment that is not won is shown Locked: it is never offered.</summary>
    public static void LockCurrentSegment(IReadOnlyList<DailyChallengePictureModel>? models, ScrapbookSeasonFacts season)
    {
        if (SegmentAt(models, season.CurrentPictureIndex, season.CurrentSegmentInPicture) is { } segment)
            segment.State = DailyChallengeSegmentState.Locked;
    }

    /// <summary>True when the season is not the current one and its current segment in <paramref name="newModels"/> is not won.</summary>
    public static bool ShouldLockCurrentSegment(IReadOnlyList<DailyChallengePictureModel> newModels, ScrapbookSeasonFacts season) =>
        !season.IsCurrent
        && SegmentAt(newModels, season.CurrentPictureIndex, season.CurrentSegmentInPicture) is { } segment
        && !IsDone(segment.State);

    /// <summary>A current segment that was offered and is waiting again takes its new state in the old models: no animation back to locked.</summary>
    public static void FixRelockedSegment(IReadOnlyList<DailyChallengePictureModel> oldModels, IReadOnlyList<DailyChallengePictureModel> newModels, ScrapbookSeasonFacts season)
    {
        var picture = season.CurrentPictureIndex;
        var inPicture = season.CurrentSegmentInPicture;
        if (SegmentAt(oldModels, picture, inPicture) is not { } old || SegmentAt(newModels, picture, inPicture) is not { } now) return;
        if (old.State is DailyChallengeSegmentState.Unlockable or DailyChallengeSegmentState.Playable
            && now.State is DailyChallengeSegmentState.Locked or DailyChallengeSegmentState.LockedWithTimer)
            old.State = now.State;
    }

    /// <summary>While a reward of the last won segment is pending its picture's counter keeps the old count (and shows, for segment rewards).</summary>
    public static void KeepCounterForPendingReward(IReadOnlyList<DailyChallengePictureModel> oldModels, IReadOnlyList<DailyChallengePictureModel> newModels, ScrapbookSeasonFacts season)
    {
        if (!season.HasCurrentRewards) return;
        var j = season.GetPictureIndexForSegment(season.MaxWonSegmentIndex);
        if (j >= oldModels.Count || j >= newModels.Count) return;
        newModels[j].CompletedSegments = oldModels[j].CompletedSegments;
        if (season.Pictures[j].UsesSegmentRewards) newModels[j].ShouldShowCounter = true;
    }

    /// <summary>A picture finished elsewhere whose reward was given already (none pending) shows no backpack.</summary>
    public static void FixBackpackForAlreadyGivenReward(int index, IReadOnlyList<DailyChallengePictureModel> oldModels, IReadOnlyList<DailyChallengePictureModel> newModels, bool hasCurrentRewards)
    {
        if (index < 0 || index >= newModels.Count || index >= oldModels.Count || hasCurrentRewards) return;
        if (!Array.TrueForAll(newModels[index].Segments, s => s.State == DailyChallengeSegmentState.Completed)) return;
        oldModels[index].HasRewards = false;
        newModels[index].HasRewards = false;
    }

    /// <summary>Every segment of each finished picture shows Clear (the picture shows through).</summary>
    public static void ClearFinishedPictures(IReadOnlyList<DailyChallengePictureModel> models)
    {
        foreach (var model in models)
            if (model.IsCompleted) SetAll(model, DailyChallengeSegmentState.Clear);
    }

    public static void SetAll(DailyChallengePictureModel model, DailyChallengeSegmentState state)
    {
        foreach (var segment in model.Segments) segment.State = state;
    }

    /// <summary>The first segment index at which the two pictures' states differ; -1 when none.</summary>
    public static int FirstChangedSegment(DailyChallengePictureModel oldModel, DailyChallengePictureModel newModel)
    {
        var n = Math.Min(oldModel.Segments.Length, newModel.Segments.Length);
        for (var i = 0; i < n; i++)
            if (oldModel.Segments[i].State != newModel.Segments[i].State) return i;
        return -1;
    }

    public static bool IsSegmentDone(DailyChallengeSegmentState state) => IsDone(state);
}
