using Harborlin;
using Harborlin.GameServer;

namespace Tiles;

/// <summary>The game server's init-call handlers, reached when a handler registers (after the SDK has started).</summary>
public sealed class SdkInitCallHandlers : IInitCallHandlers
{
    public void RegisterInitCallHandler(Action<InitCallResponse> handler) => Server.RegisterInitCallHandler(handler);

    public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => Server.InitCallCompleted -= handler;

    private static GameServer Server => SDK.GameServer as GameServer
        ?? throw new InvalidOperationException("The SDK's game server is not the game-server client.");
}
