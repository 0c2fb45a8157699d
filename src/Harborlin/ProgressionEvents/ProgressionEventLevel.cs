/*
 * Describes one level of a downloaded event, with a configuration type chosen by the game; the
 * event manager uses only the number of levels, to size the saved level list.
 */
using System.Runtime.Serialization;

namespace Harborlin.ProgressionEvents;

[DataContract]
public sealed class ProgressionEventLevel<TProgressionEventLevelConfig>
{
    [DataMember(Name = "number")] public int Number { get; set; }
    [DataMember(Name = "config")] public TProgressionEventLevelConfig? Config { get; set; }
    [DataMember(Name = "rewards")] public List<Rewards.Reward>? Rewards { get; set; }
    [DataMember(Name = "loss_rewards")] public List<Rewards.Reward>? LossRewards { get; set; }
    [DataMember(Name = "level_config_id")] public int LevelConfigId { get; set; }
}
