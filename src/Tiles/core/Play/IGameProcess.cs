namespace Tiles;

/// <summary>Plays, starts, replays and exits games; raises the start and stop of each play.</summary>
public interface IGameProcess
{
    event Action<IGame>? GameStarted;

    event Action<IGame>? GameStopped;
}
