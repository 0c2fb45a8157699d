namespace Harborlin.Rewards;

/// <summary>Rewards the server grants to the user.</summary>
public interface IRewardsManager
{
    /// <summary>Loads its records and registers for the init call; called once by <c>SDK.Init</c>.</summary>
    void Init();

    /// <summary>A new unconsumed reward from the server.</summary>
    event Action<UserReward>? RewardReceived;

    /// <summary>Reports a granted reward as consumed (retried until the server confirms it).</summary>
    void ConsumeRewards(UserReward reward);

    void ConsumeRewards(IEnumerable<long> ids);
}
