using Newtonsoft.Json;
using Platform.Storage;

namespace Harborlin.GameServer;

public enum ServerEnvironment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}

public sealed class ServerEnvironmentSettings
{
    [JsonProperty("ServerUrl")] public string? ServerUrl { get; set; }

    /// <summary>The HMAC key of signed cloud saves as the configuration gives it; <see cref="GameServerConfig.SignatureKey"/> lets a setting replace it.</summary>
    [JsonProperty("SignatureKey")] public string? SignatureKey { get; set; }
}

/// <summary>
/// The game-server configuration asset ("GameServerConfig"). The server address and the signing key can be replaced
/// by settings (<see cref="GameServerSettings"/>), so the game can be pointed at a local server and the key need not
/// live in the build.
/// </summary>
public sealed class GameServerConfig
{
    public const string AssetName = "GameServerConfig";
    public const string ServerEnvironmentPrefsKey = "HRL_GameServer_EnvironmentOverride";

    [JsonProperty("appId")] public string? appId { get; set; }
    [JsonProperty("environment")] public ServerEnvironment environment { get; set; }
    [JsonProperty("productionEnvironment")] public ServerEnvironmentSettings? productionEnvironment { get; set; }
    [JsonProperty("stagingEnvironment")] public ServerEnvironmentSettings? stagingEnvironment { get; set; }
    [JsonProperty("developmentEnvironment")] public ServerEnvironmentSettings? developmentEnvironment { get; set; }

    public string? AppId => appId;

    /// <summary>The stored override when present, else the configured environment.</summary>
    public ServerEnvironment Environment =>
        PlayerPrefs.HasKey(ServerEnvironmentPrefsKey) ? (ServerEnvironment)PlayerPrefs.GetInt(ServerEnvironmentPrefsKey) : environment;

    public ServerEnvironmentSettings? EnvironmentSettings => Environment switch
    {
        ServerEnvironment.Production => productionEnvironment,
        ServerEnvironment.Staging => stagingEnvironment,
        ServerEnvironment.Development => developmentEnvironment,
        _ => null,
    };

    /// <summary>The server address: the setting when given, else the current environment's.</summary>
    public string? ServerUrl => GameServerSettings.ServerUrl ?? EnvironmentSettings?.ServerUrl;

    /// <summary>The signing key: the setting when given, else the current environment's.</summary>
    public string? SignatureKey => GameServerSettings.SignatureKey ?? EnvironmentSettings?.SignatureKey;

    public string? ProductionUrl => productionEnvironment?.ServerUrl;
    public string? StagingUrl => stagingEnvironment?.ServerUrl;
    public string? DevelopmentUrl => developmentEnvironment?.ServerUrl;
}
