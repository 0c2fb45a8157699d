/*
 * Forwards static calls to a LocalizationContext that is looked up anew on each call: the one
 * installed with Use for the calling flow, otherwise a shared one built on first need. Languages,
 * tables and subscriptions live in that context, so flows with different contexts do not see each
 * other's changes. Call Use before reading or subscribing, because earlier calls have already gone
 * to another context.
 */
namespace Platform.Localization;

/// <summary>
/// The localisation package as game code reaches it: the context of the calling flow (installed with
/// <see cref="Use"/>), else a process-wide one with the built-in tables.
/// </summary>
public static class LocalizationManager
{
    /// <summary>
    /// A value set here reaches the calls and tasks started afterwards, but one set inside an async
    /// method does not flow back to its caller.
    /// </summary>
    private static readonly AsyncLocal<LocalizationContext?> Current = new();
    private static LocalizationContext? fallback;
    private static readonly object Gate = new();

    /// <summary>
    /// The registered reset drops only the shared context; the next read without an installed one
    /// loads the built-in tables again, without the old subscribers.
    /// </summary>
    static LocalizationManager() => StaticState.Register(() =>
    {
        lock (Gate) fallback = null;
    });

    public static LocalizationContext Context
    {
        get
        {
            if (Current.Value is { } c) return c;
            // Creation happens under the lock, so concurrent first readers get the same instance.
            lock (Gate) return fallback ??= LocalizationContext.CreateDefault();
        }
    }

    /// <summary>Makes <paramref name="context"/> the localisation of the calling flow (null: the process-wide one).</summary>
    public static void Use(LocalizationContext? context) => Current.Value = context;

    public static string CurrentLanguageCode
    {
        get => Context.CurrentLanguageCode;
        set => Context.CurrentLanguageCode = value;
    }

    public static string CurrentLanguage
    {
        get => Context.CurrentLanguage;
        set => Context.CurrentLanguage = value;
    }

    public static IReadOnlyList<LanguageSource> Sources => Context.Sources;

    public static LocalizationResourceManager ResourceManager => Context.ResourceManager;

    public static event Action? LocalizeEvent
    {
        // Adding and removing each look up the context, so a handler must be removed while the
        // same context is current. LocalizedLabel keeps the context it subscribed to for its own
        // removal.
        add => Context.LocalizeEvent += value;
        remove => Context.LocalizeEvent -= value;
    }

    public static event Action<string>? LanguageChanged
    {
        add => Context.LanguageChanged += value;
        remove => Context.LanguageChanged -= value;
    }

    public static string? GetTranslation(string term, string? languageCode = null, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Context.GetTranslation(term, languageCode, parameters);

    public static bool TryGetTranslation(string term, out string translation, string? languageCode = null, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Context.TryGetTranslation(term, out translation, languageCode, parameters);

    public static IReadOnlyList<string> GetAllLanguages(bool onlyEnabled = true) => Context.GetAllLanguages(onlyEnabled);

    public static IReadOnlyList<string> GetAllLanguagesCode(bool allowRegions = true, bool onlyEnabled = true) =>
        Context.GetAllLanguagesCode(allowRegions, onlyEnabled);

    public static IReadOnlyList<Language> GetLanguages(bool onlyEnabled = true) => Context.GetLanguages(onlyEnabled);

    public static bool HasLanguage(string code) => Context.HasLanguage(code);

    public static string? GetLanguageName(string code) => Context.GetLanguageName(code);

    public static string? GetLanguageCode(string name) => Context.GetLanguageCode(name);

    public static void LocalizeAll() => Context.LocalizeAll();

    public static void AddSource(LanguageSource source) => Context.AddSource(source);
}
