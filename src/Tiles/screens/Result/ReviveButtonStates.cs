namespace Tiles;

/// <summary>What the revive button shows.</summary>
public enum ReviveButtonStates
{
    NoIcons = 0,
    AdLoading = 1,
    NoAdNoInternet = 2,
    AdReady = 3,
}
