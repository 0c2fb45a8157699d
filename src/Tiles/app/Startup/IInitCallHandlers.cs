using Harborlin.GameServer;

namespace Tiles;

/// <summary>The game server's init-call handler registry as the game core uses it.</summary>
public interface IInitCallHandlers
{
    /// <summary>Registers a handler for every completed init call; it runs at once when one has already completed.</summary>
    void RegisterInitCallHandler(Action<InitCallResponse> handler);

    void UnregisterInitCallHandler(Action<InitCallResponse> handler);
}
