namespace Tiles;

/// <summary>The scrapbook's tap events of the play button and the segments, with the element's state.</summary>
public static class DailyChallengeButtonsAnalytics
{
    public const string PlayButtonElement = "dc_cta_button";
    public const string SegmentElement = "dc_segment";

    public static void SendPlayButtonWasClickedAnalyticEvent(DailyChallengeSegmentState segmentState, RewardedVideoState rewardedVideoState) =>
        TileGameAnalytics.LogScrapbookTapInteraction(PlayButtonElement, ElementState(segmentState, rewardedVideoState));

    public static void SendSegmentWasClickedAnalyticEvent(DailyChallengeSegmentState segmentState, RewardedVideoState rewardedVideoState) =>
        TileGameAnalytics.LogScrapbookTapInteraction(SegmentElement, ElementState(segmentState, rewardedVideoState));

    /// <summary>"active" for a playable segment or a ready video, "ad_loading", "no_ad", and "disabled" otherwise.</summary>
    public static string ElementState(DailyChallengeSegmentState segmentState, RewardedVideoState rewardedVideoState) => segmentState switch
    {
        DailyChallengeSegmentState.Playable => "active",
        DailyChallengeSegmentState.Unlockable => rewardedVideoState switch
        {
            RewardedVideoState.AdReady => "active",
            RewardedVideoState.AdLoading => "ad_loading",
            RewardedVideoState.NoAdNoInternet => "no_ad",
            _ => "disabled",
        },
        _ => "disabled",
    };
}
