/*
 * Passes events, user properties and ad revenue to a replaceable analytics client held in static
 * fields, so instances share one client and one availability flag. Init starts the dependency
 * check without waiting for it, and the flag is set only after the check returns true. Until then
 * calls are dropped, not queued. UseService must come before Init for its client to be the one
 * checked.
 */
using Platform;

namespace Harborlin.Analytics;

/// <summary>Forwards event names (only names) to the app analytics service once its dependency check reports it available.</summary>
public sealed class FirebaseAnalyticsTracker : AnalyticsTracker
{
    public const int EventNameMaxLength = 40;

    private static IAppAnalyticsService? service = new DesktopAppAnalyticsService();
    private static volatile bool isFirebaseAvailable;
    private static TaskCompletionSource<bool> checkDependencies = NewSource();

    /// <summary>
    /// Puts back the values the field initializers give; a new static field needs its reset here
    /// too.
    /// </summary>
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
        // Reached after a failed check too, so waiters are released; the Try form lets a second
        // Init meet an already completed source without throwing.
        checkDependencies.TrySetResult(true);
        if (available && client is not null)
        {
            // Collection goes on before the flag is set, because the desktop client drops events
            // while collection is off.
            client.SetAnalyticsCollectionEnabled(true);
            isFirebaseAvailable = true;
        }
    }

    // Only names are forwarded.
    public override bool ReadsParametersOnlyDuringTheCall => true;

    public override string AdaptEventName(string name)
    {
        // Swaps one character for one, so "ad-load [x]" becomes "ad_load__x_"; the length changes
        // only in the cut to 40.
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

    /// <summary>
    /// Waiters resume outside TrySetResult, so their code cannot hold up the enabling of collection
    /// that follows it.
    /// </summary>
    private static TaskCompletionSource<bool> NewSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
