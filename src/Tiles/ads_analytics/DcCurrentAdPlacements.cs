/*
 * Gives the daily challenge flow its ad placement names through IFlowAdPlacements, as fixed texts
 * that start with "dc_", and holds no state.
 */
using Platform;

namespace Tiles;

/// <summary>The placements of the daily challenge's current scrapbook ("DcCurrentScrapbook"); it has no next level.</summary>
public sealed class DcCurrentAdPlacements : IFlowAdPlacements
{
    public string? GamePostDeal => "dc_game_post_deal";
    public string? HomeToGame => "dc_scrap_to_game";
    public string? SettingsToHome => "dc_settings_to_scrap";
    public string? GameEnd => "dc_game_end";

    public string? GameWonToNextLevel
    {
        get
        {
            // Reading the property is itself the mistake: each read logs and yields null instead
            // of throwing, so the caller goes on without a placement name.
            Log.Error("We shouldn't use GameWonToNextLevel placement for daily challenge.");
            return null;
        }
    }

    public string? GameWonToHome => "dc_game_won_to_scrap";
    public string? GameLostToHome => "dc_game_lost_to_scrap";
    public string? GameLostToReplay => "dc_game_lost_to_replay";
    public string? SettingsToReplay => "dc_settings_to_replay";
    public string? GameLostToRevived => "dc_game_lost_to_revived";
    public string? PowerUpForAdNoConfirmation => "dc_power_up_for_ad_no_confirmation";
}
