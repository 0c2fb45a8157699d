using System.Globalization;
using Platform;

namespace Harborlin.GameServer;

/// <summary>
/// Settings of the game-server client read outside the build: the server address (point the game at a local server),
/// the signing key, and the time-out of API calls. Read from environment variables unless another source is installed.
/// </summary>
public static class GameServerSettings
{
    public const string ServerUrlKey = "TILES_GAME_SERVER_URL";
    public const string SignatureKeyKey = "TILES_GAME_SERVER_SIGNATURE_KEY";
    public const string RequestTimeoutKey = "TILES_GAME_SERVER_TIMEOUT_SECONDS";

    private static Func<string, string?> source = System.Environment.GetEnvironmentVariable;

    static GameServerSettings() => StaticState.Register(() => source = System.Environment.GetEnvironmentVariable);

    /// <summary>Where the settings are read from (a key gives a value or null).</summary>
    public static void UseSource(Func<string, string?> read) => source = read;

    public static string? ServerUrl => NonEmpty(ServerUrlKey);

    public static string? SignatureKey => NonEmpty(SignatureKeyKey);

    /// <summary>The time-out of one API call: the setting in seconds when valid, else 30 s.</summary>
    public static TimeSpan RequestTimeout
    {
        get
        {
            var text = NonEmpty(RequestTimeoutKey);
            if (text is null) return Network.WebRequestHttpClient.DefaultRequestTimeout;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= 3600)
                return TimeSpan.FromSeconds(seconds);
            Log.InvalidData("[HRLSDK][GameServer] '" + RequestTimeoutKey + "' is not a number of seconds in (0, 3600]: using 30");
            return Network.WebRequestHttpClient.DefaultRequestTimeout;
        }
    }

    private static string? NonEmpty(string key)
    {
        var value = source(key);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }
}
