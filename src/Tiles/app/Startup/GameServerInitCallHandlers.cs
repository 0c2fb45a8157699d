/*
 * Forwards init-call handlers to the one game server it is given and keeps no list of its own.
 */
using Harborlin.GameServer;

namespace Tiles;

/// <summary>The registry of the SDK's game-server client.</summary>
public sealed class GameServerInitCallHandlers : IInitCallHandlers
{
    private readonly GameServer gameServer;

    public GameServerInitCallHandlers(GameServer gameServer) => this.gameServer = gameServer;

    public void RegisterInitCallHandler(Action<InitCallResponse> handler) => gameServer.RegisterInitCallHandler(handler);

    /// <summary>
    /// Removal goes by delegate equality, so pass the same method and target as at registration.
    /// </summary>
    public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => gameServer.InitCallCompleted -= handler;
}
