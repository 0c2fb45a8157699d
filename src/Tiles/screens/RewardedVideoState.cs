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
}
