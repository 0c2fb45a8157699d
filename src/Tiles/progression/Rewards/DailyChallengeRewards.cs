using System.Globalization;
using Harborlin;
using Harborlin.Rewards;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The daily challenge's rewards: a won segment's segment and picture rewards are queued when the game ends and given
/// on the scrapbook screen, the rewards of the segment just completed on the rewards screen, older ones silently. A
/// reward is given exactly once, whatever moment a kill comes (see <see cref="BaseRewards{TPendingReward,TFilter,TAnimationParamsProvider}"/>).
/// </summary>
public sealed class DailyChallengeRewards : BaseRewards<PendingDcRewardData, DailyChallengeRewards.FilterValues, IDailyChallengeRewardsAnimationParamsProvider>
{
    public const string KeyPendingRewards2 = "pending_daily_challenge_rewards_v2";
    public const string KeyPendingRewards = "pending_daily_challenge_rewards";

    /// <summary>The last segment whose rewards were queued, "scrapbook:segment": a segment won again after a kill queues nothing.</summary>
    public const string KeyLastQueuedSegment = "pending_daily_challenge_rewards_last_queued";

    public const string ScreenName = "Scrapbook";

    private List<PendingDcRewardData> pendingRewards = new();

    public DailyChallengeRewards(Inventory inventory, IRecords records, IRewardsScreenOpener screenOpener)
        : base(inventory, records, screenOpener) => LoadPendingRewards();

    public readonly record struct FilterValues(bool ExcludeCurrent, int ScrapbookId, int SegmentIndex, int SegmentInPicture);

    /// <summary>The queue, oldest first.</summary>
    public IReadOnlyList<PendingDcRewardData> PendingRewards => pendingRewards;

    public bool HasPendingRewards => pendingRewards.Count > 0;

    /// <summary>The stored queue; once, the list of the older key with its segments counted from 1 moved down by one.</summary>
    public void LoadPendingRewards()
    {
        if (PlayerPrefs.HasKey(KeyPendingRewards2))
        {
            pendingRewards = Read(KeyPendingRewards2);
            return;
        }
        pendingRewards = PlayerPrefs.HasKey(KeyPendingRewards) ? Read(KeyPendingRewards) : new List<PendingDcRewardData>();
        if (PlayerPrefs.HasKey(KeyPendingRewards))
            foreach (var entry in pendingRewards) entry.SegmentIndex -= 1;
        SavePendingRewards();
        PlayerPrefs.Save();
    }

    private static List<PendingDcRewardData> Read(string key)
    {
        var list = PlayerPrefsEx.GetObject<List<PendingDcRewardData?>>(key, null);
        if (list is null)
        {
            Log.InvalidData("The pending daily-challenge rewards in \"" + key + "\" could not be read: " + PlayerPrefs.GetString(key, string.Empty));
            return new List<PendingDcRewardData>();
        }
        return list.Where(e => e is not null).Select(e => e!).ToList();
    }

    /// <summary>
    /// Queues a won segment's rewards with the mark that they were queued, in one save. The game queues them before it
    /// completes the segment in the season's own file, so a kill between the two leaves the segment to be won again:
    /// the mark makes that second win queue nothing.
    /// </summary>
    public void EnqueueRewards(int scrapbookId, int segmentIndex, IList<Reward>? rewards, string? gameTypeFlow, bool isForSingleSegment)
    {
        if (rewards is null || rewards.Count == 0) return;
        var mark = string.Create(CultureInfo.InvariantCulture, $"{scrapbookId}:{segmentIndex}");
        if (PlayerPrefs.GetString(KeyLastQueuedSegment, string.Empty) == mark)
        {
            Log.Info("The rewards of segment " + segmentIndex.ToString(CultureInfo.InvariantCulture) + " of scrapbook "
                + scrapbookId.ToString(CultureInfo.InvariantCulture) + " were queued before; not again");
            return;
        }

        using var together = PlayerPrefs.SaveTogether();
        PlayerPrefs.SetString(KeyLastQueuedSegment, mark);
        foreach (var reward in rewards)
        {
            pendingRewards.Add(new PendingDcRewardData
            {
                ScrapbookId = scrapbookId, SegmentIndex = segmentIndex, Reward = reward, GameTypeFlow = gameTypeFlow, IsForSingleSegment = isForSingleSegment,
            });
        }
        SavePendingRewards();
        PlayerPrefs.Save();
    }

    /// <summary>Some entry is of the scrapbook's last won segment.</summary>
    public bool HasCurrentRewards(Scrapbook scrapbook) =>
        pendingRewards.Exists(e => e.ScrapbookId == scrapbook.Id && e.SegmentIndex == scrapbook.MaxWonSegmentIndex);

    /// <summary>
    /// Gives the rewards of the first entry's segment; on the rewards screen, flying out of its picture, only when every
    /// entry lies in that picture, else silently.
    /// </summary>
    public Task GiveCurrentRewards(Scrapbook scrapbook, IList<IDailyChallengePictureView>? pictureViews)
    {
        if (pendingRewards.Count == 0) return Task.CompletedTask;
        var first = pendingRewards[0];
        var target = first.SegmentIndex;
        var (picture, inPicture) = scrapbook.GetSegmentInfo(target);
        var showScreen = pendingRewards.TrueForAll(e => scrapbook.GetPictureIndexForSegment(e.SegmentIndex) == picture);
        var view = pictureViews is not null && picture >= 0 && picture < pictureViews.Count ? pictureViews[picture] : null;
        var animationParams = showScreen && view is not null ? animationParamsProvider?.GetRewardScreenAnimationParams(view, first) : null;
        return GiveRewards(showScreen, new FilterValues(false, scrapbook.Id, target, inPicture), pendingRewards, animationParams, ScreenName,
            async entry =>
            {
                if (view is null) return;
                if (entry.IsForSingleSegment) await view.TriggerSegmentRewardEffect(inPicture);
                view.SetBackpackVisible(false);
            });
    }

    /// <summary>Gives silently every entry except those of the scrapbook's last won segment (every entry without a scrapbook).</summary>
    public Task GiveExpiredRewards(Scrapbook? scrapbook)
    {
        if (pendingRewards.Count == 0) return Task.CompletedTask;
        var filter = scrapbook is null
            ? new FilterValues(true, -1, -1, -1)
            : new FilterValues(true, scrapbook.Id, scrapbook.MaxWonSegmentIndex, scrapbook.GetIndexInPictureForSegment(scrapbook.MaxWonSegmentIndex));
        return GiveRewards(false, filter, pendingRewards, null, ScreenName, null);
    }

    protected override void SavePendingRewards() => PlayerPrefsEx.SetObject(KeyPendingRewards2, pendingRewards);

    protected override void LogChestOpened(RewardResultData result, PendingDcRewardData entry, string? screenName) =>
        TileGameAnalytics.LogChestAnimationShown(entry.SegmentIndex, entry.ScrapbookId.ToString(CultureInfo.InvariantCulture), result, screenName, true);

    protected override void LogRewardResultItem(ItemData item, RewardResultData result, PendingDcRewardData entry, string? screenName) =>
        TileGameAnalytics.LogRewardItemReceivedDailyChallenge(item, entry.SegmentIndex, inventory.GetItemCount(item.Id!));

    protected override bool ShouldSkipReward(FilterValues filter, PendingDcRewardData entry)
    {
        var matches = entry.ScrapbookId == filter.ScrapbookId && entry.SegmentIndex == filter.SegmentIndex;
        return filter.ExcludeCurrent ? matches : !matches;
    }

    protected override bool ShouldAbortGivingRewards(FilterValues filter, PendingDcRewardData entry) => false;

    protected override void UpdateMaxLevelNumberRewarded(int levelNumber)
    {
    }
}
