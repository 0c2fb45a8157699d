/*
 * Supplies the int read and write that BasePlayerPrefsValue calls from its constructor and its
 * Value setter.
 */
using Platform.Storage;

namespace Tiles;

/// <summary>A 32-bit int preference.</summary>
public sealed class PlayerPrefsValueInt(string key, int defaultValue, bool forceSave)
    : BasePlayerPrefsValue<int>(key, defaultValue, forceSave)
{
    public static implicit operator int(PlayerPrefsValueInt preference) => preference.Value;

    /// <summary>
    /// Runs during base construction, after Key is set.
    /// </summary>
    protected override int GetPlayerPrefsValue(int defaultValue) => PlayerPrefs.GetInt(Key, defaultValue);

    protected override void SetPlayerPrefsValue(int newValue)
    {
        PlayerPrefs.SetInt(Key, newValue);
        // Saves on each write, so frequent changes cost frequent saves.
        PlayerPrefs.Save();
    }
}
