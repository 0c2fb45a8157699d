using Platform.DI;

namespace Tiles;

/// <summary>Runs the game process's initialisation when its scene container starts.</summary>
public sealed class GameProcessInitializer(GameProcess gameProcess) : IInitializable
{
    public void Initialize() => gameProcess.Initialize();
}
