namespace Tiles;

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
