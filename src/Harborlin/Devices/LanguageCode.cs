using Platform;

namespace Harborlin;

public static class LanguageCode
{
    public const string EnglishDefaultCode = "en-US";

    // The system language is the environment's locale, as the device language is (the game runs without culture data).
    private static readonly Func<string> EnvironmentLanguage = static () => DesktopDevicePlugins.LocaleFromEnvironment(System.Environment.GetEnvironmentVariable) ?? string.Empty;

    private static Func<string> systemLanguage = EnvironmentLanguage;

    static LanguageCode() => StaticState.Register(() => systemLanguage = EnvironmentLanguage);

    /// <summary>The system language the Chinese variants are chosen by (replaceable in tests).</summary>
    public static void UseSystemLanguage(Func<string> language) => systemLanguage = language;

    /// <summary>The device language: language and script of a three-part code, the Chinese script from the system language, "en-US" on failure.</summary>
    public static string Get()
    {
        string code;
        try
        {
            code = DevicePlugins.Current.GetDefaultLocale();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK] Failed to read the device language");
            return EnglishDefaultCode;
        }
        if (string.IsNullOrEmpty(code)) return EnglishDefaultCode;
        // A three-part code keeps its first two parts.
        var first = code.IndexOf('-');
        var second = first < 0 ? -1 : code.IndexOf('-', first + 1);
        if (second >= 0) return code[..second];
        if (code.StartsWith("zh", StringComparison.Ordinal))
        {
            var system = systemLanguage() ?? string.Empty;
            if (IsScript(system, "Hans", "zh-CN", "zh-SG")) return "zh-Hans";
            if (IsScript(system, "Hant", "zh-TW", "zh-HK", "zh-MO")) return "zh-Hant";
        }
        return code;
    }

    /// <summary>
    /// The built-in text of <paramref name="term"/> in the device's language (its root language when only that is
    /// known), else <paramref name="english"/>: for what the system or a vendor shows, whatever language the game uses.
    /// </summary>
    public static string DeviceText(string term, string english)
    {
        var device = Get();
        var code = Platform.Localization.LocalizationManager.HasLanguage(device) ? device : Platform.Localization.LocalizationContext.RootCode(device);
        return Platform.Localization.LocalizationManager.GetTranslation(term, code) is { Length: > 0 } text ? text : english;
    }

    private static bool IsScript(string language, string script, params string[] regions) =>
        language.StartsWith("zh-" + script, StringComparison.OrdinalIgnoreCase)
        || regions.Any(r => language.Equals(r, StringComparison.OrdinalIgnoreCase));
}
