using Platform;

namespace Harborlin;

public static class PushTokenUtils
{
    public const string CallbackObjectName = "PushTokenCallback";

    private static PushTokenCallbackBehaviour? pushTokenCallbackBehaviour;

    static PushTokenUtils() => StaticState.Register(() => pushTokenCallbackBehaviour = null);

    /// <summary>The device push token, checked before each of <paramref name="attemptsCount"/> one-second waits; null when none came.</summary>
    public static async Task<string?> GetAndroidPushToken(int attemptsCount)
    {
        if (pushTokenCallbackBehaviour is null || !PluginMessages.Exists(CallbackObjectName))
        {
            var receiver = new PushTokenCallbackBehaviour();
            pushTokenCallbackBehaviour = receiver;
            PluginMessages.Register(CallbackObjectName, nameof(PushTokenCallbackBehaviour.OnPushTokenReceived), receiver.OnPushTokenReceived);
        }
        var component = pushTokenCallbackBehaviour;
        DevicePlugins.Current.GetPushToken();
        if (attemptsCount <= 0) return null;
        if (!string.IsNullOrEmpty(component.PushToken)) return component.PushToken;
        // One wait for the whole search, looking at the token at each whole second (a new wait each second would
        // cost the main thread every second); after the last second it ends without one.
        var clock = Clock.Provider;
        var started = clock.GetTimestamp();
        var looked = 0;
        var found = false;
        await Wait.Scheduler.Until(() =>
        {
            var seconds = (int)Math.Min(attemptsCount, clock.GetElapsedTime(started).TotalSeconds);
            if (seconds <= looked) return false;
            looked = seconds;
            if (seconds >= attemptsCount) return true;
            return found = !string.IsNullOrEmpty(component.PushToken);
        }, TimeSpan.Zero);
        return found ? component.PushToken : null;
    }

    /// <summary>The receiver belongs to the current scene: a scene change drops it and the next request makes a new one.</summary>
    public static void OnSceneUnloaded() => PluginMessages.Unregister(CallbackObjectName);
}
