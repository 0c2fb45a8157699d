using System.Runtime.Serialization;

namespace Tiles;

[DataContract(Name = "experiment_variant")]
public sealed class ClientExperimentVariant
{
    private ClientExperimentVariantSettings? settings = new();

    [DataMember(Name = "name", Order = 1)]
    public string? Name { get; set; }

    /// <summary>Share in percent; the shares of all variants sum to 100.</summary>
    [DataMember(Name = "probability", Order = 2)]
    public int Probability { get; set; }

    /// <summary>Dropped when the first init call succeeds.</summary>
    [DataMember(Name = "override_by_gs", Order = 3)]
    public bool OverrideByGs { get; set; }

    /// <summary>The variant's settings; a variant written without them has empty settings.</summary>
    [DataMember(Name = "settings", Order = 4)]
    public ClientExperimentVariantSettings Settings
    {
        get => settings ??= new ClientExperimentVariantSettings();
        set => settings = value;
    }
}
