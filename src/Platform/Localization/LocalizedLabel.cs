using Platform.Scene;
using Platform.UI;

namespace Platform.Localization;

/// <summary>
/// Keeps the label on its object showing the translation of <see cref="Term"/> in the current language: applied
/// when enabled, when the term or parameters change, and on every localise event. A term without a translation
/// shows <see cref="Fallback"/> (the term itself when that is empty).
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
        label.Text = context.TryGetTranslation(term, out var text, parameters: parameters) ? text
            : Fallback.Length > 0 ? Fallback : term;
    }
}
