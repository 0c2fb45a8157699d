/*
 * Checks the queue of daily challenge rewards: how an older stored list is taken over, which
 * entries are given with a screen or silently, and that a kill loses or doubles none. Tests queue
 * entries by season and segment, win segments through SeasonWon to set the current one, then call
 * the giving methods and compare the Queue and Counts strings. The kit holds the preferences,
 * inventory and screens, and its restarts can begin from any recorded save.
 */
using Harborlin;
using Harborlin.Rewards;
using Platform.Storage;
using Tiles.Tests.Daily;
using Xunit;

namespace Tiles.Tests.Progression;

[Collection("Global")]
public sealed class DailyChallengeRewardsTests : IDisposable
{
    private const string Flow = "DcCurrentScrapbook";
    private static readonly DateTimeOffset T0 = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);
    private readonly DailyChallengeKit kit = new(T0);

    public DailyChallengeRewardsTests()
    {
        TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;
        // Segment indexes run on through the season: 0 to 2 lie in picture 0, 3 and 4 in picture
        // 1, and 5 to 8 in picture 2.
        kit.Season(4, T0.AddDays(-3), T0.AddDays(5), 0, 3, 2, 4); // pictures of 3, 2 and 4 segments
    }

    public void Dispose() => kit.Dispose();

    private static Reward PowerUp(string type, long quantity) => new() { RewardType = type, Quantity = quantity };

    /// <summary>
    /// Completes levels only until the wanted number of segments is won, so calling it again on
    /// progress that already has them adds nothing. The current segment is the last one won: 4
    /// segments make index 3 current.
    /// </summary>
    private Scrapbook SeasonWon(int segments)
    {
        var progress = kit.Progress.Get(4);
        while (progress.CompletedSegmentDates.Count < segments) progress.CompleteLevel();
        return new Scrapbook(kit.Manager.Events[4], kit.Progress);
    }

    /// <summary>
    /// Writes each entry as season/segment:type in queue order, such as 4/0:power_up_undo.
    /// </summary>
    private string Queue() => string.Join(",", kit.Rewards.PendingRewards.Select(p => p.ScrapbookId + "/" + p.SegmentIndex + ":" + p.Reward!.RewardType));

    /// <summary>
    /// Gives the inventory counts in the fixed order undo, shuffle, magic match; rewards of type
    /// power_up_match are counted in the last place.
    /// </summary>
    private string Counts() => string.Join(",", new[] { "powerup_undo", "powerup_shuffle", "powerup_magicmatch" }.Select(kit.Inventory.GetItemCount));

    [Fact]
    public void TheOldListMovesOneSegmentDownOnceAndStaysBehind()
    {
        // The old list counts segments from 1 and the new one from 0, so 1 and 3 become 0 and 2.
        const string old = "[{\"scrapbook_id\":4,\"segment\":1,\"reward\":{\"reward_type\":\"power_up_undo\",\"quantity\":1}},"
            + "{\"scrapbook_id\":4,\"segment\":3,\"reward\":{\"reward_type\":\"power_up_shuffle\",\"quantity\":2},\"is_for_single_segment\":true}]";
        PlayerPrefs.DeleteKey(DailyChallengeRewards.KeyPendingRewards2); // the first start after the update
        PlayerPrefs.SetString(DailyChallengeRewards.KeyPendingRewards, old);
        kit.Restart();
        Assert.Equal("4/0:power_up_undo,4/2:power_up_shuffle", Queue());
        Assert.True(kit.Rewards.PendingRewards[1].IsForSingleSegment);
        Assert.Equal(old, PlayerPrefs.GetString(DailyChallengeRewards.KeyPendingRewards));

        // Starting from the last save proves the moved list was stored. Shifting it a second time
        // would give segments -1 and 1.
        kit.Restart(kit.Prefs.RestartAfterSave(kit.Prefs.Saves.Count - 1));
        Assert.Equal("4/0:power_up_undo,4/2:power_up_shuffle", Queue());
    }

    [Fact]
    public void ADamagedListReadsAsEmptyAndNothingIsQueuedForNothing()
    {
        PlayerPrefs.SetString(DailyChallengeRewards.KeyPendingRewards2, "{ damaged");
        kit.Restart();
        Assert.False(kit.Rewards.HasPendingRewards);
        kit.Rewards.EnqueueRewards(4, 0, [], Flow, false);
        kit.Rewards.EnqueueRewards(4, 0, null, Flow, false);
        Assert.False(kit.Rewards.HasPendingRewards);
    }

    [Fact]
    public void TheCurrentSegmentsRewardsFlyOutOfTheirPictureAfterItsEffect()
    {
        var season = SeasonWon(4); // the fourth segment (picture 1, place 0) just won
        kit.Rewards.EnqueueRewards(4, 3, [PowerUp("power_up_undo", 2), PowerUp("power_up_shuffle", 1)], Flow, isForSingleSegment: true);
        Assert.True(kit.Model.HasCurrentRewardsFor(season));
        var pictures = new[] { new Picture(), new Picture(), new Picture() };
        var provider = new Provider();
        kit.Rewards.RegisterRewardsAnimationParamsProvider(provider);

        Assert.True(kit.Rewards.GiveCurrentRewards(season, pictures).IsCompletedSuccessfully);

        Assert.Single(kit.Screens.Shown); // one merged screen for the segment
        // The provider below copies the entry's single-segment flag into this value, so it shows
        // that the provider's answer reached the screen.
        Assert.True(kit.Screens.Shown[0].AnimationParams!.IsFromDcPhoto);
        // The order matters: the segment's effect plays before the backpack is hidden.
        Assert.Equal(["effect 0", "backpack False"], pictures[1].Calls);
        Assert.Empty(pictures[0].Calls);
        Assert.Same(pictures[1], provider.Picture);
        Assert.Equal("2,1,0", Counts());
        Assert.False(kit.Rewards.HasPendingRewards);
    }

    [Fact]
    public void EntriesOfTwoPicturesAreGivenSilentlySegmentBySegment()
    {
        var season = SeasonWon(4);
        kit.Rewards.EnqueueRewards(4, 1, [PowerUp("power_up_undo", 1)], Flow, false); // picture 0
        kit.Rewards.EnqueueRewards(4, 3, [PowerUp("power_up_shuffle", 1)], Flow, true); // picture 1
        var pictures = new[] { new Picture(), new Picture(), new Picture() };

        // One call gives only the first entry's segment, without a screen or picture effect. The
        // entry for segment 3 stays queued although it is the current one.
        kit.Rewards.GiveCurrentRewards(season, pictures);
        Assert.Empty(kit.Screens.Shown);
        Assert.All(pictures, p => Assert.Empty(p.Calls));
        Assert.Equal("1,0,0", Counts());
        Assert.Equal("4/3:power_up_shuffle", Queue());
    }

    [Fact]
    public void ExpiredRewardsAreAllButTheCurrentSegmentsAndWithoutASeasonAll()
    {
        kit.Rewards.EnqueueRewards(9, 0, [PowerUp("power_up_undo", 1)], Flow, false);
        kit.Rewards.EnqueueRewards(4, 2, [PowerUp("power_up_undo", 1)], Flow, false);
        kit.Rewards.EnqueueRewards(4, 4, [PowerUp("power_up_shuffle", 3)], Flow, false);
        // This has the current segment's index but another season, so it must expire as well; both
        // parts have to match for an entry to be kept.
        kit.Rewards.EnqueueRewards(9, 4, [PowerUp("power_up_undo", 1)], Flow, false);
        var season = SeasonWon(5);

        // Entries 9/0, 4/2 and 9/4 give one undo each, 3 in all, and only 4/4 stays.
        kit.Rewards.GiveExpiredRewards(season);
        Assert.Equal("4/4:power_up_shuffle", Queue());
        Assert.Equal("3,0,0", Counts());
        Assert.Empty(kit.Screens.Shown);

        // Without a season no segment is current, so the kept entry is given too.
        kit.Rewards.GiveExpiredRewards(null);
        Assert.Equal("3,3,0", Counts());
        Assert.False(kit.Rewards.HasPendingRewards);
    }

    [Fact]
    public void RewardsAreGivenExactlyOnceWhateverSaveAKillFollows()
    {
        const string Expected = "3,1,2";
        void Play()
        {
            // With 2 segments won, index 1 is current, so this gives 3 undo and 2 match; the
            // shuffle for segment 2 is left to the expired pass.
            kit.Rewards.GiveCurrentRewards(SeasonWon(2), [new Picture()]);
            kit.Rewards.GiveExpiredRewards(null);
        }

        kit.Rewards.EnqueueRewards(4, 1, [PowerUp("power_up_undo", 3), PowerUp("power_up_match", 2)], Flow, true);
        kit.Rewards.EnqueueRewards(4, 2, [PowerUp("power_up_shuffle", 1)], Flow, false);
        // The index of the save that completes the queue, which is the earliest kill point:
        // everything is queued and nothing given.
        var queued = kit.Prefs.Saves.Count - 1;
        Play();
        Assert.Equal(Expected, Counts());
        // Held on to because each restart below gives the kit another store, while the kill points
        // come from this first run.
        var original = kit.Prefs;
        // Requires at least two saves after queuing, so the loop also covers kills while rewards
        // are being given.
        Assert.True(original.Saves.Count - queued > 2);
        // Each round restarts from one save and plays to the end. A reward removed from the queue
        // before it was counted would come out short, and one counted but still queued would come
        // out double.
        for (var kill = queued; kill < original.Saves.Count; kill++)
        {
            kit.Restart(original.RestartAfterSave(kill));
            Play();
            Assert.True(Expected == Counts(), $"after a kill following save {kill}: {Counts()}");
            Assert.False(kit.Rewards.HasPendingRewards);
        }
    }

    /// <summary>
    /// Records its calls in order and finishes the effect at once, so the giving task can complete
    /// without waiting.
    /// </summary>
    private sealed class Picture : IDailyChallengePictureView
    {
        public List<string> Calls { get; } = new();

        public Task TriggerSegmentRewardEffect(int segmentInPicture)
        {
            Calls.Add("effect " + segmentInPicture);
            return Task.CompletedTask;
        }

        public void SetBackpackVisible(bool visible) => Calls.Add("backpack " + visible);
    }

    private sealed class Provider : IDailyChallengeRewardsAnimationParamsProvider
    {
        public IDailyChallengePictureView? Picture { get; private set; }

        public RewardScreenAnimationParams GetRewardScreenAnimationParams(IDailyChallengePictureView picture, PendingDcRewardData rewardData)
        {
            Picture = picture;
            return new RewardScreenAnimationParams { IsFromDcPhoto = rewardData.IsForSingleSegment };
        }
    }
}
