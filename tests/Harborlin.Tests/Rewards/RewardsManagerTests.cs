/*
 * Runs a RewardsManager against a scripted game server peer and checks which rewards it announces,
 * which ids it reports as consumed and what it leaves in PlayerPrefs. A test queues rewards or
 * faults on the peer, starts the manager inside the fixture's loop and turns that loop until a
 * condition holds, so retry waits are stepped through instead of slept through. Handlers are
 * attached to RewardReceived before Init, because Init leads to the fetch that announces rewards.
 * A restart is played by building a second manager over the same preferences.
 */
using GameServerPeer;
using Harborlin.Rewards;
using Harborlin.Tests.Support;
using Newtonsoft.Json.Linq;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Rewards;

[Collection("Global")]
public sealed class RewardsManagerTests : IDisposable
{
    /// <summary>
    /// Used both to count requests and as the filter of queued faults, so a fault hits consume
    /// calls while the fetch of rewards still gets its normal answer.
    /// </summary>
    private const string ConsumePath = "/api/v4/rewards/consume";

    private readonly PeripheryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Only the id, status and transaction vary between tests. Without a transaction the key is
    /// left out altogether rather than written as null, which is how a test plays a server that no
    /// longer sends it.
    /// </summary>
    private static JObject UserReward(long id, long status = 0, string? transaction = null)
    {
        var reward = new JObject
        {
            ["user_reward_id"] = id,
            ["status"] = status,
            ["reward"] = new JObject { ["id"] = 5, ["reward_type"] = "powerup_undo", ["quantity"] = 2 },
            ["source"] = "support",
        };
        if (transaction is not null) reward["transaction_id"] = transaction;
        return reward;
    }

    /// <summary>
    /// Files the rewards under the client's own install id, the one the manager's fetch asks for.
    /// The same id may be passed twice and is then listed twice in the answer.
    /// </summary>
    private void Grant(params JObject[] rewards)
    {
        var installId = f.Client.InstallId;
        foreach (var reward in rewards) f.Peer.GrantReward(installId, reward);
    }

    /// <summary>A manager whose game grants every announced reward and consumes it at once.</summary>
    private RewardsManager StartConsuming(List<UserReward> announced)
    {
        var manager = new RewardsManager(() => f.Client);
        // ConsumeRewards runs inside the handler, so an id is already unreported when the next
        // reward of the same answer is looked at. That is what keeps a duplicate in one answer
        // from being announced twice.
        manager.RewardReceived += reward =>
        {
            announced.Add(reward);
            manager.ConsumeRewards(reward);
        };
        f.Loop.Start(() =>
        {
            manager.Init();
            return Task.CompletedTask;
        });
        return manager;
    }

    /// <summary>
    /// The index is zero-based and counts every consume request the peer has seen in this test,
    /// failed ones and those of an earlier manager included. After a restart the first new call is
    /// therefore not call 0.
    /// </summary>
    private long[] SentIds(int consumeCall) =>
        ((JArray)JObject.Parse(f.Peer.RequestsTo(ConsumePath).ElementAt(consumeCall).BodyText)["user_reward_ids"]!).Select(t => (long)t).ToArray();

    [Fact]
    public void New_unconsumed_rewards_are_announced_once_and_their_consumption_is_reported()
    {
        Grant(UserReward(11, transaction: "t-11"), UserReward(12, status: 1), UserReward(13), UserReward(13));
        var announced = new List<UserReward>();
        var manager = StartConsuming(announced);
        f.Server.StartAndSucceed();
        // Both conditions are needed: the peer records the ids before the manager has handled the
        // answer, so checking at that moment could still find them in UnreportedIds.
        f.Loop.RunUntil(() => f.Peer.ConsumedRewardIds(f.InstallId).Count == 2 && !manager.IsConsumeLoopActive);

        // Status 1 is not announced; the second 13 is already waiting for its report.
        Assert.Equal([11L, 13L], announced.Select(r => r.Id));
        Assert.Equal("powerup_undo", announced[0].Reward!.RewardType);
        Assert.Equal([11L, 13L], f.Peer.ConsumedRewardIds(f.InstallId));
        Assert.Empty(manager.UnreportedIds);
        Assert.Equal("[]", PlayerPrefs.GetString(RewardsManager.UnreportedIdsPrefsKey));
        // The transaction stored for 11 is dropped once its consumption is reported; the entry
        // stays behind as an empty object.
        Assert.Equal("{}", PlayerPrefs.GetString(RewardsManager.RewardTransactionsPrefsKey));
        Assert.Empty(f.Peer.SchemaViolations);
    }

    [Fact]
    public void What_the_game_grants_for_an_answer_and_the_ids_it_consumes_reach_the_disk_in_one_save()
    {
        // Keeps the content of every save, so the test can inspect the states in between and not
        // just the final one.
        var store = new Platform.Testing.RecordingPreferenceStore();
        PlayerPrefs.Use(store);
        try
        {
            Grant(UserReward(21), UserReward(22), UserReward(23));
            var manager = new RewardsManager(() => f.Client);
            manager.RewardReceived += reward =>
            {
                // The game's grant saves the inventory as it always does.
                PlayerPrefs.SetInt("granted_" + reward.Id, 1);
                // This save is asked for before the id is consumed. The test passes only if no
                // save reaches the store with the grant but without the id in the unreported list.
                PlayerPrefs.Save();
                manager.ConsumeRewards(reward);
            };
            f.Loop.Start(() =>
            {
                manager.Init();
                return Task.CompletedTask;
            });
            f.Server.StartAndSucceed();
            f.Loop.RunUntil(() => f.Peer.ConsumedRewardIds(f.InstallId).Count == 3 && !manager.IsConsumeLoopActive);
        }
        finally
        {
            // PlayerPrefs is static, so the recording store has to be taken out even when the loop
            // or an assertion throws.
            PlayerPrefs.Use(null);
        }

        // The first save that holds a grant holds its consumption too: a kill after any save leaves no reward granted
        // that the next answer would list as unconsumed and grant again.
        foreach (var id in new long[] { 21, 22, 23 })
        {
            var first = store.Saves.First(save => save.ContainsKey("granted_" + id));
            // A save without the key counts as an empty list, so the test fails with the message
            // below instead of a lookup error.
            var consumed = first.TryGetValue(RewardsManager.UnreportedIdsPrefsKey, out var ids) ? JArray.Parse((string)ids).Select(t => (long)t) : [];
            Assert.True(consumed.Contains(id), $"the save that holds reward {id} granted does not hold it consumed");
        }
    }

    [Fact]
    public void Without_a_subscriber_nothing_is_consumed_and_a_reward_announced_later_without_its_transaction_gets_it_back()
    {
        // The same reward twice, first with its transaction and then without: the second
        // announcement can get t-41 only from what the manager remembered.
        Grant(UserReward(41, transaction: "t-41"), UserReward(41));
        var manager = new RewardsManager(() => f.Client);
        var transactions = new List<string?>();
        f.Server.StartAndSucceed();
        f.Loop.Start(() =>
        {
            manager.RewardReceived += reward => transactions.Add(reward.TransactionId);
            manager.Init();
            return Task.CompletedTask;
        });
        f.Loop.RunUntil(() => transactions.Count == 2);
        // A request that must not happen cannot be waited for, so the loop gets a little more time
        // in which a wrong consume call would show up.
        f.Loop.RunFor(0.05);

        Assert.Equal(["t-41", "t-41"], transactions);
        Assert.Empty(f.Peer.RequestsTo(ConsumePath));
        // The transaction stays stored because nothing consumed the reward; a later announcement
        // may still need it.
        Assert.Equal("{\"41\":\"t-41\"}", PlayerPrefs.GetString(RewardsManager.RewardTransactionsPrefsKey));
    }

    [Fact]
    public void A_failing_consume_call_waits_10_20_up_to_180_seconds_between_attempts()
    {
        // Exactly twenty consume calls fail; the twenty-first gets the peer's normal answer and
        // ends the loop.
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{}")) { PathFilter = ConsumePath }, 20);
        var manager = new RewardsManager(() => f.Client);
        f.Server.StartAndSucceed();
        f.Loop.Start(() =>
        {
            manager.Init();
            manager.ConsumeRewards([7]);
            return Task.CompletedTask;
        });

        var waits = new List<double>();
        for (var failure = 1; failure <= 20; failure++)
        {
            // The request count rises before the manager has seen the failure, so the pending
            // timer is awaited too. Without it the next line could run before the retry wait is
            // set.
            f.Loop.RunUntil(() => f.Peer.RequestsTo(ConsumePath).Count() == failure && f.Loop.NextTimer is not null);
            waits.Add(f.Loop.AdvanceToNextTimer().TotalSeconds);
        }
        f.Loop.RunUntil(() => !manager.IsConsumeLoopActive);

        // The wait grows by 10 seconds with each failure: 10 after the first, 180 after the
        // eighteenth. Failures 19 and 20 would give 190 and 200 but stay at the cap of 180.
        Assert.Equal([.. Enumerable.Range(1, 18).Select(n => n * 10.0), 180, 180], waits);
        Assert.Equal([7L], f.Peer.ConsumedRewardIds(f.InstallId));
    }

    [Fact]
    public void Ids_consumed_during_a_call_stay_and_are_sent_next_and_ids_of_a_failed_call_survive_a_restart()
    {
        f.Server.StartAndSucceed();
        var manager = new RewardsManager(() => f.Client);
        var gate = new Gate();
        // The held answer keeps the call for 31 open, so that 32 can be consumed while it is in
        // flight.
        f.Peer.Enqueue(new Fault.Hold(gate) { PathFilter = ConsumePath });
        f.Loop.Start(() =>
        {
            manager.Init();
            manager.ConsumeRewards([31]);
            return Task.CompletedTask;
        });
        f.Loop.RunUntil(() => gate.Reached);
        manager.ConsumeRewards([32]);
        Assert.Equal([31L, 32L], manager.UnreportedIds);

        // The first answer confirms only 31; 32 goes at once in the next call, which fails and is retried later.
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(503, "{}")) { PathFilter = ConsumePath });
        gate.Open();
        f.Loop.RunUntil(() => f.Peer.RequestsTo(ConsumePath).Count() == 2 && f.Loop.NextTimer is not null);
        Assert.Equal([31L], SentIds(0));
        Assert.Equal([32L], SentIds(1));
        Assert.Equal([31L], f.Peer.ConsumedRewardIds(f.InstallId));
        Assert.Equal("[32]", PlayerPrefs.GetString(RewardsManager.UnreportedIdsPrefsKey));

        // "Restart": a new manager on the same preferences. The server still lists 32 as unconsumed: it is not
        // announced again, and the init call's fetch starts the loop that sends it.
        f.Peer.GrantReward(f.InstallId, UserReward(32));
        var announced = new List<UserReward>();
        StartConsuming(announced);
        // The count of 2 includes 31, confirmed before the restart, so this waits for 32 alone.
        f.Loop.RunUntil(() => f.Peer.ConsumedRewardIds(f.InstallId).Count == 2);
        Assert.Empty(announced);
        // Calls 0 and 1 were made before the restart, so index 2 is the first one after it.
        Assert.Equal([32L], SentIds(2));
    }

    [Fact]
    public void A_reward_consumed_during_a_failing_call_is_kept_with_it_and_resent_after_a_restart()
    {
        f.Server.StartAndSucceed();
        var manager = new RewardsManager(() => f.Client);
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Json(500, "{}")) { PathFilter = ConsumePath });
        f.Loop.Start(() =>
        {
            manager.Init();
            manager.ConsumeRewards([61]);
            // The call for 61 is on its way and the loop has not seen its answer yet.
            manager.ConsumeRewards([62]);
            return Task.CompletedTask;
        });
        f.Loop.RunUntil(() => f.Peer.RequestsTo(ConsumePath).Count() == 1 && f.Loop.NextTimer is not null);

        Assert.Equal([61L], SentIds(0));
        Assert.Empty(f.Peer.ConsumedRewardIds(f.InstallId));
        // Both ids are on disk although only 61 was part of the failed call: 62 must not get lost
        // because it arrived while that call was open.
        Assert.Equal("[61,62]", PlayerPrefs.GetString(RewardsManager.UnreportedIdsPrefsKey));

        // "Restart" on the same preferences: the server still lists both; neither is announced again and both are sent.
        Grant(UserReward(61), UserReward(62));
        var announced = new List<UserReward>();
        var restarted = StartConsuming(announced);
        f.Loop.RunUntil(() => f.Peer.ConsumedRewardIds(f.InstallId).Count == 2 && !restarted.IsConsumeLoopActive);
        Assert.Empty(announced);
        // The restarted manager sends everything left over in a single call, in the order the ids
        // were consumed.
        Assert.Equal([61L, 62L], SentIds(1));
        Assert.Equal("[]", PlayerPrefs.GetString(RewardsManager.UnreportedIdsPrefsKey));
    }

    [Fact]
    public void The_servers_consume_call_may_be_repeated_and_lists_only_what_is_left()
    {
        Grant(UserReward(51), UserReward(52));
        f.Server.StartAndSucceed();
        // Sends the same ids twice, as a client does that never saw the first answer. The id 99
        // was never granted, and the server has to accept it as well.
        for (var i = 0; i < 2; i++)
        {
            var answer = f.Loop.Await(f.Loop.StartCall(() => f.Client.Call<Harborlin.GameServer.GameServerEmptyResponse>(
                RewardsManager.ConsumeEndpoint, new Harborlin.IAP.ConsumeCallRequest2 { Ids = [51, 99] })));
            Assert.Equal(200, answer.HttpStatusCode);
        }
        var left = f.Loop.Await(f.Loop.StartCall(() => f.Client.Call<UnconsumedResponse>(RewardsManager.UnconsumedEndpoint, new UnconsumedRequest())));
        Assert.Equal([52L], left.Data!.Items.Select(r => r.Id));
        // Each id is recorded once although both calls named it, so the counts other tests wait
        // for are not inflated by repeats.
        Assert.Equal([51L, 99L], f.Peer.ConsumedRewardIds(f.InstallId));
        Assert.Empty(f.Peer.SchemaViolations);
    }
}
