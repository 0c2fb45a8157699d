using System.Runtime.Serialization;

namespace Harborlin.Rewards;

/// <summary>A reward the server granted to this user.</summary>
[DataContract]
public sealed class UserReward
{
    [DataMember(Name = "user_reward_id", Order = 1)]
    public long Id { get; set; }

    /// <summary>Only rewards with status 0 are announced.</summary>
    [DataMember(Name = "status", Order = 2)]
    public long Status { get; set; }

    [DataMember(Name = "reward", Order = 3)]
    public Reward? Reward { get; set; }

    [DataMember(Name = "product_id", Order = 4)]
    public int? ProductId { get; set; }

    [DataMember(Name = "source", Order = 5)]
    public string? Source { get; set; }

    [DataMember(Name = "transaction_id", Order = 6)]
    public string? TransactionId { get; set; }

    [DataMember(Name = "metadata", Order = 7)]
    public Dictionary<string, object?>? Metadata { get; set; }

    /// <summary>The metadata value converted to T; the default of T when absent or not convertible.</summary>
    public T? GetFromMetadata<T>(string key) => Harborlin.Rewards.Reward.ConvertValue<T>(Metadata, key);
}
