using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The first-time tutorial switch (remote section "tutorial_ft"); a current experiment variant decides instead.</summary>
[DataContract]
public sealed class TutorialServerConfig
{
    [DataMember(Name = "enable", Order = 1)]
    public bool enabled = true;

    public bool Enabled => ClientExperimentVariantSelector.CurrentSettings is { } settings ? settings.TutorialFtEnabled : enabled;
}
