using Harborlin.GameServer;
using Platform.Native;
using Platform.DI;

namespace Tiles;

/// <summary>
/// Opens the in-game log console (F1) at start outside production, or in production after an init call that turned
/// the server's debug mode on; once per process.
/// </summary>
public sealed class DebugConsoleActivator(IInitCallHandlers initCalls) : IInitializable, IDisposable
{
    private bool registered;

    public DebugConsole? Console { get; private set; }

    public void Initialize()
    {
        if (TileGameApplication.LoadGameServerConfig().Environment != ServerEnvironment.Production)
        {
            SpawnConsole();
            return;
        }

        initCalls.RegisterInitCallHandler(OnGameServerInitCallCompleted);
        registered = true;
    }

    public void OnGameServerInitCallCompleted(InitCallResponse response)
    {
        if (Console is null && response.Debug?.Enabled == true) SpawnConsole();
    }

    public void SpawnConsole()
    {
        if (Console is { Exists: true }) return;
        Console = DebugConsole.Spawn();
    }

    public void Dispose()
    {
        if (registered) initCalls.UnregisterInitCallHandler(OnGameServerInitCallCompleted);
    }
}
