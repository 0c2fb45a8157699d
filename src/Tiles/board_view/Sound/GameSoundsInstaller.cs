using Platform.DI;

namespace Tiles;

/// <summary>
/// The sound of a game scene: the game's sounds and the music's intensity, both created at once so they hear the
/// first game. The project (or the scene) supplies the sound players and the music controller.
/// </summary>
public sealed class GameSoundsInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<GameSounds, ITickable, IDisposable>().To<GameSounds>().AsSingle().NonLazy();
        Container.Bind<TileGameMusic, IDisposable>().To<TileGameMusic>().AsSingle().NonLazy();
    }
}
