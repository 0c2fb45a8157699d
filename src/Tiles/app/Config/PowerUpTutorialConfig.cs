using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The power-up tutorials' switch (remote section "power_up_tutorial", or the current variant's).</summary>
[DataContract]
public sealed class PowerUpTutorialConfig
{
    [DataMember(Name = "enabled", Order = 1)]
    public bool TutorialEnabled { get; set; }
}
