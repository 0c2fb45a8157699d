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
/// <para>
/// The transaction ids of an answer are stored with one durable write before any of its rewards is announced, and the
/// consumptions the game reports while they are announced with one more after them. The stored transactions are
/// bounded by <see cref="MaxStoredTransactions"/>: the oldest of rewards already consumed go first (the duplicate check
/// skips those by id), then the oldest the server no longer lists; what the last answer lists is always kept.
/// </para>
/// </summary>
public class RewardsManager : IRewardsManager
{
    public const string UnreportedIdsPrefsKey = "HRL_RewadsManager_ConsumedIds";
    public const string RewardTransactionsPrefsKey = "HRL_RewadsManager_RewardTransactions";
    public const string UnconsumedEndpoint = "/rewards/unconsumed";
    public const string ConsumeEndpoint = "/rewards/consume";

    /// <summary>Transaction ids kept at most (more only while one answer lists more unconsumed rewards).</summary>
    public const int MaxStoredTransactions = 1000;

    private readonly Func<GameServer.GameServer?> gameServer;
    private List<long> unreportedIds = new();
    private HashSet<long> unreported = new();
    private Dictionary<long, string> rewardTransactions = new();
    private bool consumeLoopActive;
    private bool announcing;
    private bool unreportedChanged;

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
        unreported = new HashSet<long>(unreportedIds);
        rewardTransactions = PlayerPrefsEx.GetObject<Dictionary<long, string>>(RewardTransactionsPrefsKey, null) ?? new Dictionary<long, string>();
        if (gameServer() is { } server) server.RegisterInitCallHandler(HandleInitCall);
        else Log.Error("[HRLSDK][Rewards] No game-server client to fetch rewards from");
    }

    public void ConsumeRewards(UserReward reward) => ConsumeRewards([reward.Id]);

    public void ConsumeRewards(IEnumerable<long> ids)
    {
        foreach (var id in ids)
            if (unreported.Add(id)) unreportedIds.Add(id);
        // While an answer's rewards are announced, the ids are stored once after the last of them.
        if (announcing)
        {
            unreportedChanged = true;
            return;
        }
        StoreUnreportedIds();
        ConsumeLoop().Forget("[HRLSDK][Rewards] consume loop");
    }

    private void HandleInitCall(InitCallResponse response) => FetchUnconsumed().Forget("[HRLSDK][Rewards] unconsumed rewards");

    private async Task FetchUnconsumed()
    {
        if (gameServer() is not { } server) return;
        var response = await server.Call<UnconsumedResponse>(UnconsumedEndpoint, new UnconsumedRequest());
        if (!response.IsSuccessful || response.Data!.Items.Count == 0) return;
        Announce(response.Data.Items);
        await ConsumeLoop();
    }

    /// <summary>Stores the answer's transaction ids in one durable write, then announces its new rewards.</summary>
    private void Announce(IReadOnlyList<UserReward?> items)
    {
        var consumed = new HashSet<long>(unreportedIds);
        var fresh = new List<UserReward>(items.Count);
        var listed = new HashSet<long>();
        var transactionsChanged = false;
        foreach (var userReward in items)
        {
            if (userReward is null) continue;
            listed.Add(userReward.Id);
            if (userReward.Status != 0 || consumed.Contains(userReward.Id)) continue;
            if (!string.IsNullOrEmpty(userReward.TransactionId))
            {
                if (!rewardTransactions.TryGetValue(userReward.Id, out var known) || known != userReward.TransactionId)
                {
                    rewardTransactions[userReward.Id] = userReward.TransactionId;
                    transactionsChanged = true;
                }
            }
            else if (rewardTransactions.TryGetValue(userReward.Id, out var transaction))
            {
                userReward.TransactionId = transaction;
            }
            fresh.Add(userReward);
        }
        transactionsChanged |= TrimTransactions(consumed, listed);
        if (transactionsChanged) StoreTransactions();

        // What the game grants for these rewards and the ids it consumes reach the disk in one save: a kill at any
        // moment leaves a reward either granted and consumed or neither, so the next answer cannot grant it twice.
        announcing = true;
        using var together = PlayerPrefs.SaveTogether();
        try
        {
            foreach (var userReward in fresh)
                if (!unreported.Contains(userReward.Id)) RewardReceived.SafeInvoke(userReward);
        }
        finally
        {
            announcing = false;
            if (unreportedChanged)
            {
                unreportedChanged = false;
                StoreUnreportedIds();
            }
        }
    }

    /// <summary>
    /// Drops stored transactions above <see cref="MaxStoredTransactions"/>, oldest first: those of consumed rewards,
    /// then those the answer no longer lists. True when something went.
    /// </summary>
    private bool TrimTransactions(HashSet<long> consumed, HashSet<long> listed)
    {
        if (rewardTransactions.Count <= MaxStoredTransactions) return false;
        var excess = rewardTransactions.Count - MaxStoredTransactions;
        var drop = new List<long>(excess);
        foreach (var id in rewardTransactions.Keys)
        {
            if (drop.Count == excess) break;
            if (consumed.Contains(id)) drop.Add(id);
        }
        foreach (var id in rewardTransactions.Keys)
        {
            if (drop.Count == excess) break;
            if (!consumed.Contains(id) && !listed.Contains(id)) drop.Add(id);
        }
        if (drop.Count == 0) return false;
        var kept = new Dictionary<long, string>(rewardTransactions.Count - drop.Count);
        var dropped = new HashSet<long>(drop);
        foreach (var (id, transaction) in rewardTransactions)
            if (!dropped.Contains(id)) kept[id] = transaction;
        rewardTransactions = kept;
        return true;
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
                // The game granted these rewards before it reported them consumed: what it stored is on disk before
                // the server hears of it, so a kill after the answer loses nothing.
                await PlayerPrefs.WhenSavesWritten();
                var response = await server.LoggedCall<GameServerEmptyResponse>(ConsumeEndpoint, new ConsumeCallRequest2 { Ids = idsToSend });
                if (response.HttpStatusCode == 200)
                {
                    retryCount = 0;
                    var confirmed = new HashSet<long>(idsToSend);
                    unreportedIds.RemoveAll(confirmed.Contains);
                    unreported.ExceptWith(confirmed);
                    RemoveTransactions(confirmed);
                    // Both lists in one durable write.
                    PlayerPrefsEx.SetObject(UnreportedIdsPrefsKey, unreportedIds);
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

    /// <summary>Removes confirmed ids, keeping the stored order of the rest (the oldest first).</summary>
    private void RemoveTransactions(HashSet<long> confirmed)
    {
        var kept = new Dictionary<long, string>(rewardTransactions.Count);
        foreach (var (id, transaction) in rewardTransactions)
            if (!confirmed.Contains(id)) kept[id] = transaction;
        rewardTransactions = kept;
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
