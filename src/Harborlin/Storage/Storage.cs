using Platform;

namespace Harborlin;

/// <summary>
/// The three key-value stores of the SDK, which differ in lifetime: <see cref="Lifetime"/> (never wiped by the SDK),
/// <see cref="Session"/> (wiped at every new analytics session) and <see cref="Daily"/> (wiped when the local
/// calendar date changes, checked every second of real time from <c>SDK.Init</c> on).
/// </summary>
public static class Storage
{
    public const string SessionFolderName = "SessionStorage";
    public const string DailyFolderName = "DailyStorage";

    /// <summary>The date preference (UTC) of the last daily check.</summary>
    public const string LastTimeCheckedPrefsKey = "HRL_Storage_LastTimeChecked";

    /// <summary>Seconds of real time between two daily checks.</summary>
    public const float DailyCheckIntervalSeconds = 1f;

    private static StorageContainer? session;
    private static StorageContainer? daily;
    private static DateTime lastCheckTime;

    static Storage() => StaticState.Register(() =>
    {
        session = null;
        daily = null;
        lastCheckTime = default;
    });

    public static SimpleStorage Lifetime => SimpleStorage.Instance;

    public static StorageContainer Session => session ??= new StorageContainer(SessionFolderName);

    public static StorageContainer Daily => daily ??= new StorageContainer(DailyFolderName);

    /// <summary>Local date and time (in the clock's zone) of the last daily check.</summary>
    internal static DateTime LastCheckTime => lastCheckTime;

    /// <summary>Reads the time of the last check; the caller then runs <see cref="ClearIfNeeded"/> at once and every second.</summary>
    internal static void LoadLastCheckTime() =>
        lastCheckTime = Clock.ToLocal(PlayerPrefsEx.GetDateTime(LastTimeCheckedPrefsKey, DateTime.MinValue));

    /// <summary>The daily check: wipes the daily store when the local date differs from the last check's, then records now.</summary>
    public static void ClearIfNeeded()
    {
        var now = Clock.Now;
        if (now.Date != lastCheckTime.Date) Daily.DeleteAll();
        lastCheckTime = now;
        PlayerPrefsEx.SetDateTime(LastTimeCheckedPrefsKey, now);
    }
}
