using Tiles;

namespace LevelGenerator;

/// <summary>What the game process tells the level-type rules: a play started, a play stopped.</summary>
public sealed class PlayStarter : IGameProcess
{
    public event Action<IGame>? GameStarted;

    public event Action<IGame>? GameStopped;

    public void Start(IGame game) => GameStarted?.Invoke(game);

    public void Stop(IGame game) => GameStopped?.Invoke(game);
}
