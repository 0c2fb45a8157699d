using System.Runtime.Serialization;

namespace Tiles;

/// <summary>An A/B experiment decided on the device: an allocation window of installs, a duration, variants.</summary>
[DataContract(Name = "experiment_config")]
public sealed class ClientExperimentConfig
{
    [DataMember(Name = "name", Order = 1)]
    public string? Name { get; set; }

    /// <summary>Installs strictly after this take part (compared as given, so give it in UTC).</summary>
    [DataMember(Name = "allocation_start_timestamp", Order = 2)]
    public DateTime AllocationStart { get; set; }

    /// <summary>Installs strictly before this take part.</summary>
    [DataMember(Name = "allocation_end_timestamp", Order = 3)]
    public DateTime AllocationEnd { get; set; }

    /// <summary>Hours after the install during which the experiment applies.</summary>
    [DataMember(Name = "allocation_duration_hours", Order = 4)]
    public long AllocationDurationHours { get; set; }

    [DataMember(Name = "variants", Order = 5)]
    public List<ClientExperimentVariant>? Variants { get; set; }
}
