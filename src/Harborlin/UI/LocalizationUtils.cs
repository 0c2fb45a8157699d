using Platform.Localization;

namespace Harborlin.TechArt;

/// <summary>Texts given either as a localisation key or as plain text.</summary>
public static class LocalizationUtils
{
    /// <summary>
    /// The fallback when <paramref name="key"/> is none or empty; otherwise the translation of the key in the current
    /// language (empty when the key has none: the fallback stands only for a missing key, not for a missing term).
    /// </summary>
    public static string GetLocalizedText(string? key, string? fallback)
    {
        if (string.IsNullOrEmpty(key)) return fallback ?? string.Empty;
        return LocalizationManager.GetTranslation(key) ?? string.Empty;
    }

    /// <summary>
    /// Shows a key's translation (or the fallback text) on a label; a keyed text is sized for its translation in every
    /// language, so an auto-sized label keeps one size whichever language is chosen.
    /// </summary>
    public static void SetLocalizedText(Platform.UI.Label? label, string? key, string? fallback)
    {
        if (label is null) return;
        label.Text = GetLocalizedText(key, fallback);
        label.SizingTexts = string.IsNullOrEmpty(key) ? null
            : LocalizationManager.GetAllLanguagesCode().Select(code => LocalizationManager.GetTranslation(key, code) ?? string.Empty).ToArray();
    }
}
