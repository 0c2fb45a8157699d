using Harborlin.ProgressionEvents;
using Platform;

namespace Tiles;

/// <summary>A short-lived view of one season: the index arithmetic over its pictures and the state of its current segment.</summary>
public sealed class Scrapbook : IScrapbook
{
    private readonly PlayerPrefsValueBool playerNotified;
    private readonly PlayerPrefsValueInt lastFocusedPicture;
    private readonly IDailyChallengeAssetProvider? assetProvider;

    public Scrapbook(ScrapbookEvent scrapbookEvent, ScrapbookProgressRepository progress, IDailyChallengeAssetProvider? assetProvider = null)
    {
        this.assetProvider = assetProvider;
        Event = scrapbookEvent;
        Id = scrapbookEvent.State.Id;
        ProgressStateData = progress.Get(Id);
        var id = Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        playerNotified = new PlayerPrefsValueBool("player_notified_of_new_scrapbook_" + id, false, false);
        lastFocusedPicture = new PlayerPrefsValueInt("last_focused_picture_" + id, 0, false);
    }

    public int Id { get; }

    public ScrapbookEvent Event { get; }

    public ScrapbookProgressData ProgressStateData { get; }

    public ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig>? Data => Event.Data;

    public ScrapbookEventConfig? Config => Data?.Config;

    public IReadOnlyList<ProgressionEventLevel<ScrapbookEventLevelConfig>> Pictures => (IReadOnlyList<ProgressionEventLevel<ScrapbookEventLevelConfig>>?)Data?.Levels ?? [];

    IReadOnlyList<IScrapbookPicture> IScrapbook.Pictures => Pictures.Select(p => (IScrapbookPicture)new ScrapbookPicture(p.Config ?? new())).ToList();

    public string? TileIconsAssetBundleKey => Config?.TileIconsAssetBundleKey;

    public IDailyChallengeAssetProvider? AssetProvider => assetProvider;

    public string? AssetBundleId => Data?.AssetBundleMain;

    public string? CaptionLocalizationKey => Data?.TitleTranslationKey;

    public DateTimeOffset StartTime => Event.State.StartTime;

    public TimeSpan TimeRemaining => Event.GetTimeRemaining();

    public bool IsExpired => !Event.IsActive;

    private static int SegmentCount(ProgressionEventLevel<ScrapbookEventLevelConfig> picture) => picture.Config?.Segments?.Count ?? 0;

    public int Length
    {
        get
        {
            var pictures = Pictures;
            var n = 0;
            for (var i = 0; i < pictures.Count; i++) n += SegmentCount(pictures[i]);
            return n;
        }
    }

    public int CurrentSegmentIndex => ProgressStateData.CompletedSegmentDates.Count;

    public int MaxWonSegmentIndex => CurrentSegmentIndex - 1;

    public bool AllSegmentsPassed => CurrentSegmentIndex >= Length;

    public float Progress => Length == 0 ? 1f : (float)CurrentSegmentIndex / Length;

    /// <summary>
    /// The picture and the index inside it of a global segment index. Past the end it is the last segment of the last
    /// picture; a negative index stays in picture 0 with that offset. A season without pictures gives (0, 0).
    /// </summary>
    public (int Picture, int InPicture) GetSegmentInfo(int target)
    {
        // As the overload below, over the pictures themselves: asked every frame a scrapbook comes to rest.
        var pictures = Pictures;
        if (pictures.Count == 0) return (0, 0);
        var p = 0;
        while (true)
        {
            var n = SegmentCount(pictures[p]);
            if (target < n) return (p, target);
            if (p + 1 >= pictures.Count) return (p, Math.Max(0, Math.Min(target, n - 1)));
            target -= n;
            p++;
        }
    }

    /// <summary>The same over pictures of the given segment counts.</summary>
    public static (int Picture, int InPicture) GetSegmentInfo(IReadOnlyList<int> segmentCounts, int target)
    {
        if (segmentCounts.Count == 0) return (0, 0);
        var p = 0;
        while (true)
        {
            var n = segmentCounts[p];
            if (target < n) return (p, target);
            if (p + 1 >= segmentCounts.Count) return (p, Math.Max(0, Math.Min(target, n - 1)));
            target -= n;
            p++;
        }
    }

    public int GetPictureIndexForSegment(int segmentIndex) => GetSegmentInfo(segmentIndex).Picture;

    public int GetIndexInPictureForSegment(int segmentIndex) => GetSegmentInfo(segmentIndex).InPicture;

    public int CurrentPictureIndex => GetPictureIndexForSegment(CurrentSegmentIndex);

    public int CurrentSegmentInPicture => GetIndexInPictureForSegment(CurrentSegmentIndex);

    public LevelConfig? GetLevelConfigForSegment(int segmentIndex)
    {
        if (segmentIndex < 0) return null;
        foreach (var picture in Pictures)
        {
            var n = SegmentCount(picture);
            if (segmentIndex < n) return picture.Config!.Segments![segmentIndex];
            segmentIndex -= n;
        }
        return null;
    }

    /// <summary>Every picture has a configuration with at least one segment; a season without pictures has none to play.</summary>
    public bool HasLevelsData() => Data?.Levels is { Count: > 0 } levels && levels.TrueForAll(p => p is not null && SegmentCount(p) > 0);

    /// <summary>
    /// Completed past the last segment; within today's allowance (free plus rewarded) Playable when a free or unlocked
    /// segment is left, else Unlockable; otherwise LockedWithTimer when the season outlives today by more than a
    /// second, else Locked.
    /// </summary>
    public DailyChallengeSegmentState GetCurrentSegmentState()
    {
        if (CurrentSegmentIndex >= Length) return DailyChallengeSegmentState.Completed;
        var config = TileGameConfig.DailyChallengeConfig;
        if (ProgressStateData.GetSegmentsCompletedTodayCount() < config.SegmentsCountFree + config.SegmentsCountRewarded)
            return ProgressStateData.HasUnlockedSegment() ? DailyChallengeSegmentState.Playable : DailyChallengeSegmentState.Unlockable;
        return (TimeRemaining - DailyChallenge.TodayTimeRemaining).TotalSeconds > 1
            ? DailyChallengeSegmentState.LockedWithTimer
            : DailyChallengeSegmentState.Locked;
    }

    /// <summary>
    /// One model a picture: completed segments, then the current one in its state, then locked ones, handed out picture
    /// by picture; with the pictures' sprites from the season's art.
    /// </summary>
    public List<DailyChallengePictureModel> GetPictureModels()
    {
        var queue = new Queue<DailyChallengeSegmentModel>();
        var length = Length;
        var current = CurrentSegmentIndex;
        for (var i = 0; i < current; i++) queue.Enqueue(new DailyChallengeSegmentModel { State = DailyChallengeSegmentState.Completed });
        queue.Enqueue(new DailyChallengeSegmentModel { State = GetCurrentSegmentState() });
        while (queue.Count < length) queue.Enqueue(new DailyChallengeSegmentModel { State = DailyChallengeSegmentState.Locked });

        var models = new List<DailyChallengePictureModel>();
        foreach (var picture in Pictures)
        {
            var segments = new DailyChallengeSegmentModel[SegmentCount(picture)];
            for (var i = 0; i < segments.Length; i++)
                segments[i] = queue.Count > 0 ? queue.Dequeue() : new DailyChallengeSegmentModel { State = DailyChallengeSegmentState.Locked };
            var completed = segments.Count(s => s.State == DailyChallengeSegmentState.Completed);
            var isCompleted = completed == segments.Length;
            models.Add(new DailyChallengePictureModel
            {
                Segments = segments,
                IsCompleted = isCompleted,
                HasRewards = RewardProcessor.HasRewards(picture),
                ShouldShowCounter = RewardExtensions.UsesSegmentRewards(picture) && !isCompleted,
                CompletedSegments = completed,
            });
        }

        SetPictureModelsSprites(models);
        return models;
    }

    /// <summary>Gives each model its picture's sprite from the season's art; the lists must match one to one (else logged, no sprites).</summary>
    public void SetPictureModelsSprites(IReadOnlyList<DailyChallengePictureModel> models)
    {
        var pictures = Pictures;
        if (models.Count != pictures.Count)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Picture models number is incorrect: {0} != {1}!", pictures.Count, models.Count));
            return;
        }
        // Without the season's art (its bundle not cached yet) the pictures keep no sprite; the views show their defaults.
        var asset = assetProvider?.GetDailyChallengeAsset(AssetBundleId);
        if (asset is null) return;
        for (var i = 0; i < models.Count; i++) models[i].Sprite = asset.GetPictureSprite(pictures[i].Config?.AssetKey);
    }

    /// <summary>Records the current segment won, with the picture and season completion analytics when it closes them.</summary>
    public void SetCurrentLevelCompleted()
    {
        var (picture, inPicture) = GetSegmentInfo(CurrentSegmentIndex);
        var pictures = Pictures;
        if (pictures.Count > 0 && inPicture == SegmentCount(pictures[picture]) - 1)
        {
            TileGameAnalytics.LogDailyChallengePictureCompleted();
            if (picture == pictures.Count - 1) TileGameAnalytics.LogDailyChallengeCompleted(Id);
        }
        ProgressStateData.CompleteLevel();
    }

    public bool IsPlayerNotified
    {
        get => playerNotified.Value;
        set => playerNotified.Value = value;
    }

    public int LastFocusedPictureIndex
    {
        get => lastFocusedPicture.Value;
        set => lastFocusedPicture.Value = value;
    }
}
