using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin;

/// <summary>
/// Build settings that must not live in the code: secrets and vendor keys. A value is looked up, in this order, in
/// the environment variable "HARBORLIN_" + the setting's name in capitals (for example
/// HARBORLIN_LOCAL_FILE_ENCRYPTION_KEY), in the settings file, and finally the caller's default (the value the
/// configuration ships with). The settings file is a JSON object of text values named like the settings; it lies
/// beside the persistent data folder ("&lt;data folder&gt;.settings.json") unless the environment variable
/// HARBORLIN_SETTINGS_FILE names another. Values are never logged.
/// </summary>
public static class BuildSettings
{
    public const string EnvironmentPrefix = "HARBORLIN_";
    public const string SettingsFileVariable = "HARBORLIN_SETTINGS_FILE";
    public const string SettingsFileSuffix = ".settings.json";

    private static readonly AsyncLocal<Func<string, string?>?> EnvironmentOverride = new();

    static BuildSettings() => StaticState.Register(() => EnvironmentOverride.Value = null);

    /// <summary>Replaces the environment for the calling flow (tests); null restores the process environment.</summary>
    internal static void UseEnvironment(Func<string, string?>? environment) => EnvironmentOverride.Value = environment;

    private static string? Env(string name) => (EnvironmentOverride.Value ?? Environment.GetEnvironmentVariable)(name);

    /// <summary>The settings file in use, or null when there is none to look at.</summary>
    public static string? SettingsFilePath
    {
        get
        {
            var named = Env(SettingsFileVariable);
            if (!string.IsNullOrWhiteSpace(named)) return Path.GetFullPath(named);
            if (!Platform.Storage.DataFolder.IsSet) return null;
            return Path.TrimEndingDirectorySeparator(Platform.Storage.DataFolder.Path) + SettingsFileSuffix;
        }
    }

    /// <summary>The value of the setting <paramref name="name"/> (lower_snake_case), or <paramref name="defaultValue"/>.</summary>
    public static string? Get(string name, string? defaultValue)
    {
        var fromEnvironment = Env(EnvironmentPrefix + name.ToUpperInvariant());
        if (fromEnvironment is not null) return fromEnvironment;
        var fromFile = ReadFile(name);
        return fromFile ?? defaultValue;
    }

    private static string? ReadFile(string name)
    {
        var path = SettingsFilePath;
        if (path is null || !File.Exists(path)) return null;
        try
        {
            var root = JObject.Parse(File.ReadAllText(path));
            var token = root[name];
            if (token is null || token.Type == JTokenType.Null) return null;
            if (token.Type != JTokenType.String)
            {
                Platform.Log.InvalidData($"[HRLSDK] The setting '{name}' in \"{path}\" is not a text; it is ignored.");
                return null;
            }
            return token.Value<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            // The message names the file only: the content may hold secrets.
            Platform.Log.InvalidData($"[HRLSDK] The settings file \"{path}\" cannot be read ({e.GetType().Name}); its values are ignored.");
            return null;
        }
    }

    /// <summary>
    /// The setting <paramref name="name"/> as a number of seconds in (0, 3600]; <paramref name="defaultValue"/> when it
    /// is absent or empty, and also (with a logged line under <paramref name="logTag"/>) when it is not such a number.
    /// </summary>
    public static TimeSpan GetSeconds(string name, TimeSpan defaultValue, string logTag)
    {
        var text = Get(name, null);
        if (string.IsNullOrWhiteSpace(text)) return defaultValue;
        if (double.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds > 0 && seconds <= 3600)
            return TimeSpan.FromSeconds(seconds);
        Platform.Log.InvalidData(logTag + " The setting '" + name + "' is not a number of seconds in (0, 3600]; "
            + defaultValue.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used.");
        return defaultValue;
    }
}
