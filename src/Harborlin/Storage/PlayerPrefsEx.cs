using System.Globalization;
using Platform;
using Platform.Storage;

namespace Harborlin;

/// <summary>
/// Typed values over the engine's preference store: dates (UTC round-trip text), booleans (1 or 0), decimals
/// (invariant text) and whole objects (compact JSON), and key renaming. None of these saves the store to disk: the
/// store's own saving applies.
/// </summary>
public static class PlayerPrefsEx
{
    /// <summary>Stores <paramref name="dateTime"/> converted to UTC in the round-trip pattern "O". A time without a zone is taken as local time of the clock's zone.</summary>
    public static void SetDateTime(string key, DateTime dateTime) => PlayerPrefs.SetUtcTime(key, ToUtc(dateTime));

    /// <summary>The stored date in UTC; <paramref name="defaultValue"/> when the key is missing or its text is not in the round-trip pattern.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        if (!PlayerPrefs.HasKey(key)) return defaultValue;
        var text = PlayerPrefs.GetString(key, string.Empty);
        if (!DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            return defaultValue;
        if (parsed.Kind == DateTimeKind.Unspecified) return Clock.ToUtc(parsed);
        // A text with an offset: read it again as an offset so that the instant never passes through the machine's zone.
        return DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var offset)
            ? offset.UtcDateTime
            : parsed.ToUniversalTime();
    }

    public static void SetObject(string key, object? obj) => PlayerPrefs.SetString(key, JSON.Serialize(obj, false));

    /// <summary>The stored object; <paramref name="defaultObj"/> only when the text does not deserialize (a missing key reads as the empty text).</summary>
    public static T? GetObject<T>(string key, T? defaultObj)
    {
        try
        {
            return JSON.Deserialize<T>(PlayerPrefs.GetString(key, string.Empty));
        }
        catch (Exception)
        {
            return defaultObj;
        }
    }

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>True exactly when the stored int (or the default as 1 or 0) is 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetDecimal(string key, decimal value) => PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored decimal (the text <paramref name="defaultValue"/> when absent); a malformed text fails with the parse error.</summary>
    public static decimal GetDecimal(string key, string defaultValue = "0") =>
        decimal.Parse(PlayerPrefs.GetString(key, defaultValue), NumberStyles.Number, CultureInfo.InvariantCulture);

    public static void RenameStringKey(string oldKey, string newKey) =>
        Rename(oldKey, newKey, () => PlayerPrefs.SetString(newKey, PlayerPrefs.GetString(oldKey)));

    public static void RenameIntKey(string oldKey, string newKey) =>
        Rename(oldKey, newKey, () => PlayerPrefs.SetInt(newKey, PlayerPrefs.GetInt(oldKey)));

    public static void RenameFloatKey(string oldKey, string newKey) =>
        Rename(oldKey, newKey, () => PlayerPrefs.SetFloat(newKey, PlayerPrefs.GetFloat(oldKey)));

    // Copies only when the old key exists and the new one does not; the old key goes in every case.
    private static void Rename(string oldKey, string newKey, Action copy)
    {
        if (PlayerPrefs.HasKey(oldKey) && !PlayerPrefs.HasKey(newKey)) copy();
        PlayerPrefs.DeleteKey(oldKey);
    }

    private static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => Clock.ToUtc(value),
    };
}
