using Harborlin.GameServer;
using Harborlin.IAP;
using Platform;
using Platform.Storage;

namespace Harborlin.Rewards;

/// <summary>
/// The SDK's client of rewards the server grants to the user (<c>SDK.Rewards</c>). After every successful init call it
/// fetches the unconsumed rewards and announces each new one through <see cref="RewardReceived"/>; rewards the game
/// consumed are reported to "/rewards/consume", retried with waits of 10, 20 … 180 s. Consumed ids wait in the
/// preferences until the server confirmed them, so a restart sends them again.
/// </summary>
public class RewardsManager : IRewardsManager
{
    public const string UnreportedIdsPrefsKey = "HRL_RewadsManager_ConsumedIds";
    public const string RewardTransactionsPrefsKey = "HRL_RewadsManager_RewardTransactions";
    public const string UnconsumedEndpoint = "/rewards/unconsumed";
    public const string ConsumeEndpoint = "/rewards/consume";

    private readonly Func<GameServer.GameServer?> gameServer;
    private List<long> unreportedIds = new();
    private Dictionary<long, string> rewardTransactions = new();
    private bool consumeLoopActive;

    public RewardsManager(Func<GameServer.GameServer?>? gameServer = null) =>
        this.gameServer = gameServer ?? (() => SDK.GameServer as GameServer.GameServer);

    /// <summary>A new unconsumed reward; the game grants it and then calls <see cref="ConsumeRewards(UserReward)"/>.</summary>
    public event Action<UserReward>? RewardReceived;

    /// <summary>Ids consumed here and not yet confirmed by the server.</summary>
    public IReadOnlyList<long> UnreportedIds => unreportedIds;

    public bool IsConsumeLoopActive => consumeLoopActive;

    public virtual void Init()
    {
        unreportedIds = PlayerPrefsEx.GetObject<List<long>>(UnreportedIdsPrefsKey, null) ?? new List<long>();
        rewardTransactions = PlayerPrefsEx.GetObject<Dictionary<long, string>>(RewardTransactionsPrefsKey, null) ?? new Dictionary<long, string>();
        if (gameServer() is { } server) server.RegisterInitCallHandler(HandleInitCall);
        else Log.Error("[HRLSDK][Rewards] No game-server client to fetch rewards from");
    }

    public void ConsumeRewards(UserReward reward) => ConsumeRewards([reward.Id]);

    public void ConsumeRewards(IEnumerable<long> ids)
    {
        foreach (var id in ids)
            if (!unreportedIds.Contains(id)) unreportedIds.Add(id);
        StoreUnreportedIds();
        ConsumeLoop().Forget("[HRLSDK][Rewards] consume loop");
    }

    private void HandleInitCall(InitCallResponse response) => FetchUnconsumed().Forget("[HRLSDK][Rewards] unconsumed rewards");

    private async Task FetchUnconsumed()
    {
        if (gameServer() is not { } server) return;
        var response = await server.Call<UnconsumedResponse>(UnconsumedEndpoint, new UnconsumedRequest());
        if (!response.IsSuccessful || response.Data!.Items.Count == 0) return;
        foreach (var item in response.Data.Items)
            if (item is not null) AddReward(item);
        await ConsumeLoop();
    }

    private void AddReward(UserReward userReward)
    {
        if (userReward.Status != 0 || unreportedIds.Contains(userReward.Id)) return;
        if (!string.IsNullOrEmpty(userReward.TransactionId))
        {
            rewardTransactions[userReward.Id] = userReward.TransactionId;
            StoreTransactions();
        }
        else if (rewardTransactions.TryGetValue(userReward.Id, out var transaction))
        {
            userReward.TransactionId = transaction;
        }
        RewardReceived.SafeInvoke(userReward);
    }

    private async Task ConsumeLoop()
    {
        if (consumeLoopActive) return;
        consumeLoopActive = true;
        try
        {
            var retryCount = 0;
            while (unreportedIds.Count > 0 && gameServer() is { } server)
            {
                var idsToSend = unreportedIds.ToList();
                var response = await server.LoggedCall<GameServerEmptyResponse>(ConsumeEndpoint, new ConsumeCallRequest2 { Ids = idsToSend });
                if (response.HttpStatusCode == 200)
                {
                    retryCount = 0;
                    unreportedIds.RemoveAll(idsToSend.Contains);
                    StoreUnreportedIds();
                    foreach (var id in idsToSend) rewardTransactions.Remove(id);
                    StoreTransactions();
                }
                else
                {
                    await SDK.RetryCooldown(10 * retryCount + 10, 180);
                    retryCount++;
                }
            }
        }
        finally
        {
            consumeLoopActive = false;
        }
    }

    private void StoreUnreportedIds()
    {
        PlayerPrefsEx.SetObject(UnreportedIdsPrefsKey, unreportedIds);
        PlayerPrefs.Save();
    }

    private void StoreTransactions()
    {
        PlayerPrefsEx.SetObject(RewardTransactionsPrefsKey, rewardTransactions);
        PlayerPrefs.Save();
    }
}
