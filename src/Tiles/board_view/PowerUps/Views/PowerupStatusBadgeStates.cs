namespace Tiles;

/// <summary>What the badge of a power-up button shows.</summary>
public enum PowerupStatusBadgeStates
{
    Empty = 0,
    Plus = 1,
    Counter = 2,
    Locked = 3,
    AdLoading = 4,
    AdNoNetwork = 5,
    AdReady = 6,
    RedPip = 7,
}
