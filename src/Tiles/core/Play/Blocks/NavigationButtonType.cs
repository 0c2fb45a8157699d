namespace Tiles;

/// <summary>The navigation buttons that have a gate of their own.</summary>
public enum NavigationButtonType
{
    Settings = 0,
    PlayLevel = 1,
    PlayChallenge = 2,
    DailyChallenge = 3,
    BackToMap = 4,
    DcToday = 5,
}
