namespace Platform.Native;

/// <summary>The platform's answer to the advertising-tracking question.</summary>
public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>The desktop stand-in for the tracking-authorisation request: like the phone platform the game ships on, it answers "authorised" at once.</summary>
public static class TrackingAuthorization
{
    public static TrackingAuthorizationStatus Status => TrackingAuthorizationStatus.Authorized;

    /// <summary>Calls <paramref name="callback"/> at once with <see cref="TrackingAuthorizationStatus.Authorized"/>.</summary>
    public static void Request(Action<TrackingAuthorizationStatus>? callback)
    {
        Log.Info("Tracking authorisation requested: authorised");
        if (callback is null) return;
        try { callback(TrackingAuthorizationStatus.Authorized); }
        catch (Exception e) { Log.Exception(e, "The tracking authorisation callback failed"); }
    }
}

/// <summary>The engine's own analytics: whether it limits what it records about the user (on until the user consents).</summary>
public static class EngineAnalytics
{
    private static bool limitUserTracking = true;

    static EngineAnalytics() => StaticState.Register(() => limitUserTracking = true);

    public static bool LimitUserTracking
    {
        get => limitUserTracking;
        set
        {
            if (limitUserTracking == value) return;
            limitUserTracking = value;
            Log.Info("Engine analytics: user tracking " + (value ? "limited" : "not limited"));
        }
    }
}
