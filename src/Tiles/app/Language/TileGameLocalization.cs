using Platform.Localization;

namespace Tiles;

/// <summary>Terms with a fallback term.</summary>
public static class TileGameLocalization
{
    /// <summary>The translation of <paramref name="mainKey"/> in the current language; when it has none, that of <paramref name="fallbackKey"/>.</summary>
    public static string GetTranslationWithFallbackKey(string? mainKey, string fallbackKey) =>
        (!string.IsNullOrEmpty(mainKey) ? LocalizationManager.GetTranslation(mainKey) : null)
        ?? LocalizationManager.GetTranslation(fallbackKey) ?? string.Empty;

    /// <summary><paramref name="mainKey"/> when it has a translation in the current language, else <paramref name="fallbackKey"/>.</summary>
    public static string GetRelevantKey(string? mainKey, string fallbackKey) =>
        !string.IsNullOrEmpty(mainKey) && LocalizationManager.TryGetTranslation(mainKey, out _) ? mainKey : fallbackKey;
}
