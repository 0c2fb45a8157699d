using Harborlin;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// A date and time stored as the round-trip text of its UTC value and read back in the clock's local time. Equality
/// is by tick count alone. After construction the cached value is local; after a set it is the value as given.
/// </summary>
public sealed class PlayerPrefsValueDateTimeLocal(string key, DateTime defaultValue, bool forceSave)
    : BasePlayerPrefsValue<DateTime>(key, defaultValue, forceSave)
{
    public static implicit operator DateTime(PlayerPrefsValueDateTimeLocal preference) => preference.Value;

    protected override DateTime GetPlayerPrefsValue(DateTime defaultValue) => ToLocal(PlayerPrefsEx.GetDateTime(Key, defaultValue));

    protected override void SetPlayerPrefsValue(DateTime newValue)
    {
        PlayerPrefsEx.SetDateTime(Key, newValue);
        PlayerPrefs.Save();
    }

    protected override bool AreEqual(DateTime current, DateTime candidate) => current.Ticks == candidate.Ticks;

    // A time of unspecified kind counts as UTC here; a local one is already local.
    private static DateTime ToLocal(DateTime value) => value.Kind == DateTimeKind.Local ? value : Clock.ToLocal(value);
}
