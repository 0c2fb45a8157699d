/*
 * Turns the plugin's message-based answer into a task. A request tries the plugin's cache first,
 * then clears the static answer fields, makes sure a receiver is registered and calls the plugin.
 * An answer that arrives during that call is returned at once; otherwise the request waits on tcs,
 * which the receiver's handler completes. Handler and waiting code share these fields, so the
 * clearing must come before the plugin call.
 */
using Platform;

namespace Harborlin;

/// <summary>The app-set id: the plugin's cached value, or its answer within 10 s, else none.</summary>
public static class SetAppIdPlugin
{
    public const string CallbackObjectName = "SetAppIdPluginAndroidCallback";
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private static SetAppIdPluginCallback? androidCallback;
    private static TaskCompletionSource<string>? tcs;
    private static string appId = string.Empty;
    /// <summary>
    /// Kept apart from appId because an empty id is also an answer and must not start the wait.
    /// </summary>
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
        // The completed task is reused only for the same string instance; an equal but distinct
        // string gets a new task.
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
        // Asynchronous continuations keep the waiting code from running inside the receiver's
        // call.
        var pending = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        tcs = pending;
        using (var cancel = new CancellationTokenSource())
        {
            var timeout = Wait.RealDelay(AnswerTimeout, cancel.Token);
            await Task.WhenAny(pending.Task, timeout);
            cancel.Cancel();
        }
        // WhenAny's result is ignored: after a time-out without an answer appId is still empty,
        // which gives null.
        return string.IsNullOrEmpty(appId) ? null : appId;
    }
}
