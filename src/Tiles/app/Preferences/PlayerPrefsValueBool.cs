using Harborlin;
using Platform.Storage;

namespace Tiles;

/// <summary>A bool stored as the int 1 or 0; it reads true only for 1.</summary>
public sealed class PlayerPrefsValueBool(string key, bool defaultValue, bool forceSave)
    : BasePlayerPrefsValue<bool>(key, defaultValue, forceSave)
{
    public static implicit operator bool(PlayerPrefsValueBool preference) => preference.Value;

    protected override bool GetPlayerPrefsValue(bool defaultValue) => PlayerPrefsEx.GetBool(Key, defaultValue);

    protected override void SetPlayerPrefsValue(bool newValue)
    {
        PlayerPrefsEx.SetBool(Key, newValue);
        PlayerPrefs.Save();
    }
}
