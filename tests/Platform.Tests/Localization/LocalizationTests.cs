/*
 * Covers translation lookup, language switching, table loading and the labels that follow the
 * current language. Most tests build a LocalizationContext over the small table from Table, while
 * the last two also use the built-in tables. The preference store and the context behind
 * LocalizationManager are static state, so tests that depend on them install their own, and the
 * label test removes its context again at the end. Bad input is expected to end in logged errors,
 * which Log.Capture makes visible to the asserts.
 */
using Platform.Localization;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class LocalizationTests
{
    /// <summary>
    /// The gaps are deliberate: "only_en" has no German entry, "empty_de" has an empty one, and
    /// French is declared but disabled and has no texts.
    /// </summary>
    private static LanguageSource Table(MissingTranslationAction mode)
    {
        var s = new LanguageSource("test") { MissingTranslation = mode };
        s.AddLanguage("en", "English").AddLanguage("de", "German").AddLanguage("fr", "French", enabled: false);
        s.Set("greet", "en", "Hello {[NAME]}").Set("greet", "de", "Hallo {[NAME]}");
        s.Set("only_en", "en", "English text");
        s.Set("empty_de", "en", "Filled").Set("empty_de", "de", "");
        return s;
    }

    private static LocalizationContext Context(MissingTranslationAction mode, Func<string>? system = null)
    {
        var c = new LocalizationContext();
        // Set before the table is added, so the device language is already known when there are
        // languages to choose from.
        if (system is not null) c.SystemLanguage = system;
        c.AddSource(Table(mode));
        return c;
    }

    /// <summary>
    /// German is requested for a term that exists only in English. Fallback returns the English
    /// text, Empty returns nothing and reports not found, and ShowWarning returns a marker naming
    /// the term yet still counts as found.
    /// </summary>
    [Theory]
    [InlineData(MissingTranslationAction.Fallback, "English text", true)]
    [InlineData(MissingTranslationAction.Empty, "", false)]
    [InlineData(MissingTranslationAction.ShowWarning, "<!-Missing Translation [only_en]-!>", true)]
    public void MissingTranslationsFollowTheTablesMode(MissingTranslationAction mode, string expected, bool found)
    {
        // A fresh store keeps a language remembered by another test from influencing this one.
        PlayerPrefs.Use(new MemoryPreferenceStore());
        var c = Context(mode);
        Assert.Equal(found, c.TryGetTranslation("only_en", out var text, "de"));
        Assert.Equal(expected, text);
        Assert.Equal(found, c.TryGetTranslation("empty_de", out _, "de")); // an empty text counts as missing
        // An unknown term gives null in all three modes; the mode matters only for a known term
        // without a text.
        Assert.Null(c.GetTranslation("no_such_term"));
        Assert.Equal("Hallo Ana", c.GetTranslation("greet", "de", new Dictionary<string, object?> { ["NAME"] = "Ana" }));
        // Without parameters the placeholder stays in the text, as does one whose name is not
        // supplied, like OTHER below.
        Assert.Equal("Hello {[NAME]}", c.GetTranslation("greet", "en"));
        Assert.Equal("Hello 1.5 {[OTHER]}", LocalizationContext.ApplyParameters("Hello {[N]} {[OTHER]}", new Dictionary<string, object?> { ["N"] = 1.5 }));
    }

    [Fact]
    public void SwitchingTheLanguageRaisesItsEventsAndIsRememberedAcrossStarts()
    {
        // Kept in a variable because the second context further down has to read what the first
        // one saved.
        var prefs = new MemoryPreferenceStore();
        PlayerPrefs.Use(prefs);
        var c = Context(MissingTranslationAction.Fallback, () => "de-AT");
        Assert.Equal("de", c.CurrentLanguageCode); // device language by its root
        Assert.Equal("German", c.CurrentLanguage);
        var events = new List<string>();
        c.LocalizeEvent += () => events.Add("localize");
        c.LanguageChanged += code => events.Add("changed " + code);

        c.CurrentLanguage = "English";
        // Texts are refreshed before the change is announced, and one switch raises each event
        // once.
        Assert.Equal(new[] { "localize", "changed en" }, events);
        Assert.Equal("Hello {[NAME]}", c.GetTranslation("greet"));
        c.CurrentLanguageCode = "en";
        Assert.Equal(2, events.Count); // the same language again changes nothing

        using (var log = Log.Capture())
        {
            c.CurrentLanguageCode = "xx";
            Assert.True(log.Contains(LogLevel.Warning, "no language with the code 'xx'"));
        }
        // An unknown code leaves the current language as it was, and the saved preference too.
        Assert.Equal("en", c.CurrentLanguageCode);
        Assert.Equal("en", prefs.GetString(LocalizationContext.CurrentLanguagePreference));

        var next = Context(MissingTranslationAction.Fallback, () => "de");
        // The remembered "en" wins over the device's "de".
        Assert.Equal("en", next.CurrentLanguageCode);

        Assert.Equal(new[] { "English", "German" }, c.GetAllLanguages());
        Assert.Equal(new[] { "en", "de", "fr" }, c.GetAllLanguagesCode(onlyEnabled: false));
        // Codes keep the order in which the languages were added, so French is at index 2 even
        // when the device language matches nothing.
        Assert.Equal("fr", Context(MissingTranslationAction.Fallback, () => "xx").GetAllLanguagesCode(onlyEnabled: false)[2]);
    }

    /// <summary>
    /// Each case is valid JSON with one value of the wrong kind. The "7" matters because enum
    /// parsing accepts numeric text, which could yield a value that no member defines.
    /// </summary>
    [Theory]
    [InlineData("{\"languages\":[5]}")]
    [InlineData("{\"languages\":[{\"code\":\"en\",\"name\":\"English\",\"enabled\":\"maybe\"}]}")]
    [InlineData("{\"languages\":[{\"code\":[1],\"name\":\"English\"}]}")]
    [InlineData("{\"name\":{\"a\":1},\"languages\":[{\"code\":\"en\",\"name\":\"English\"}]}")]
    [InlineData("{\"missingTranslation\":\"7\",\"languages\":[{\"code\":\"en\",\"name\":\"English\"}]}")]
    public void TablesOfTheWrongShapeAreLoggedNeverThrown(string json)
    {
        using var log = Log.Capture();
        var source = LanguageSource.FromJson(json, "odd");
        Assert.NotEmpty(log.Errors);
        // A table may be refused or loaded with defaults. If it is loaded, its mode has to be a
        // defined one.
        if (source is not null) Assert.True(Enum.IsDefined(source.MissingTranslation));
    }

    [Fact]
    public void BadTablesAreRefusedWithALoggedErrorAndTheBuiltInTablesAreComplete()
    {
        using var log = Log.Capture();
        Assert.Null(LanguageSource.FromJson("[1,2]", "array"));
        Assert.Null(LanguageSource.FromJson("{\"languages\": []}", "no languages"));
        Assert.Null(LanguageSource.FromJson("{not json", "broken"));
        // One good text sits beside an undeclared language "zz" and a term "b" that is not an
        // object. The good part must survive.
        var partial = LanguageSource.FromJson("{\"languages\":[{\"code\":\"en\",\"name\":\"English\"}],\"terms\":{\"a\":{\"en\":\"A\",\"zz\":\"?\"},\"b\":5}}", "partial");
        Assert.NotNull(partial);
        Assert.Equal("A", partial!.RawText("a", "en"));
        // Four inputs give four errors in total, although the partial table has two oddities.
        Assert.Equal(4, log.Errors.Count());

        var builtIn = LocalizationContext.CreateDefault();
        var english = builtIn.Sources.SelectMany(s => s.Terms.Select(t => (s, t))).ToArray();
        Assert.NotEmpty(english);
        // English is the language that other lookups fall back to, so each built-in term needs an
        // entry in it.
        Assert.All(english, x => Assert.NotNull(x.s.RawText(x.t, "en")));
        Assert.Equal("Ja", builtIn.GetTranslation("common/yes", "de"));
        Assert.Equal("Only in English", builtIn.GetTranslation("sandbox/english_only", "fr"));
    }

    [Fact]
    public void ResourceCacheCleansAndLabelsFollowTheLanguage()
    {
        using var host = new TestHost();
        var c = LocalizationContext.CreateDefault();
        LocalizationManager.Use(c);
        try
        {
            var lookups = 0;
            // Counts calls to the provider, so a lookup answered from the cache leaves the number
            // unchanged.
            c.ResourceManager.AddAssetProvider(name => { lookups++; return name == "flag_en" ? "picture" : null; });
            Assert.Equal("picture", c.ResourceManager.FindAsset("flag_en"));
            Assert.Null(c.ResourceManager.FindAsset("flag_xx"));
            c.ResourceManager.FindAsset("flag_en");
            // Two calls for three requests: one for "flag_en", one for "flag_xx", and the repeat
            // came from the cache. Cleaning forces a third.
            Assert.Equal(2, lookups);
            c.ResourceManager.CleanResourceCache();
            c.ResourceManager.FindAsset("flag_en");
            Assert.Equal(3, lookups);

            c.CurrentLanguageCode = "en";
            var go = GameObject.Create<RectTransform>("label");
            var label = go.AddComponent<Label>();
            var localized = go.AddComponent<LocalizedLabel>();
            // Setting the term updates the label at once, without a frame having to pass.
            localized.Term = "common/yes";
            Assert.Equal("Yes", label.Text);
            // Switches through the static manager, which works on c because of the Use call above.
            LocalizationManager.CurrentLanguageCode = "fr";
            Assert.Equal("Oui", label.Text);
            localized.Term = "missing/term";
            // A term that no table knows shows its own name in the label instead of blank text.
            Assert.Equal("missing/term", label.Text);
        }
        finally
        {
            // Runs even when an assert fails, so this context does not stay installed for later
            // tests.
            LocalizationManager.Use(null);
        }
    }
}
