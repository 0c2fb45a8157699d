/*
 * Carries the values one variant sets, read as part of the experiment configuration and reached
 * through the selector's static CurrentSettings. The selector keeps the whole configuration as
 * first loaded, so an install goes on reading these values from the kept copy on later starts.
 */
using System.Runtime.Serialization;

namespace Tiles;

/// <summary>What a variant replaces; every member is optional.</summary>
[DataContract]
public sealed class ClientExperimentVariantSettings
{
    [DataMember(Name = "flow_after_splash_screen", Order = 1)]
    public string? FlowAfterSplashScreen { get; set; }

    /// <summary>
    /// A plain bool, so a key left out of the configuration reads the same as an explicit false.
    /// </summary>
    [DataMember(Name = "enable_reward_progress_win_popup", Order = 2)]
    public bool EnableRewardProgressWinPopup { get; set; }

    [DataMember(Name = "ftue_after_level_one_flow", Order = 3)]
    public string? FtueAfterLevelOneFlow { get; set; }

    [DataMember(Name = "tutorial_ft_enabled", Order = 4)]
    public bool TutorialFtEnabled { get; set; }

    [DataMember(Name = "powerup_undo", Order = 5)]
    public PowerUpUnlockerConfig? PowerUpUndo { get; set; }

    [DataMember(Name = "powerup_shuffle", Order = 6)]
    public PowerUpUnlockerConfig? PowerUpShuffle { get; set; }

    [DataMember(Name = "powerup_magic_match", Order = 7)]
    public PowerUpUnlockerConfig? PowerUpMagicMatch { get; set; }

    [DataMember(Name = "power_up_tutorial", Order = 8)]
    public PowerUpTutorialConfig? PowerUpTutorialConfig { get; set; }

    /// <summary>
    /// The selector exposes this as CurrentVariantConfigName, null while no variant is current.
    /// </summary>
    [DataMember(Name = "config_name", Order = 9)]
    public string? ConfigName { get; set; }
}
