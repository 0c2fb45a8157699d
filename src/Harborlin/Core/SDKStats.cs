using Harborlin.Analytics;
using Platform;
using Platform.Storage;

namespace Harborlin;

/// <summary>The app's start statistics: install date, start count, first start, versions, session figures.</summary>
public sealed class SDKStats
{
    public const string InstallDatePrefsKey = "HRL_Application_InstallDate";
    public const string AppStartCountPrefsKey = "HRL_Application_AppStartCount";
    public const string AppVersionPrefsKey = "HRL_AppVersion";

    /// <summary>The key older versions kept the app version under.</summary>
    public const string OldAppVersionPrefsKey = "AppVersion";

    /// <summary>When the app was first started on this installation (UTC).</summary>
    public DateTime InstallDate { get; private set; }

    /// <summary>The app version of the previous start (the current one on the first start).</summary>
    public string PrevAppVersion { get; private set; } = string.Empty;

    public int AppStartCount
    {
        get => PlayerPrefs.GetInt(AppStartCountPrefsKey, 0);
        set => PlayerPrefs.SetInt(AppStartCountPrefsKey, value);
    }

    public bool FirstStartup => AppStartCount == 1;

    public int SessionCount => AnalyticsSessionHelper.SessionNumber;

    public string AppVersion => AppInfo.Version;

    public float SessionLength(bool includeBackgroundTime) => AnalyticsSessionHelper.GetSessionLength(includeBackgroundTime);

    public float LifetimeSessionLength(bool includeBackgroundTime) => AnalyticsSessionHelper.GetLifetimeSessionLength(includeBackgroundTime);

    /// <summary>Counts this start and records the install date and the versions.</summary>
    public void Init()
    {
        if (!PlayerPrefs.HasKey(InstallDatePrefsKey)) PlayerPrefsEx.SetDateTime(InstallDatePrefsKey, Clock.UtcNow);
        InstallDate = PlayerPrefsEx.GetDateTime(InstallDatePrefsKey, DateTime.MinValue);

        // An install that predates the counter starts from its session count; a fresh one from 0.
        if (!PlayerPrefs.HasKey(AppStartCountPrefsKey)) AppStartCount = SessionCount;
        AppStartCount += 1;

        PlayerPrefsEx.RenameStringKey(OldAppVersionPrefsKey, AppVersionPrefsKey);
        PrevAppVersion = PlayerPrefs.GetString(AppVersionPrefsKey, AppVersion);
        PlayerPrefs.SetString(AppVersionPrefsKey, AppVersion);
    }
}
