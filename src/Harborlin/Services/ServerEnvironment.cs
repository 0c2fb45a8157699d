namespace Harborlin.GameServer;

/// <summary>The server environments a build can talk to.</summary>
public enum ServerEnvironment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}
