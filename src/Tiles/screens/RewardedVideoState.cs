namespace Tiles;

/// <summary>Whether a rewarded video can be watched now.</summary>
public enum RewardedVideoState
{
    AdReady = 0,
    AdLoading = 1,
    NoAdNoInternet = 2,
}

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

    /// <summary>The power-up badge of a state: ready, loading or no network.</summary>
    public static PowerupStatusBadgeStates GetPowerUpStatusBadgeStates(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => PowerupStatusBadgeStates.AdReady,
        RewardedVideoState.NoAdNoInternet => PowerupStatusBadgeStates.AdNoNetwork,
        _ => PowerupStatusBadgeStates.AdLoading,
    };

    /// <summary>The revive button's look of a state.</summary>
    public static ReviveButtonStates GetReviveButtonState(this RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => ReviveButtonStates.AdReady,
        RewardedVideoState.NoAdNoInternet => ReviveButtonStates.NoAdNoInternet,
        _ => ReviveButtonStates.AdLoading,
    };
}
