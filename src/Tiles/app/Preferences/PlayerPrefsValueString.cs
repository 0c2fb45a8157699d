using Platform.Storage;

namespace Tiles;

/// <summary>A string preference; the default may be null. Setting null stores the empty text, which reads back as empty.</summary>
public sealed class PlayerPrefsValueString(string key, string? defaultValue, bool forceSave)
    : BasePlayerPrefsValue<string?>(key, defaultValue, forceSave)
{
    public static implicit operator string?(PlayerPrefsValueString preference) => preference.Value;

    protected override string? GetPlayerPrefsValue(string? defaultValue) =>
        PlayerPrefs.HasKey(Key) ? PlayerPrefs.GetString(Key, string.Empty) : defaultValue;

    protected override void SetPlayerPrefsValue(string? newValue)
    {
        PlayerPrefs.SetString(Key, newValue ?? string.Empty);
        PlayerPrefs.Save();
    }

    protected override bool AreEqual(string? current, string? candidate) => string.Equals(current, candidate, StringComparison.Ordinal);
}
