using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin.Analytics;

/// <summary>The app analytics service as the tracker sees it (on the desktop, <see cref="DesktopAppAnalyticsService"/>).</summary>
public interface IAppAnalyticsService
{
    /// <summary>The dependency check-and-fix: true when the service is available.</summary>
    Task<bool> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    void SetUserProperty(string key, string? value);
}

/// <summary>Forwards event names (only names) to the app analytics service once its dependency check reports it available.</summary>
public sealed class FirebaseAnalyticsTracker : AnalyticsTracker
{
    public const int EventNameMaxLength = 40;

    private static IAppAnalyticsService? service = new DesktopAppAnalyticsService();
    private static volatile bool isFirebaseAvailable;
    private static TaskCompletionSource<bool> checkDependencies = NewSource();

    static FirebaseAnalyticsTracker() => StaticState.Register(() =>
    {
        service = new DesktopAppAnalyticsService();
        isFirebaseAvailable = false;
        checkDependencies = NewSource();
    });

    /// <summary>Installs the service client (the desktop stand-in unless another is installed; none: the check reports it unavailable).</summary>
    public static void UseService(IAppAnalyticsService? client) => service = client;

    /// <summary>The service client the next <see cref="Init"/> checks.</summary>
    public static IAppAnalyticsService? Service => service;

    public static bool IsAvailable => isFirebaseAvailable;

    /// <summary>Completes with true when the dependency check has finished, whatever its result.</summary>
    public static TaskCompletionSource<bool> CheckDependenciesTCS => checkDependencies;

    public override void Init() => _ = CheckDependencies();

    private static async Task CheckDependencies()
    {
        var client = service;
        var available = false;
        try
        {
            available = client is not null && await client.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] App analytics dependency check failed");
        }
        checkDependencies.TrySetResult(true);
        if (available && client is not null)
        {
            client.SetAnalyticsCollectionEnabled(true);
            isFirebaseAvailable = true;
        }
    }

    // Only names are forwarded.
    public override bool ReadsParametersOnlyDuringTheCall => true;

    public override string AdaptEventName(string name)
    {
        var adapted = name.Replace(' ', '_').Replace('-', '_').Replace('[', '_').Replace(']', '_');
        return adapted.Length > EventNameMaxLength ? adapted[..EventNameMaxLength] : adapted;
    }

    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null)
    {
        if (isFirebaseAvailable) service?.LogEvent(analyticsEvent.Name ?? string.Empty);
    }

    public override void SetUserProperty(string key, string? value)
    {
        if (isFirebaseAvailable) service?.SetUserProperty(key, value);
    }

    public static void SendAdRevenue(string adPlatform, string networkName, string adUnit, string adFormat, double revenue)
    {
        if (!isFirebaseAvailable || service is null) return;
        service.LogEvent("client_ad_revenue", new Dictionary<string, object>
        {
            ["ad_platform"] = adPlatform,
            ["ad_source"] = networkName,
            ["ad_unit_name"] = adUnit,
            ["ad_format"] = adFormat,
            ["value"] = revenue,
            ["currency"] = "USD",
        });
    }

    private static TaskCompletionSource<bool> NewSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>The attribution service as its tracker sees it (the attribution manager implements it).</summary>
public interface IAttributionEvents
{
    void Init();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    void SendPurchaseEvent(string currencyIsoCode, decimal revenue, string contentType);
}

/// <summary>Forwards the names of allow-listed events (no payloads) to the attribution service.</summary>
public sealed class AppsFlyerAnalyticsTracker : AnalyticsTracker
{
    public const string AllowListKey = "appsflyer_event_allowlist";
    public const string WhitelistKey = "appsflyer_event_whitelist";

    private static IAttributionEvents? attribution;
    private static Func<string, JToken?> remoteValue = FromRemoteConfig;

    private readonly HashSet<string> eventWhitelist = new(StringComparer.Ordinal);

    static AppsFlyerAnalyticsTracker() => StaticState.Register(() =>
    {
        attribution = null;
        remoteValue = FromRemoteConfig;
    });

    // The allow-list lives in the SDK's remote configuration unless a reader is installed.
    private static JToken? FromRemoteConfig(string key) => SDK.RemoteConfig.GetObject<JToken>(key);

    // The SDK's attribution manager unless another service was installed.
    private static IAttributionEvents? Attribution => attribution ?? SDK.AppsFlyer as IAttributionEvents;

    /// <summary>Installs the attribution service and, optionally, the reader of remote settings the allow-list comes from (the SDK's remote configuration by default).</summary>
    public static void Use(IAttributionEvents? service, Func<string, JToken?>? remoteSetting = null)
    {
        attribution = service;
        if (remoteSetting is not null) remoteValue = remoteSetting;
    }

    public IReadOnlyCollection<string> EventWhitelist => eventWhitelist;

    public override void Init()
    {
        Attribution?.Init();
        eventWhitelist.Clear();
        if (remoteValue(AllowListKey) is JArray list && list.All(t => t.Type == JTokenType.String))
        {
            foreach (var name in list) eventWhitelist.Add((string)name!);
            return;
        }
        var text = remoteValue(WhitelistKey) is JValue { Type: JTokenType.String } value ? (string?)value : null;
        if (!string.IsNullOrEmpty(text))
            foreach (var piece in text.Split(',')) eventWhitelist.Add(piece);
    }

    private static readonly char[] TrimmedFromNames = ['_', ' '];

    // Only names are forwarded.
    public override bool ReadsParametersOnlyDuringTheCall => true;

    public override string AdaptEventName(string name) => name.Trim(TrimmedFromNames).Replace(' ', '_').Replace("'", string.Empty, StringComparison.Ordinal);

    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null)
    {
        var name = analyticsEvent.Name ?? string.Empty;
        if (eventWhitelist.Count == 0) return;
        // The name in lower case is looked up without being made into a text of its own.
        Span<char> lower = name.Length <= 256 ? stackalloc char[name.Length] : new char[name.Length];
        name.AsSpan().ToLowerInvariant(lower);
        if (eventWhitelist.GetAlternateLookup<ReadOnlySpan<char>>().Contains(lower)) Attribution?.SendEvent(name, new Dictionary<string, string>());
    }

    public static void LogInAppPurchaseRevenue(string currencyIsoCode, decimal revenue, string contentType) =>
        Attribution?.SendPurchaseEvent(currencyIsoCode, revenue, contentType);
}
