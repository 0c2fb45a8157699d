using Newtonsoft.Json.Linq;

namespace Platform.Localization;

/// <summary>
/// A term table: languages and, per term, one text per language. Tables are read from JSON
/// (<see cref="FromJson"/>) of the form
/// <c>{"name": "...", "missingTranslation": "Fallback", "languages": [{"code": "en", "name": "English", "enabled": true}],
/// "terms": {"group/term": {"en": "Text"}}}</c>.
/// </summary>
public sealed class LanguageSource
{
    /// <summary>Limits for outside tables: the number of terms, languages and the length of a text.</summary>
    public const int MaxTerms = 20_000;
    public const int MaxLanguages = 64;
    public const int MaxTextLength = 4_000;

    private readonly List<Language> languages = new();
    private readonly Dictionary<string, Dictionary<string, string>> terms = new(StringComparer.Ordinal);

    public LanguageSource(string name) => Name = name;

    public string Name { get; }

    public MissingTranslationAction MissingTranslation { get; set; } = MissingTranslationAction.Fallback;

    public IReadOnlyList<Language> Languages => languages;

    public IEnumerable<string> Terms => terms.Keys;

    public int TermCount => terms.Count;

    public LanguageSource AddLanguage(string code, string name, bool enabled = true)
    {
        var at = languages.FindIndex(l => l.Code == code);
        var language = new Language(code, name, enabled);
        if (at >= 0) languages[at] = language;
        else languages.Add(language);
        return this;
    }

    public void SetLanguageEnabled(string code, bool enabled)
    {
        var at = languages.FindIndex(l => l.Code == code);
        if (at >= 0) languages[at] = languages[at] with { Enabled = enabled };
    }

    /// <summary>Sets the text of <paramref name="term"/> in the language <paramref name="code"/>.</summary>
    public LanguageSource Set(string term, string code, string text)
    {
        if (!terms.TryGetValue(term, out var texts)) terms[term] = texts = new Dictionary<string, string>(StringComparer.Ordinal);
        texts[code] = text;
        return this;
    }

    public bool ContainsTerm(string term) => terms.ContainsKey(term);

    /// <summary>The text of the term in the language as stored, without any missing-translation handling.</summary>
    public string? RawText(string term, string code) =>
        terms.TryGetValue(term, out var texts) && texts.TryGetValue(code, out var t) && t.Length > 0 ? t : null;

    /// <summary>
    /// The text of <paramref name="term"/> in <paramref name="code"/>, handled by <see cref="MissingTranslation"/>
    /// when the language has none; false when the table does not know the term or answers with no text.
    /// </summary>
    public bool TryGetTranslation(string term, string code, out string text)
    {
        text = "";
        if (!terms.TryGetValue(term, out var texts)) return false;
        if (texts.TryGetValue(code, out var t) && t.Length > 0)
        {
            text = t;
            return true;
        }
        switch (MissingTranslation)
        {
            case MissingTranslationAction.Fallback:
                foreach (var language in languages)
                {
                    if (texts.TryGetValue(language.Code, out var f) && f.Length > 0)
                    {
                        text = f;
                        return true;
                    }
                }
                return false;
            case MissingTranslationAction.ShowWarning:
                text = "<!-Missing Translation [" + term + "]-!>";
                return true;
            default:
                return false;
        }
    }

    /// <summary>Reads a table; bad input gives null and a logged invalid-data error naming <paramref name="origin"/>.</summary>
    public static LanguageSource? FromJson(string json, string origin)
    {
        try
        {
            if (JToken.Parse(json) is not JObject root)
            {
                Log.InvalidData($"Term table '{origin}' is not a JSON object.");
                return null;
            }
            var name = Text(root["name"]);
            if (name is null && root["name"] is { } badName && badName.Type != JTokenType.Null)
                Log.InvalidData($"Term table '{origin}': its name is not a text.");
            var source = new LanguageSource(name ?? origin);
            if (root["missingTranslation"] is JValue { Type: JTokenType.String } mode)
            {
                // By name only: a number would parse to any value.
                if (Enum.GetNames<MissingTranslationAction>().Contains((string)mode!, StringComparer.Ordinal))
                    source.MissingTranslation = Enum.Parse<MissingTranslationAction>((string)mode!);
                else Log.InvalidData($"Term table '{origin}': unknown missing-translation mode '{mode}'.");
            }
            if (root["languages"] is not JArray languages || languages.Count == 0 || languages.Count > MaxLanguages)
            {
                Log.InvalidData($"Term table '{origin}' needs 1 to {MaxLanguages} languages.");
                return null;
            }
            foreach (var l in languages)
            {
                var entry = l as JObject;
                var code = Text(entry?["code"]);
                var languageName = Text(entry?["name"]);
                if (string.IsNullOrWhiteSpace(code) || string.IsNullOrWhiteSpace(languageName))
                {
                    Log.InvalidData($"Term table '{origin}': a language without code or name is skipped.");
                    continue;
                }
                var enabled = true;
                switch (entry!["enabled"])
                {
                    case null or { Type: JTokenType.Null }: break;
                    case JValue { Type: JTokenType.Boolean } flag: enabled = (bool)flag; break;
                    default: Log.InvalidData($"Term table '{origin}': language '{code}' has an 'enabled' that is not true or false; it stays enabled."); break;
                }
                source.AddLanguage(code.Trim(), languageName.Trim(), enabled);
            }
            if (root["terms"] is JObject termTable)
            {
                var known = source.languages.Select(x => x.Code).ToHashSet(StringComparer.Ordinal);
                foreach (var term in termTable.Properties())
                {
                    if (source.terms.Count >= MaxTerms)
                    {
                        Log.InvalidData($"Term table '{origin}' has more than {MaxTerms} terms; the rest are skipped.");
                        break;
                    }
                    if (term.Value is not JObject texts) continue;
                    foreach (var text in texts.Properties())
                    {
                        if (text.Value.Type != JTokenType.String) continue;
                        var value = (string)text.Value!;
                        if (!known.Contains(text.Name))
                        {
                            Log.InvalidData($"Term table '{origin}': term '{term.Name}' has a text in the unknown language '{text.Name}'.");
                            continue;
                        }
                        if (value.Length > MaxTextLength) value = value[..MaxTextLength];
                        source.Set(term.Name, text.Name, value);
                    }
                }
            }
            return source;
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.InvalidData($"Term table '{origin}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The text of a JSON string value; null for anything else.</summary>
    private static string? Text(JToken? token) => token is JValue { Type: JTokenType.String } v ? (string?)v.Value : null;
}
