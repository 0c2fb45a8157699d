using Platform;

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

/// <summary>The placements the game names directly, outside the flows.</summary>
public static class AdPlacements
{
    /// <summary>Interstitial before the daily challenge opens from the home screen.</summary>
    public const string DcSagaToScrap = "dc_saga_to_scrap";

    /// <summary>Interstitial on the scrapbook screen's way back to the map.</summary>
    public const string DcScrapToSaga = "dc_scrap_to_saga";

    /// <summary>Rewarded video that unlocks a daily-challenge segment.</summary>
    public const string DcPurchaseSegment = "dc_purchase_segment";

    /// <summary>The developer screen's interstitial; the placement rules always pass it.</summary>
    public const string DebugAlwaysShow = Harborlin.Ads.AdsConfigManager.DebugAlwaysShowPlacement;
}
