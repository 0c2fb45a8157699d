using Platform;

namespace Harborlin;

/// <summary>Receives the app-set id sent to "SetAppIdPluginAndroidCallback".</summary>
public sealed class SetAppIdPluginCallback
{
    public event Action<string>? Completed;

    public void OnCompleted(string appId) => Completed?.Invoke(appId);
}

/// <summary>The app-set id: the plugin's cached value, or its answer within 10 s, else none.</summary>
public static class SetAppIdPlugin
{
    public const string CallbackObjectName = "SetAppIdPluginAndroidCallback";
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private static SetAppIdPluginCallback? androidCallback;
    private static TaskCompletionSource<string>? tcs;
    private static string appId = string.Empty;
    private static bool answered;

    static SetAppIdPlugin() => StaticState.Register(() =>
    {
        androidCallback = null;
        tcs = null;
        answered = false;
        appId = string.Empty;
        known = null;
    });

    public static Task<string?> RequestSetAppId()
    {
        var plugins = DevicePlugins.Current;
        var cached = plugins.GetCachedSetAppId();
        if (!string.IsNullOrEmpty(cached)) return known is { } same && ReferenceEquals(same.Result, cached) ? same : known = Task.FromResult<string?>(cached);

        tcs = null;
        answered = false;
        appId = string.Empty;
        if (androidCallback is null || !PluginMessages.Exists(CallbackObjectName))
        {
            androidCallback = new SetAppIdPluginCallback();
            androidCallback.Completed += id =>
            {
                appId = id;
                answered = true;
                tcs?.TrySetResult(id);
            };
            PluginMessages.Register(CallbackObjectName, nameof(SetAppIdPluginCallback.OnCompleted), androidCallback.OnCompleted);
        }
        plugins.GetSetAppId();

        // A plugin that answers at once needs nothing to wait on.
        if (answered) return string.IsNullOrEmpty(appId) ? NoAppId : known is { } task && ReferenceEquals(task.Result, appId) ? task : known = Task.FromResult<string?>(appId);
        return AwaitAnswer();
    }

    private static readonly Task<string?> NoAppId = Task.FromResult<string?>(null);
    private static Task<string?>? known;

    private static async Task<string?> AwaitAnswer()
    {
        var pending = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        tcs = pending;
        using (var cancel = new CancellationTokenSource())
        {
            var timeout = Wait.RealDelay(AnswerTimeout, cancel.Token);
            await Task.WhenAny(pending.Task, timeout);
            cancel.Cancel();
        }
        return string.IsNullOrEmpty(appId) ? null : appId;
    }
}

/// <summary>Receives the push token sent to "PushTokenCallback".</summary>
public sealed class PushTokenCallbackBehaviour
{
    public string PushToken { get; private set; } = string.Empty;

    public void OnPushTokenReceived(string pushToken) => PushToken = pushToken ?? string.Empty;
}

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
