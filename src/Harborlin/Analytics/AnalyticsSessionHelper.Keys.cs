using Platform.Storage;

namespace Harborlin.Analytics;

// The stored session figures the SDK start and its statistics read before the session component exists. The
// component itself (session start, resume and end) joins this class where the analytics sessions are built.
public partial class AnalyticsSessionHelper
{
    public const string SessionStartTimePrefsKey = "HRL_SessionStartTime";
    public const string SessionEndTimePrefsKey = "HRL_SessionEndTime";
    public const string SessionNumberPrefsKey = "HRL_SessionNumber";
    public const string SessionTotalBreakLengthKey = "HRL_Session_TotalBreakLength";
    public const string LifetimeSessionLengthKey = "HRL_Session_LifetimeSessionLength";
    public const string LifetimeBreakLengthKey = "HRL_Session_LifetimeBreakLength";

    /// <summary>The number of the current analytics session; 0 before the first.</summary>
    public static int SessionNumber => PlayerPrefs.GetInt(SessionNumberPrefsKey, 0);

    /// <summary>Seconds since the current session started; without background time, less the session's breaks.</summary>
    public static float GetSessionLength(bool includeBackgroundTime)
    {
        var start = PlayerPrefsEx.GetDateTime(SessionStartTimePrefsKey, DateTime.MinValue);
        var length = (float)(Platform.Clock.UtcNow - start).TotalSeconds;
        return includeBackgroundTime ? length : length - PlayerPrefs.GetFloat(SessionTotalBreakLengthKey, 0f);
    }

    /// <summary>The stored length of all ended sessions plus the current one; without background time, less all breaks.</summary>
    public static float GetLifetimeSessionLength(bool includeBackgroundTime)
    {
        var length = PlayerPrefs.GetFloat(LifetimeSessionLengthKey, 0f) + GetSessionLength(includeBackgroundTime);
        return includeBackgroundTime ? length : length - PlayerPrefs.GetFloat(LifetimeBreakLengthKey, 0f);
    }

    /// <summary>Moves the session keys of older installs to their current names (copying only into absent keys).</summary>
    public static void MigratePlayerPrefs()
    {
        PlayerPrefsEx.RenameStringKey("SessionStartTime", SessionStartTimePrefsKey);
        PlayerPrefsEx.RenameStringKey("SessionEndTime", SessionEndTimePrefsKey);
        PlayerPrefsEx.RenameIntKey("SessionNumber", SessionNumberPrefsKey);
    }
}
