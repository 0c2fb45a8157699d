namespace Tiles;

/// <summary>The events of a tile view, which the presenter forwards to the game's handling operations.</summary>
public interface ITileViewEvents
{
    event Action<Tile>? PointerDown;

    event Action<Tile>? PointerUp;

    event Action<Tile>? Click;

    event Action<Tile>? MoveToHandAnimationCompleted;

    event Action<Tile>? MoveToBoardAnimationCompleted;

    event Action<Tile>? MatchAnimationCompleted;

    event Action<Tile>? ShuffleAnimationCompleted;

    event Action<Tile>? TeleportingAnimationCompleted;

    event Action<BaseTileView>? RearrangeAnimationCompleted;
}
