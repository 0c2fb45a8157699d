using System.Collections;
using Platform;
using Platform.Scene;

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

    /// <summary>
    /// Reads the time of the last check and starts the daily check on the SDK's lifecycle component: the first check
    /// runs at once, then one every second of real time for the rest of the process (not while the app is paused).
    /// </summary>
    public static void Init()
    {
        LoadLastCheckTime();
        // Stored every second, read only for its date at the next start: written to disk with the store's other saves.
        Platform.Storage.PlayerPrefs.DeferAutoSave(LastTimeCheckedPrefsKey);
        var host = SDK.LifecycleHelper;
        if (host is null || !host.IsActiveAndEnabled)
        {
            Platform.Log.Error("[HRLSDK] Storage: no lifecycle component to run the daily check on; checked once.");
            CheckSafely();
            return;
        }
        host.StartRoutine(DailyCheckRoutine());
    }

    internal static void LoadLastCheckTime() =>
        lastCheckTime = Clock.ToLocal(PlayerPrefsEx.GetDateTime(LastTimeCheckedPrefsKey, DateTime.MinValue));

    private static IEnumerator DailyCheckRoutine()
    {
        var interval = new WaitForSecondsRealtime(DailyCheckIntervalSeconds);
        while (true)
        {
            CheckSafely();
            yield return interval;
        }
    }

    // A failed wipe (a file held open, say) is logged and tried again at the next check.
    private static void CheckSafely()
    {
        try { ClearIfNeeded(); }
        catch (Exception e) { Platform.Log.Exception(e, "[HRLSDK] Storage: the daily check failed"); }
    }

    /// <summary>The daily check: wipes the daily store when the local date differs from the last check's, then records now.</summary>
    public static void ClearIfNeeded()
    {
        var now = Clock.Now;
        if (now.Date != lastCheckTime.Date) Daily.DeleteAll();
        lastCheckTime = now;
        PlayerPrefsEx.SetDateTime(LastTimeCheckedPrefsKey, now);
    }
}
