using Platform.Storage;

namespace Harborlin.GameServer;

/// <summary>The configuration asset "GameServerConfig": the app id and the server environments.</summary>
public sealed class GameServerConfig
{
    /// <summary>The integer preference that overrides the configured environment.</summary>
    public const string ServerEnvironmentPrefsKey = "HRL_GameServer_EnvironmentOverride";

    #pragma warning disable IDE1006 // the members carry the configuration asset's key names
    public string? appId { get; set; }
    public ServerEnvironment environment { get; set; }
    public ServerEnvironmentSettings? productionEnvironment { get; set; }
    public ServerEnvironmentSettings? stagingEnvironment { get; set; }
    public ServerEnvironmentSettings? developmentEnvironment { get; set; }
    #pragma warning restore IDE1006

    public string? AppId => appId;

    /// <summary>The stored override when there is one, else the configured environment.</summary>
    public ServerEnvironment Environment =>
        PlayerPrefs.HasKey(ServerEnvironmentPrefsKey) ? (ServerEnvironment)PlayerPrefs.GetInt(ServerEnvironmentPrefsKey) : environment;

    /// <summary>The settings of <see cref="Environment"/>; null for a value that names no environment.</summary>
    public ServerEnvironmentSettings? EnvironmentSettings => Environment switch
    {
        ServerEnvironment.Production => productionEnvironment,
        ServerEnvironment.Staging => stagingEnvironment,
        ServerEnvironment.Development => developmentEnvironment,
        _ => null,
    };

    /// <summary>The server address: the setting "game_server_url" when given, else the current environment's.</summary>
    public string? ServerUrl => GameServerSettings.ServerUrl ?? EnvironmentSettings?.ServerUrl;

    /// <summary>The signing key: the setting "game_server_signature_key" when given, else the current environment's.</summary>
    public string? SignatureKey => GameServerSettings.SignatureKey ?? EnvironmentSettings?.SignatureKey;
    public string? ProductionUrl => productionEnvironment?.ServerUrl;
    public string? StagingUrl => stagingEnvironment?.ServerUrl;
    public string? DevelopmentUrl => developmentEnvironment?.ServerUrl;
}
