using Harborlin;
using Harborlin.ProgressionEvents;
using Platform;
using Platform.DI;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The daily challenge as one process-wide model: the season live today, the seasons the player may browse, whether
/// the daily challenge is unlocked and in which state it is. Season times and the unlocking time are instants and are
/// compared as such; the clock's zone plays no part here.
/// </summary>
public sealed class DailyChallengeModel : IDailyChallengeModel
{
    public const string KeyUnlockingTime = "daily_challenge_unlocking_time";
    public const string KeyLegacyUnlocked = "is_daily_challenge_unlocked";
    public const string NotVisibleError = "Current scrapbook Id is not a part of visible scrapbook ids list.";

    private readonly ScrapbookEventManager manager;
    private readonly ScrapbookProgressRepository progress;
    private readonly DailyChallengeRewards rewards;
    private readonly Blocks blocks;

    public DailyChallengeModel(ScrapbookEventManager manager, ScrapbookProgressRepository progress, DailyChallengeRewards rewards, Blocks blocks)
    {
        this.manager = manager;
        this.progress = progress;
        this.rewards = rewards;
        this.blocks = blocks;
    }

    private IDailyChallengeAssetProvider? assetProvider;

    /// <summary>Gives the seasons made from now on their art (the pictures' sprites).</summary>
    [Inject]
    public void InjectAssets(IDailyChallengeAssetProvider provider) => assetProvider = provider;

    /// <summary>The season live today; none outside a season.</summary>
    public Scrapbook? CurrentScrapbook { get; set; }

    /// <summary>The season the scrapbook screen shows (set by that screen).</summary>
    public Scrapbook? DisplayedScrapbook { get; set; }

    IScrapbook? IDailyChallengeModel.CurrentScrapbook => CurrentScrapbook;

    public ScrapbookEventManager Manager => manager;

    public bool IsCurrentScrapbookDisplayed =>
        DisplayedScrapbook is null || (CurrentScrapbook is not null && CurrentScrapbook.Id == DisplayedScrapbook.Id);

    private static DateTimeOffset Now => Clock.Provider.GetUtcNow();

    /// <summary>
    /// True once the unlocking time is stored. A legacy unlock flag is migrated on first read: the unlocking time
    /// becomes the start of the earliest season with progress when that start has passed, else now.
    /// </summary>
    public bool IsUnlocked
    {
        get
        {
            if (PlayerPrefs.HasKey(KeyUnlockingTime)) return true;
            if (!PlayerPrefsEx.GetBool(KeyLegacyUnlocked)) return false;
            MigrateLegacyUnlock();
            return true;
        }
    }

    /// <summary>The moment the daily challenge was unlocked; the end of time while it is locked.</summary>
    public DateTimeOffset UnlockingTime
    {
        get
        {
            if (!PlayerPrefs.HasKey(KeyUnlockingTime)) return DateTimeOffset.MaxValue;
            var stored = PlayerPrefsEx.GetDateTime(KeyUnlockingTime, DateTime.MaxValue);
            return stored == DateTime.MaxValue ? DateTimeOffset.MaxValue : new DateTimeOffset(DateTime.SpecifyKind(stored, DateTimeKind.Utc));
        }
        set
        {
            PlayerPrefsEx.SetDateTime(KeyUnlockingTime, value.UtcDateTime);
            PlayerPrefs.Save();
        }
    }

    private void MigrateLegacyUnlock()
    {
        var withProgress = manager.Events.Values
            .OrderBy(e => e.State.StartTime)
            .Select(e => new Scrapbook(e, progress))
            .FirstOrDefault(s => s.Length > 0 && s.Progress > 0);
        if (withProgress is not null)
        {
            UnlockingTime = withProgress.StartTime;
            if (UnlockingTime <= Now)
            {
                PlayerPrefs.DeleteKey(KeyLegacyUnlocked);
                PlayerPrefs.Save();
                return;
            }
        }
        UnlockingTime = Now;
        PlayerPrefs.DeleteKey(KeyLegacyUnlocked);
        PlayerPrefs.Save();
    }

    /// <summary>Records the displayed season's current segment won.</summary>
    public void CompleteCurrentLevel() => DisplayedScrapbook?.SetCurrentLevelCompleted();

    /// <summary>The season for now when it is visible (unless a daily-challenge game or ad holds the update block), then the status.</summary>
    public DailyChallengeStatus UpdateCurrentScrapbook()
    {
        if (!blocks.ScrapbookUpdateBlock.IsBlocked)
        {
            var id = GetScrapbookId(Now);
            CurrentScrapbook = id >= 0 && GetVisibleScrapbookIds().Contains(id) ? GetScrapbook(id) : null;
        }
        return GetStatus();
    }

    public DailyChallengeStatus GetStatus()
    {
        if (CurrentScrapbook is not { } current)
        {
            if (GetPastAndCurrentScrapbookIds().Count > 0) return DailyChallengeStatus.NoCurrentHasPast;
            var now = Now;
            if (manager.Events.Values.Any(e => e.State.StartTime >= now)) return DailyChallengeStatus.NoCurrentHasUpcoming;
            return manager.InternetOffline ? DailyChallengeStatus.NoScrapbooksOffline : DailyChallengeStatus.NoScrapbooksOnline;
        }
        if (!current.HasLevelsData()) return DailyChallengeStatus.InvalidData;
        return manager.GetEventStatus(current.Event) is ProgressionEventStatus.NoAssetsOnline or ProgressionEventStatus.NoAssetsOffline
            ? DailyChallengeStatus.WaitingForAssets
            : DailyChallengeStatus.HasCurrentScrapbook;
    }

    public bool CantShowDcScreen() => GetStatus() is DailyChallengeStatus.NoScrapbooksOffline or DailyChallengeStatus.WaitingForAssets;

    public bool WaitingForMoreAdventures() =>
        GetStatus() is DailyChallengeStatus.NoCurrentHasUpcoming or DailyChallengeStatus.NoScrapbooksOnline or DailyChallengeStatus.NoCurrentHasPast;

    /// <summary>A new facade of that season; none when the manager has no such event.</summary>
    public Scrapbook? GetScrapbook(int id) => manager.Events.TryGetValue(id, out var e) ? new Scrapbook(e, progress, assetProvider) : null;

    public ProgressionEventStatus GetEventStatus(int id) => manager.GetEventStatus(manager.Events.GetValueOrDefault(id));

    /// <summary>The browsable seasons ending with the current one; empty while locked.</summary>
    public List<int> GetPastAndCurrentScrapbookIds()
    {
        if (!IsUnlocked) return new List<int>();
        var ids = GetVisibleScrapbookIds();
        if (CurrentScrapbook is { } current)
        {
            var index = ids.IndexOf(current.Id);
            if (index < 0) throw new InvalidOperationException(NotVisibleError);
            ids.RemoveRange(index + 1, ids.Count - index - 1);
        }
        return ids;
    }

    /// <summary>The season live at that instant; none when no season covers it.</summary>
    public Scrapbook? GetClosestScrapbook(DateTimeOffset time)
    {
        var id = GetScrapbookId(time);
        return id >= 0 ? GetScrapbook(id) : null;
    }

    public bool HasCurrentRewardsFor(Scrapbook scrapbook) => rewards.HasCurrentRewards(scrapbook);

    public Task GiveCurrentRewards(IList<IDailyChallengePictureView> pictureViews) =>
        DisplayedScrapbook is { } displayed ? rewards.GiveCurrentRewards(displayed, pictureViews) : Task.CompletedTask;

    public void GiveExpiredRewards() => rewards.GiveExpiredRewards(DisplayedScrapbook).Forget("giving expired daily-challenge rewards");

    /// <summary>The highest-priority season strictly inside its window at <paramref name="time"/> (equal priorities in the manager's order); −1 when none.</summary>
    public int GetScrapbookId(DateTimeOffset time)
    {
        foreach (var e in manager.Events.Values.OrderByDescending(e => e.State.Priority))
            if (e.State.StartTime < time && time < e.State.EndTime) return e.State.Id;
        return -1;
    }

    /// <summary>The seasons started by now that had not ended at the unlock, by end and then priority.</summary>
    public List<int> GetVisibleScrapbookIds()
    {
        var now = Now;
        var unlocked = UnlockingTime;
        return manager.Events.Values
            .Where(e => e.State.StartTime <= now && e.State.EndTime >= unlocked)
            .OrderBy(e => e.State.EndTime).ThenBy(e => e.State.Priority)
            .Select(e => e.State.Id)
            .ToList();
    }
}
