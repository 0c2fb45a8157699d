/*
 * Carries a reward as plain serialized fields; the levels of an event list Rewards.Reward objects,
 * not this type.
 */
using System.Runtime.Serialization;

namespace Harborlin.ProgressionEvents;

[DataContract]
public sealed class ProgressionEventLevelReward
{
    [DataMember(Name = "id")] public int Id { get; set; }
    [DataMember(Name = "type")] public string? Type { get; set; }
    [DataMember(Name = "value")] public string? Value { get; set; }
    [DataMember(Name = "amount")] public int Amount { get; set; }
}
