namespace Harborlin.GameServer;

/// <summary>The game-server client: install and init calls, token, init-call handlers, later calls.</summary>
public interface IGameServer
{
    /// <summary>Stores the configuration and starts the client (its init loop runs on its own).</summary>
    void Init(GameServerConfig? config);

    /// <summary>The installation's external id (a GUID text made on first read and then fixed).</summary>
    string ExternalId { get; }
}
