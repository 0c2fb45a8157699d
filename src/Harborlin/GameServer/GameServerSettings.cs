namespace Harborlin.GameServer;

/// <summary>
/// Build settings of the game-server client (see <see cref="BuildSettings"/>): "game_server_url" points the game at
/// another server (a local one), "game_server_signature_key" replaces the configuration's signing key, and
/// "game_server_timeout_seconds" the 30 s time-out of API calls.
/// </summary>
public static class GameServerSettings
{
    public const string ServerUrlSetting = "game_server_url";
    public const string SignatureKeySetting = "game_server_signature_key";
    public const string RequestTimeoutSetting = "game_server_timeout_seconds";

    public static string? ServerUrl => NonEmpty(ServerUrlSetting);

    public static string? SignatureKey => NonEmpty(SignatureKeySetting);

    /// <summary>The time-out of one API call: the setting in seconds when valid, else 30 s.</summary>
    public static TimeSpan RequestTimeout =>
        BuildSettings.GetSeconds(RequestTimeoutSetting, Network.WebRequestHttpClient.DefaultRequestTimeout, "[HRLSDK][GameServer]");

    private static string? NonEmpty(string name)
    {
        var value = BuildSettings.Get(name, null);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }
}
