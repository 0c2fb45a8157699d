using Platform;

namespace Harborlin;

public static class PushTokenUtils
{
    public const string CallbackObjectName = "PushTokenCallback";

    private static PushTokenCallbackBehaviour? pushTokenCallbackBehaviour;

    static PushTokenUtils() => StaticState.Register(() => pushTokenCallbackBehaviour = null);

    /// <summary>The device push token, checked before each of <paramref name="attemptsCount"/> one-second waits; null when none came.</summary>
    public static Task<string?> GetAndroidPushToken(int attemptsCount)
    {
        var answer = new TaskCompletionSource<string?>();
        try
        {
            Search(attemptsCount, token => answer.TrySetResult(token), e =>
            {
                if (e is OperationCanceledException) answer.TrySetCanceled();
                else answer.TrySetException(e);
            });
        }
        catch (Exception e)
        {
            answer.TrySetException(e);
        }
        return answer.Task;
    }

    /// <summary>
    /// The search <see cref="GetAndroidPushToken"/> makes, answered through callbacks: <paramref name="found"/> gets the
    /// token or null, <paramref name="failed"/> the engine's stop (an <see cref="OperationCanceledException"/>) or a
    /// failure; one of them runs once, at once when the first look decides.
    /// </summary>
    internal static void Search(int attemptsCount, Action<string?> found, Action<Exception> failed)
    {
        if (pushTokenCallbackBehaviour is null || !PluginMessages.Exists(CallbackObjectName))
        {
            var receiver = new PushTokenCallbackBehaviour();
            pushTokenCallbackBehaviour = receiver;
            PluginMessages.Register(CallbackObjectName, nameof(PushTokenCallbackBehaviour.OnPushTokenReceived), receiver.OnPushTokenReceived);
        }
        var component = pushTokenCallbackBehaviour;
        DevicePlugins.Current.GetPushToken();
        if (attemptsCount <= 0)
        {
            found(null);
            return;
        }
        if (!string.IsNullOrEmpty(component.PushToken))
        {
            found(component.PushToken);
            return;
        }
        // One search, looking at the token at each whole second (see PushTokenSearch); after the last second it ends without one.
        new PushTokenSearch(component, attemptsCount, found, failed).Start();
    }

    /// <summary>The receiver belongs to the current scene: a scene change drops it and the next request makes a new one.</summary>
    public static void OnSceneUnloaded() => PluginMessages.Unregister(CallbackObjectName);
}
