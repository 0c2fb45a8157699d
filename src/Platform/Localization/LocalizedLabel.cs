using Platform.Scene;
using Platform.UI;

namespace Platform.Localization;

/// <summary>
/// Keeps the label on its object showing the translation of <see cref="Term"/> in the current language: applied
/// when enabled, when the term or parameters change, and on every localise event. A term without a translation
/// shows <see cref="Fallback"/> (the term itself when that is empty). An auto-sized label is sized for the longest
/// of its translations (<see cref="SizeForEveryLanguage"/>), so it reads at one size in every language.
/// </summary>
public sealed class LocalizedLabel : Component
{
    private string term = "";
    private LocalizationContext? subscribed;
    private IReadOnlyDictionary<string, object?>? parameters;

    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            Apply();
        }
    }

    public string Fallback { get; set; } = "";

    /// <summary>An auto-sized label takes the size at which the term fits in every enabled language (on by default).</summary>
    public bool SizeForEveryLanguage { get; set; } = true;

    /// <summary>Other terms the label shows in turn (a switch's on and off): it is sized for them as well.</summary>
    public IReadOnlyList<string>? AlsoSizedFor { get; set; }

    public IReadOnlyDictionary<string, object?>? Parameters
    {
        get => parameters;
        set
        {
            parameters = value;
            Apply();
        }
    }

    protected internal override void OnEnable()
    {
        subscribed = LocalizationManager.Context;
        subscribed.LocalizeEvent += Apply;
        Apply();
    }

    protected internal override void OnDisable()
    {
        if (subscribed is not null) subscribed.LocalizeEvent -= Apply;
        subscribed = null;
    }

    public void Apply()
    {
        if (!IsActiveAndEnabled || GetComponent<Label>() is not { } label) return;
        var context = subscribed ?? LocalizationManager.Context;
        label.Text = Translate(context, null);
        if (!SizeForEveryLanguage || !label.AutoSize) return;
        var codes = context.GetAllLanguagesCode();
        var texts = codes.Select(code => Translate(context, code))
            .Concat((AlsoSizedFor ?? []).SelectMany(other => codes.Select(code => context.TryGetTranslation(other, out var t, code, parameters) ? t : null)))
            .OfType<string>().Distinct(StringComparer.Ordinal).ToArray();
        if (label.SizingTexts is null || !label.SizingTexts.SequenceEqual(texts, StringComparer.Ordinal)) label.SizingTexts = texts;
    }

    private string Translate(LocalizationContext context, string? languageCode) =>
        context.TryGetTranslation(term, out var text, languageCode, parameters) ? text
            : Fallback.Length > 0 ? Fallback : term;
}
