using Platform;

namespace Harborlin;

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
