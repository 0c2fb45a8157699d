using Platform;

namespace Harborlin;

/// <summary>Receives the advertising-id answers sent to "IDFAPluginAndroidCallback".</summary>
public sealed class IDFAPluginAndroidCallback
{
    public event Action<string>? Success;
    public event Action? Error;

    public void OnSuccess(string text) => Success?.Invoke(text);

    public void OnError(string text) => Error?.Invoke();
}

/// <summary>The advertising id and the user's limit-ad-tracking choice from the device plugin.</summary>
public static class IDFAPlugin
{
    public const string ZeroIDFA = "00000000-0000-0000-0000-000000000000";
    public const string CallbackObjectName = "IDFAPluginAndroidCallback";

    public enum Status
    {
        NotDetermined = 0,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
    }

    private static Action<string, bool>? requestIDFACallback;
    private static IDFAPluginAndroidCallback? androidCallback;
    private static ITrackingAuthorizationSource? authorizationSource;

    static IDFAPlugin() => StaticState.Register(() =>
    {
        requestIDFACallback = null;
        androidCallback = null;
        authorizationSource = null;
    });

    /// <summary>The platform's tracking answer: the engine's stand-in (authorised at once) unless one is installed.</summary>
    public static Status AuthorizationStatus => authorizationSource?.Status ?? (Status)(int)Platform.Native.TrackingAuthorization.Status;

    /// <summary>Asks the platform for tracking authorisation; <paramref name="callback"/> receives the resulting status.</summary>
    public static void RequestAuthorization(Action<Status> callback)
    {
        if (authorizationSource is { } source) source.Request(callback);
        else Platform.Native.TrackingAuthorization.Request(status => callback((Status)(int)status));
    }

    /// <summary>Installs the tracking-authorisation answers (tests script them); null goes back to the platform's.</summary>
    public static void UseAuthorizationSource(ITrackingAuthorizationSource? source) => authorizationSource = source;

    /// <summary>Asks for the id; <paramref name="callback"/> gets (id, true), or (zero id, false) when tracking is limited or the answer is an error.</summary>
    public static bool RequestIDFA(Action<string, bool> callback)
    {
        requestIDFACallback = callback;
        var plugins = DevicePlugins.Current;
        var cached = plugins.GetCachedIDFA();
        if (cached is not null)
        {
            Deliver(cached);
            return true;
        }
        if (androidCallback is null || !PluginMessages.Exists(CallbackObjectName))
        {
            androidCallback = new IDFAPluginAndroidCallback();
            androidCallback.Success += Deliver;
            androidCallback.Error += DeliverError;
            var receiver = androidCallback;
            PluginMessages.Register(CallbackObjectName, nameof(IDFAPluginAndroidCallback.OnSuccess), receiver.OnSuccess);
            PluginMessages.Register(CallbackObjectName, nameof(IDFAPluginAndroidCallback.OnError), receiver.OnError);
        }
        plugins.GetIDFA();
        return true;
    }

    /// <summary>Delivers an "id;limited" text. A text without the separator or with an unreadable flag is an error of the delivery.</summary>
    internal static void Deliver(string text)
    {
        var callback = requestIDFACallback;
        if (callback is null) return;
        var parts = text.Split(';');
        if (parts.Length < 2 || !bool.TryParse(parts[1].Trim(), out var limited))
            throw new FormatException("Advertising id answer is not \"id;limited\"");
        if (limited) callback(ZeroIDFA, false);
        else callback(parts[0], true);
    }

    private static void DeliverError() => requestIDFACallback?.Invoke(ZeroIDFA, false);
}

/// <summary>Where the tracking-authorisation status and the answer to a request come from.</summary>
public interface ITrackingAuthorizationSource
{
    IDFAPlugin.Status Status { get; }

    void Request(Action<IDFAPlugin.Status> callback);
}

/// <summary>The advertising id as the SDK uses it: the zero id when unknown or when the user limits ad tracking.</summary>
public static class IDFAHelper
{
    public const string ZeroIDFA = IDFAPlugin.ZeroIDFA;

    private static string idfa = string.Empty;

    private static Task<string>? known;

    static IDFAHelper() => StaticState.Register(() =>
    {
        idfa = string.Empty;
        known = null;
        ForceRefreshed = null;
    });

    public static event Action<string>? ForceRefreshed;

    public static string Get() => string.IsNullOrEmpty(idfa) ? ZeroIDFA : idfa;

    /// <summary>The id, waiting up to ten polls of a second for the plugin's answer; a known id is at hand at once.</summary>
    public static Task<string> GetAsync()
    {
        var id = idfa;
        if (string.IsNullOrEmpty(id)) return Ask();
        if (known is { } task && ReferenceEquals(task.Result, id)) return task;
        return known = Task.FromResult(id);
    }

    private static async Task<string> Ask()
    {
        IDFAPlugin.RequestIDFA((id, trackingEnabled) => idfa = trackingEnabled ? id : ZeroIDFA);
        for (var i = 0; i < 10 && string.IsNullOrEmpty(idfa); i++)
            await Wait.RealSeconds(1);
        return Get();
    }

    /// <summary>Forgets the known id, asks again and tells the subscribers.</summary>
    public static async Task<string> ForceRefresh()
    {
        idfa = string.Empty;
        var result = await GetAsync();
        ForceRefreshed?.Invoke(result);
        return result;
    }
}
