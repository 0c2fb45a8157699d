using System.Runtime.Serialization;
using Newtonsoft.Json.Linq;

namespace Harborlin.Rewards;

/// <summary>
/// The reward record used across the system: sent by the game server and read from level and chapter files.
/// </summary>
[DataContract]
public sealed class Reward
{
    public const string TypeCoins = "coins";
    public const string TypeDisableAds = "remove_ads";
    public const string TypeBundle = "bundle";

    /// <summary>Numeric id of the reward definition.</summary>
    [DataMember(Name = "id", Order = 1)]
    public int Name { get; set; }

    [DataMember(Name = "reward_type", Order = 2)]
    public string? RewardType { get; set; }

    [DataMember(Name = "internal_id", Order = 3)]
    public string? InternalId { get; set; }

    [DataMember(Name = "quantity", Order = 4)]
    public long Quantity { get; set; }

    [DataMember(Name = "pre_discount_amount", Order = 5)]
    public long PrediscountAmount { get; set; }

    /// <summary>Nested rewards of a bundle.</summary>
    [DataMember(Name = "content", Order = 6)]
    public List<Reward>? Rewards { get; set; }

    [DataMember(Name = "attributes", Order = 7)]
    public Dictionary<string, object?>? Attributes { get; set; }

    [DataMember(Name = "operation", Order = 8)]
    public RewardOperation? Operation { get; set; }

    /// <summary>The attribute converted to T; the default of T when absent or not convertible.</summary>
    public T? GetAttribute<T>(string key) => ConvertValue<T>(Attributes, key);

    /// <summary>The value under <paramref name="key"/> converted to T through the JSON token model; the default of T when absent or not convertible.</summary>
    internal static T? ConvertValue<T>(Dictionary<string, object?>? values, string key)
    {
        if (values is null || !values.TryGetValue(key, out var value)) return default;
        try
        {
            var token = value as JToken ?? (value is null ? JValue.CreateNull() : JToken.FromObject(value));
            return token.ToObject<T>();
        }
        catch (Exception)
        {
            return default;
        }
    }
}
