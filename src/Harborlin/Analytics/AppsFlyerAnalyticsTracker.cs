using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin.Analytics;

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
