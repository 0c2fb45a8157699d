/*
 * Checks how RewardsManager stores its data when one server answer lists hundreds of rewards: how
 * often it saves, and which transactions it keeps beyond its limit. A recording store wraps the
 * fixture's preferences and becomes the store behind PlayerPrefs, so each save the manager asks
 * for leaves a snapshot. A test starts the server session, grants rewards on the peer, then starts
 * a manager and runs the loop until the announcements have come. A gate on the consume call
 * freezes the exchange where a test needs to inspect what was stored before the server replied.
 */
using GameServerPeer;
using Harborlin.Rewards;
using Harborlin.Tests.Support;
using Newtonsoft.Json.Linq;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Rewards;

/// <summary>A store that records what its transaction and consumed-id keys held at each save to disk.</summary>
internal sealed class SaveRecordingStore(IPreferenceStore inner) : IPreferenceStore
{
    /// <summary>
    /// One entry for each call of Save, in order, so the count is the number of durable writes and
    /// an index picks one of them.
    /// </summary>
    public List<(string Transactions, string Unreported)> Saves { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();

    /// <summary>
    /// Takes a snapshot in place of passing the save on. The values themselves already sit in the
    /// inner store, where a test can read them at any time.
    /// </summary>
    public void Save() => Saves.Add((inner.GetString(RewardsManager.RewardTransactionsPrefsKey), inner.GetString(RewardsManager.UnreportedIdsPrefsKey)));
}

/// <summary>Answers listing many rewards: one durable write before they are announced, and a bounded transaction map.</summary>
[Collection("Global")]
public sealed class RewardsLargeAnswerTests : IDisposable
{
    /// <summary>
    /// Used as the path filter of the held fault, so the gate stops the consume call and lets the
    /// other requests through.
    /// </summary>
    private const string ConsumePath = "/api/v4/rewards/consume";

    private readonly PeripheryFixture f = new();
    private readonly SaveRecordingStore store;

    /// <summary>
    /// Wraps the same store that f.Server.Prefs exposes, so values a test writes there directly are
    /// seen by the manager, without counting as a save.
    /// </summary>
    public RewardsLargeAnswerTests()
    {
        store = new SaveRecordingStore(f.Server.Prefs);
        PlayerPrefs.Use(store);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Grants to the client's current install id, so the tests call it after StartAndSucceed. Each
    /// transaction id is derived from the reward id, such as "t-7" for 7.
    /// </summary>
    private void Grant(IEnumerable<long> ids)
    {
        var installId = f.Client.InstallId;
        foreach (var id in ids)
            f.Peer.GrantReward(installId, new JObject
            {
                ["user_reward_id"] = id,
                ["status"] = 0,
                ["transaction_id"] = "t-" + id,
                ["reward"] = new JObject { ["id"] = 5, ["reward_type"] = "coins", ["quantity"] = 1 },
            });
    }

    /// <summary>
    /// Subscribes before Init so that no announcement is missed, and hands the manager to the
    /// callback, because the caller's own variable is not assigned until this method returns.
    /// </summary>
    private RewardsManager Start(Action<RewardsManager, UserReward> onReward)
    {
        var manager = new RewardsManager(() => f.Client);
        manager.RewardReceived += reward => onReward(manager, reward);
        f.Loop.Start(() =>
        {
            manager.Init();
            return Task.CompletedTask;
        });
        return manager;
    }

    [Fact]
    public void Five_hundred_rewards_take_one_durable_write_before_the_first_is_announced_and_one_after_the_last()
    {
        var consumeCall = new Gate();
        // Queued before the session starts, so the consume call is held whenever it comes and the
        // stored state can be checked while no reply has arrived.
        f.Peer.Enqueue(new Fault.Hold(consumeCall) { PathFilter = ConsumePath });
        f.Server.StartAndSucceed();
        Grant(Enumerable.Range(1, 500).Select(i => (long)i));
        var savesWhenAnnounced = new List<int>();
        var manager = Start((m, reward) =>
        {
            savesWhenAnnounced.Add(store.Saves.Count);
            m.ConsumeRewards(reward);
        });
        f.Loop.RunUntil(() => consumeCall.Reached);

        Assert.Equal(500, savesWhenAnnounced.Count);
        // A count of 1 at all 500 announcements means that the first save came before the first of
        // them, and that consuming inside the handler did not save again in between.
        Assert.All(savesWhenAnnounced, count => Assert.Equal(1, count));
        // The first save holds every transaction; the second every consumed id, before the consume call leaves.
        Assert.Equal(500, JObject.Parse(store.Saves[0].Transactions).Count);
        Assert.Equal(2, store.Saves.Count);
        Assert.Equal(500, JArray.Parse(store.Saves[1].Unreported).Count);
        // The checks above describe the moment the call was held; only now may the server take the
        // ids and the consume loop end.
        consumeCall.Open();
        f.Loop.RunUntil(() => !manager.IsConsumeLoopActive);
        Assert.Equal(500, f.Peer.ConsumedRewardIds(f.InstallId).Count);
    }

    [Fact]
    public void The_stored_transactions_drop_the_oldest_consumed_first_then_the_oldest_unlisted_and_keep_the_listed()
    {
        var cap = RewardsManager.MaxStoredTransactions;
        // An earlier run kept transactions of ids 1..cap+200; ids 1..300 were consumed and wait for the server.
        f.Server.Prefs.SetString(RewardsManager.RewardTransactionsPrefsKey,
            new JObject(Enumerable.Range(1, cap + 200).Select(i => new JProperty(i.ToString(System.Globalization.CultureInfo.InvariantCulture), "t-" + i))).ToString());
        f.Server.Prefs.SetString(RewardsManager.UnreportedIdsPrefsKey, new JArray(Enumerable.Range(1, 300)).ToString());
        var consumeCall = new Gate();
        f.Peer.Enqueue(new Fault.Hold(consumeCall) { PathFilter = ConsumePath });
        f.Server.StartAndSucceed();
        // The answer lists ten old unconsumed ids (the oldest of them, 301..310) and 250 new ones.
        Grant(Enumerable.Range(301, 10).Concat(Enumerable.Range(cap + 201, 250)).Select(i => (long)i));
        var announced = new List<long>();
        var manager = Start((_, reward) => announced.Add(reward.Id));
        // The handler consumes nothing here. The consume call is reached because of the 300 ids
        // left over from the earlier run; the 260 announcements are the 10 old and 250 new
        // rewards.
        f.Loop.RunUntil(() => announced.Count == 260 && consumeCall.Reached);

        var kept = JObject.Parse(f.Server.Prefs.GetString(RewardsManager.RewardTransactionsPrefsKey)).Properties().Select(p => long.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(cap, kept.Count);
        // 450 over the cap: the 300 consumed go first, then the oldest 150 unlisted (311..460), never 301..310.
        var expected = Enumerable.Range(301, 10).Concat(Enumerable.Range(461, cap + 200 - 460)).Concat(Enumerable.Range(cap + 201, 250)).Select(i => (long)i);
        // The ranges add up to the limit: 10 + (cap - 260) + 250 = cap. Properties come back in
        // stored order, so this also checks that trimming keeps the order.
        Assert.Equal(expected, kept);
        consumeCall.Open();
        f.Loop.RunUntil(() => !manager.IsConsumeLoopActive);
    }

    /// <summary>
    /// Rewards still listed as unconsumed outrank the limit: with 50 more than the cap, none may be
    /// dropped, since each transaction is still wanted.
    /// </summary>
    [Fact]
    public void An_answer_listing_more_unconsumed_rewards_than_the_bound_keeps_all_their_transactions()
    {
        var count = RewardsManager.MaxStoredTransactions + 50;
        f.Server.StartAndSucceed();
        Grant(Enumerable.Range(1, count).Select(i => (long)i));
        var announced = 0;
        Start((_, _) => announced++);
        f.Loop.RunUntil(() => announced == count);

        Assert.Equal(count, JObject.Parse(f.Server.Prefs.GetString(RewardsManager.RewardTransactionsPrefsKey)).Count);
        // Nothing is consumed in this test, so the save made before the announcements remains the
        // only one.
        Assert.Single(store.Saves);
    }
}
