namespace Platform.Native;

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
