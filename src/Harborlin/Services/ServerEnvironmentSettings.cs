namespace Harborlin.GameServer;

/// <summary>The address and the signing key of one server environment.</summary>
public sealed class ServerEnvironmentSettings
{
    /// <summary>The absolute base address of the server.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>The HMAC key of signed cloud saves.</summary>
    public string? SignatureKey { get; set; }
}
