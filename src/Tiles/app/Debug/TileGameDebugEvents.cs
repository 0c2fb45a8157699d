namespace Tiles;

/// <summary>Tells the scene's debug play when its game process starts and stops a play.</summary>
public sealed class TileGameDebugEvents(TileGameDebug debug, IGameProcess process) : Platform.DI.IInitializable, IDisposable
{
    public void Initialize()
    {
        process.GameStarted += OnStarted;
        process.GameStopped += OnStopped;
    }

    private void OnStarted(IGame game) => debug.OnGameStarted();

    private void OnStopped(IGame game) => debug.OnGameStopped();

    public void Dispose()
    {
        process.GameStarted -= OnStarted;
        process.GameStopped -= OnStopped;
    }
}
