/*
 * Gives the random levels their ad placement names through IFlowAdPlacements, with no state. Each
 * name is the sequential flow's name for the same step with "random_" in front: "saga_to_game"
 * becomes "random_saga_to_game". Renaming one side breaks that pairing.
 */
namespace Tiles;

/// <summary>The placements of the random levels after the map is done ("SagaRandom").</summary>
public sealed class SagaRandomAdPlacements : IFlowAdPlacements
{
    public string? GamePostDeal => "random_game_post_deal";
    public string? HomeToGame => "random_saga_to_game";
    public string? SettingsToHome => "random_settings_to_saga";
    public string? GameEnd => "random_game_end";
    public string? GameWonToNextLevel => "random_game_won_to_next_level";
    public string? GameWonToHome => "random_game_won_to_saga";
    public string? GameLostToHome => "random_game_lost_to_saga";
    public string? GameLostToReplay => "random_game_lost_to_replay";
    public string? SettingsToReplay => "random_settings_to_replay";
    public string? GameLostToRevived => "random_game_lost_to_revived";
    public string? PowerUpForAdNoConfirmation => "random_power_up_for_ad_no_confirmation";
}
