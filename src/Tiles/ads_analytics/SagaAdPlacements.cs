/*
 * Gives the map's sequential levels their ad placement names through IFlowAdPlacements, as fixed
 * texts with no state. They carry no flow prefix, while the random flow uses "random_" and the
 * daily challenge "dc_".
 */
namespace Tiles;

/// <summary>The placements of the map's sequential levels ("SagaSequential").</summary>
public sealed class SagaAdPlacements : IFlowAdPlacements
{
    public string? GamePostDeal => "game_post_deal";
    public string? HomeToGame => "saga_to_game";
    public string? SettingsToHome => "settings_to_saga";
    public string? GameEnd => "game_end";
    public string? GameWonToNextLevel => "game_won_to_next_level";
    public string? GameWonToHome => "game_won_to_saga";
    public string? GameLostToHome => "game_lost_to_saga";
    public string? GameLostToReplay => "game_lost_to_replay";
    public string? SettingsToReplay => "settings_to_replay";
    public string? GameLostToRevived => "game_lost_to_revived";
    public string? PowerUpForAdNoConfirmation => "power_up_for_ad_no_confirmation";
}
