using System.Globalization;
using System.Text;
using Platform.Storage;

namespace Platform.Localization;

/// <summary>
/// The localisation state of one game (or one test): term tables, the current language (kept in the preference
/// "Localization_CurrentLanguage"), the localise and language-change events and the asset lookup.
/// </summary>
public sealed class LocalizationContext
{
    public const string CurrentLanguagePreference = "Localization_CurrentLanguage";
    private readonly List<LanguageSource> sources = new();
    private string? currentCode;

    /// <summary>The device's language code; the first start picks it (or its root) when a table has it.</summary>
    public Func<string> SystemLanguage { get; set; } = static () => "en";

    public LocalizationResourceManager ResourceManager { get; } = new();

    public IReadOnlyList<LanguageSource> Sources => sources;

    /// <summary>Raised when the texts must be applied again (language changed, tables changed, <see cref="LocalizeAll"/>).</summary>
    public event Action? LocalizeEvent;

    /// <summary>Raised after the current language changed, with its code.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>A context with the built-in term tables.</summary>
    public static LocalizationContext CreateDefault()
    {
        var context = new LocalizationContext();
        foreach (var source in BuiltInTables.Load()) context.AddSource(source);
        return context;
    }

    public void AddSource(LanguageSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        sources.Add(source);
        if (currentCode is not null && !HasLanguage(currentCode)) currentCode = null;
        RaiseLocalize();
    }

    public void RemoveSource(LanguageSource source)
    {
        if (sources.Remove(source)) RaiseLocalize();
    }

    /// <summary>Languages of all tables (first occurrence of each code), optionally only the enabled ones.</summary>
    public IReadOnlyList<Language> GetLanguages(bool onlyEnabled = true)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<Language>();
        foreach (var s in sources)
        {
            foreach (var l in s.Languages)
            {
                if ((onlyEnabled && !l.Enabled) || !seen.Add(l.Code)) continue;
                result.Add(l);
            }
        }
        return result;
    }

    public IReadOnlyList<string> GetAllLanguages(bool onlyEnabled = true) => GetLanguages(onlyEnabled).Select(l => l.Name).ToArray();

    /// <summary>Codes of the languages; without <paramref name="allowRegions"/> only "xx" root codes, each once.</summary>
    public IReadOnlyList<string> GetAllLanguagesCode(bool allowRegions = true, bool onlyEnabled = true)
    {
        var codes = GetLanguages(onlyEnabled).Select(l => l.Code);
        return allowRegions ? codes.ToArray() : codes.Select(RootCode).Distinct(StringComparer.Ordinal).ToArray();
    }

    public bool HasLanguage(string code) => GetLanguages(onlyEnabled: false).Any(l => l.Code == code);

    public string? GetLanguageName(string code) => GetLanguages(onlyEnabled: false).FirstOrDefault(l => l.Code == code)?.Name;

    public string? GetLanguageCode(string name) => GetLanguages(onlyEnabled: false).FirstOrDefault(l => l.Name == name)?.Code;

    /// <summary>The current language's code: the stored choice, else the device language (or its root), else the first enabled language.</summary>
    public string CurrentLanguageCode
    {
        get => currentCode ??= StartLanguage();
        set => SetLanguage(value);
    }

    /// <summary>The current language's name ("English"); setting a name switches to that language.</summary>
    public string CurrentLanguage
    {
        get => GetLanguageName(CurrentLanguageCode) ?? CurrentLanguageCode;
        set
        {
            var code = GetLanguageCode(value);
            if (code is null) Log.Warning($"There is no language named '{value}'.");
            else SetLanguage(code);
        }
    }

    private void SetLanguage(string code)
    {
        if (string.IsNullOrEmpty(code) || !HasLanguage(code))
        {
            Log.Warning($"There is no language with the code '{code}'; the language stays {CurrentLanguageCode}.");
            return;
        }
        var old = CurrentLanguageCode;
        if (old == code) return;
        currentCode = code;
        PlayerPrefs.SetString(CurrentLanguagePreference, code);
        RaiseLocalize();
        try { LanguageChanged?.Invoke(code); }
        catch (Exception e) { Log.Exception(e, "A language-change handler failed"); }
    }

    /// <summary>Asks every localised text to apply itself again.</summary>
    public void LocalizeAll() => RaiseLocalize();

    /// <summary>
    /// The text of <paramref name="term"/> in the current language (or <paramref name="languageCode"/>), with the
    /// "{[NAME]}" placeholders filled from <paramref name="parameters"/>; false when no table can answer.
    /// </summary>
    public bool TryGetTranslation(string term, out string translation, string? languageCode = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        translation = "";
        if (string.IsNullOrEmpty(term)) return false;
        var code = languageCode ?? CurrentLanguageCode;
        foreach (var s in sources)
        {
            if (!s.ContainsTerm(term)) continue;
            if (!s.TryGetTranslation(term, code, out var text)) continue;
            translation = parameters is null ? text : ApplyParameters(text, parameters);
            return true;
        }
        return false;
    }

    /// <summary>The translation, or null when there is none.</summary>
    public string? GetTranslation(string term, string? languageCode = null, IReadOnlyDictionary<string, object?>? parameters = null) =>
        TryGetTranslation(term, out var text, languageCode, parameters) ? text : null;

    /// <summary>Replaces each "{[NAME]}" whose name is given by its value (formatted in the invariant culture); others stay.</summary>
    public static string ApplyParameters(string text, IReadOnlyDictionary<string, object?> parameters)
    {
        if (text.IndexOf("{[", StringComparison.Ordinal) < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf("{[", i, StringComparison.Ordinal);
            if (open < 0) break;
            var close = text.IndexOf("]}", open + 2, StringComparison.Ordinal);
            if (close < 0) break;
            sb.Append(text, i, open - i);
            var name = text.Substring(open + 2, close - open - 2);
            if (parameters.TryGetValue(name, out var value)) sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            else sb.Append(text, open, close + 2 - open);
            i = close + 2;
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    /// <summary>The code before its first "-" ("pt" of "pt-BR").</summary>
    public static string RootCode(string code)
    {
        var dash = code.IndexOf('-');
        return dash < 0 ? code : code[..dash];
    }

    private string StartLanguage()
    {
        var stored = PlayerPrefs.GetString(CurrentLanguagePreference, "");
        if (stored.Length > 0 && HasLanguage(stored)) return stored;
        string system;
        try { system = SystemLanguage() ?? ""; }
        catch (Exception e)
        {
            Log.Exception(e, "Reading the device language failed");
            system = "";
        }
        var enabled = GetLanguages();
        if (enabled.FirstOrDefault(l => l.Code == system) is { } exact) return exact.Code;
        var root = RootCode(system);
        if (enabled.FirstOrDefault(l => RootCode(l.Code) == root) is { } sameRoot) return sameRoot.Code;
        return enabled.FirstOrDefault()?.Code ?? GetLanguages(onlyEnabled: false).FirstOrDefault()?.Code ?? "en";
    }

    /// <summary>Moves on every time the texts must be applied again (see <see cref="LocalizeEvent"/>): a text kept by its reader is stale once it moved.</summary>
    public int TextsVersion { get; private set; }

    private void RaiseLocalize()
    {
        TextsVersion++;
        try { LocalizeEvent?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "A localise handler failed"); }
    }
}
