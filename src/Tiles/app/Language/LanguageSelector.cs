using Harborlin;
using Platform;
using Platform.Localization;

namespace Tiles;

/// <summary>
/// The languages the player may pick, the default language on the first start, the fallback from an unsupported
/// device language, the one operation that changes the language (with its analytics event) and <see cref="LanguageChanged"/>.
/// </summary>
public sealed class LanguageSelector
{
    public const string SystemLanguageCodeKey = "system";
    public const string CurrentLanguageCodeKey = "current";
    public const string FallbackLanguageCode = "en";
    public const string CodeChineseSimplified = "zh-Hans";
    public const string CodeChineseSimplifiedOld = "zh-CN";
    public const string CodePortugueseBrazil = "pt-BR";
    public const string FlagTerm = "change_language/language_flag";
    public const string NameTerm = "change_language/language_name";

    private static readonly string[] CustomFallbackLanguages = [CodeChineseSimplified, CodePortugueseBrazil];

    private readonly IInitCallHandlers initCallHandlers;
    private readonly Func<bool> firstStartup;
    private readonly Func<string> deviceLanguage;
    private List<string>? scratch;

    public LanguageSelector(IInitCallHandlers initCallHandlers)
        : this(initCallHandlers, () => SDK.Stats.FirstStartup, LanguageCode.Get)
    {
    }

    /// <param name="firstStartup">Whether this is the app's first start.</param>
    /// <param name="deviceLanguage">The device language code.</param>
    public LanguageSelector(IInitCallHandlers initCallHandlers, Func<bool> firstStartup, Func<string> deviceLanguage)
    {
        this.initCallHandlers = initCallHandlers;
        this.firstStartup = firstStartup;
        this.deviceLanguage = deviceLanguage;
    }

    /// <summary>Raised with the new code when the language changed, and on the first start whenever it is set.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>The languages the player may pick, in order.</summary>
    public List<string> Languages { get; set; } = new();

    public static string CurrentLanguageCode => LocalizationManager.CurrentLanguageCode;

    /// <summary>Called once by the start-up.</summary>
    public void Init()
    {
        scratch = new List<string>();
        if (CurrentLanguageCode == CodeChineseSimplifiedOld) SetCurrentLanguageCode(CodeChineseSimplified);
        Languages = SupportedLanguages();
        initCallHandlers.RegisterInitCallHandler(_ => Languages = SupportedLanguages());
        if (firstStartup()) SetCurrentLanguageCode(DefaultLanguage());
    }

    public void SetCurrentLanguageCode(string code)
    {
        var old = CurrentLanguageCode;
        LocalizationManager.CurrentLanguageCode = code;
        TileGameAnalytics.LogSettingsChanged("language", code, old, "Language_Menu");
        if (!string.Equals(code, old, StringComparison.Ordinal) || firstStartup())
        {
            try { LanguageChanged?.Invoke(code); }
            catch (Exception e) { Log.Exception(e, "A language-change handler failed"); }
        }
    }

    public void SwitchToNextLanguage() => SwitchBetweenLanguages(1);

    public void SwitchToPreviousLanguage() => SwitchBetweenLanguages(-1);

    /// <summary>Moves <paramref name="offset"/> places along <see cref="Languages"/>; from an unknown language to the first.</summary>
    public void SwitchBetweenLanguages(int offset)
    {
        if (Languages.Count == 0)
        {
            Log.Warning("No language can be switched to: the language list is empty.");
            return;
        }
        var index = Languages.FindIndex(l => string.Equals(l, CurrentLanguageCode, StringComparison.Ordinal));
        if (index < 0 || !IsSupported(CurrentLanguageCode))
        {
            SetCurrentLanguageCode(Languages[0]);
            return;
        }
        if (Languages.Count == 1) return;
        var next = ((index + offset) % Languages.Count + Languages.Count) % Languages.Count;
        SetCurrentLanguageCode(Languages[next]);
    }

    /// <summary>The candidates (the remote list, else every enabled language), converted, de-duplicated and tested.</summary>
    public List<string> SupportedLanguages()
    {
        var configured = TileGameConfig.LocalizationsConfig.LanguagesInPopup;
        List<string> candidates;
        if (configured is { Count: > 0 })
        {
            candidates = configured.Where(c => c is not null).ToList();
        }
        else
        {
            candidates = LocalizationManager.GetAllLanguagesCode().OrderBy(c => c, StringComparer.Ordinal).ToList();
            candidates.Insert(0, SystemLanguageCodeKey);
            candidates.Insert(1, CurrentLanguageCodeKey);
        }
        var converted = candidates.Select(Convert).Where(c => !string.IsNullOrEmpty(c)).Select(c => c!).ToList();
        var current = CurrentLanguageCode;
        if (!converted.Contains(current, StringComparer.Ordinal)) converted.Insert(0, current);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        scratch ??= new List<string>();
        scratch.Clear();
        foreach (var code in converted)
            if (seen.Add(code)) scratch.Add(code);
        return scratch.Where(IsSupported).ToList();
    }

    /// <summary>
    /// A language the player may pick: the localisation has it by this exact code, its flag and name terms have texts
    /// (missing translations read as empty while testing), and the flag names a picture the localisation finds.
    /// </summary>
    public static bool IsSupported(string code)
    {
        if (!LocalizationManager.HasLanguage(code)) return false;
        var sources = LocalizationManager.Sources;
        var modes = sources.Select(s => s.MissingTranslation).ToArray();
        string? flag;
        string? name;
        try
        {
            foreach (var source in sources) source.MissingTranslation = MissingTranslationAction.Empty;
            flag = LocalizationManager.GetTranslation(FlagTerm, code);
            name = LocalizationManager.GetTranslation(NameTerm, code);
        }
        finally
        {
            for (var i = 0; i < sources.Count && i < modes.Length; i++) sources[i].MissingTranslation = modes[i];
        }
        return !string.IsNullOrEmpty(flag) && !string.IsNullOrEmpty(name) && LocalizationManager.ResourceManager.FindAsset(flag) is not null;
    }

    /// <summary>The part before the first "-", or the custom fallback it begins ("zh-TW" gives "zh-Hans", "pt-PT" gives "pt-BR").</summary>
    public static string RootCode(string code)
    {
        var root = LocalizationContext.RootCode(code);
        foreach (var fallback in CustomFallbackLanguages)
            if (fallback.StartsWith(root, StringComparison.Ordinal)) return fallback;
        return root;
    }

    private string DefaultLanguage()
    {
        var code = Convert(TileGameConfig.LocalizationsConfig.DefaultLanguage);
        if (string.IsNullOrEmpty(code)) code = deviceLanguage();
        if (IsSupported(code)) return code;
        var root = RootCode(code);
        return IsSupported(root) ? root : FallbackLanguageCode;
    }

    private string? Convert(string? code) => code switch
    {
        SystemLanguageCodeKey => deviceLanguage(),
        CurrentLanguageCodeKey => CurrentLanguageCode,
        _ => code,
    };
}
