/*
 * Holds the parameters nested in a RewardOperation.
 */
using System.Runtime.Serialization;

namespace Harborlin.Rewards;

[DataContract]
public sealed class RewardOperationAttributes
{
    /// <summary>
    /// Stays 0 when the JSON omits the key.
    /// </summary>
    [DataMember(Name = "results_number", Order = 1)]
    public int ResultsNumber { get; set; }
}
