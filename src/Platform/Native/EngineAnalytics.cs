namespace Platform.Native;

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
