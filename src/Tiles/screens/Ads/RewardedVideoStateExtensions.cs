namespace Tiles;

/// <summary>The looks and texts of the rewarded-video availability on its buttons.</summary>
public static class RewardedVideoStateExtensions
{
    /// <summary>The analytics text of a state: "available", "loading", "wifi"; the empty text for any other value.</summary>
    public static string GetRewardedVideoStatusString(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => "available",
        RewardedVideoState.AdLoading => "loading",
        RewardedVideoState.NoAdNoInternet => "wifi",
        _ => string.Empty,
    };

    /// <summary>The power-up badge of a state.</summary>
    public static PowerupStatusBadgeStates GetPowerUpStatusBadgeStates(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => PowerupStatusBadgeStates.AdReady,
        RewardedVideoState.AdLoading => PowerupStatusBadgeStates.AdLoading,
        RewardedVideoState.NoAdNoInternet => PowerupStatusBadgeStates.AdNoNetwork,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    /// <summary>The revive button's look of a state.</summary>
    public static ReviveButtonStates GetReviveButtonState(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => ReviveButtonStates.AdReady,
        RewardedVideoState.AdLoading => ReviveButtonStates.AdLoading,
        RewardedVideoState.NoAdNoInternet => ReviveButtonStates.NoAdNoInternet,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    /// <summary>The text term of a daily-challenge segment bought with a video.</summary>
    public static string GetDcSegmentLocTerm(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => "daily_challenge/watch_ad",
        RewardedVideoState.AdLoading => "daily_challenge/segment_ad_loading",
        RewardedVideoState.NoAdNoInternet => "daily_challenge/segment_no_internet",
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };
}
