using System.Globalization;
using System.Text;
using Harborlin.Analytics;
using Platform;
using Platform.Scene;
using Platform.Storage;

namespace Harborlin;

/// <summary>
/// The attribution service's manager, <c>SDK.AppsFlyer</c>. It starts the client with the configuration's keys and the
/// game server's external id, registers the push token for uninstall measurement, keeps the media source and campaign
/// of the latest conversion data (the init call reports them, and a change makes the game server repeat its init
/// call), forwards the attribution tracker's events, and reports the client-side ad revenue of the first hours after
/// install in units of 0.00001, carrying the rest, with a one-time event when the sum reaches a threshold.
/// </summary>
public class AppsFlyerManager : IAppsFlyerManager, IAttributionEvents
{
    public const string MediaSourcePrefsKey = "HRL_AppsFlyer_MediaSource";
    public const string CampaignPrefsKey = "HRL_AppsFlyer_Campaign";
    public const string RevenueReminderPrefsKey = "HRL_AppsFlyer_RevenueReminder";
    public const string CumulativeRevenuePrefsKey = "HRL_AppsFlyer_CumulativeRevenue";
    public const string ThresholdReachedPrefsKey = "HRL_AppsFlyer_CustomClientRevenueThresholdReached";

    public const string AttTimeoutKey = "appsflyer_att_timeout";
    public const string RevenueTimeframeKey = "appsflyer_client_ad_revenue_timeframe";
    public const string RevenueThresholdKey = "appsflyer_client_ad_revenue_threshold";

    public const string ClientAdRevenueEvent = "client_ad_revenue";
    public const string ThresholdReachedEvent = "CustomClientRevenueThresholdReached";
    public const string PurchaseEvent = "af_purchase";

    /// <summary>Attempts, one second apart, to get the push token for uninstall measurement.</summary>
    public const int PushTokenAttempts = 10;

    private bool initialized;

    /// <summary>The attribution client (the desktop stand-in unless another is installed before <see cref="Init"/>).</summary>
    public IAttributionClient Client { get; set; } = new DesktopAttributionClient();

    /// <summary>Makes the game server repeat its init call (when the attribution changes).</summary>
    public Action RepeatInitCall { get; set; } = () => (SDK.GameServer as GameServer.GameServer)?.ForceReinit();

    public AppsFlyerConversionDataHelper? ConversionDataHelper { get; private set; }

    public event Action<Dictionary<string, object?>?>? OnConversionDataReceived;
    public event Action<Dictionary<string, object?>?>? OnAppOpenAttribution;
    public event Action<Dictionary<string, object?>?>? OnDeepLinkActivated;

    public string MediaSource => PlayerPrefs.GetString(MediaSourcePrefsKey, string.Empty);

    public string Campaign => PlayerPrefs.GetString(CampaignPrefsKey, string.Empty);

    public decimal CumulativeRevenue => ReadDecimal(CumulativeRevenuePrefsKey);

    public bool CustomClientRevenueThresholdReached => PlayerPrefs.GetInt(ThresholdReachedPrefsKey, 0) == 1;

    /// <summary>Starts the client once; without the configuration resource it stays unstarted (an error line).</summary>
    public virtual void Init()
    {
        if (initialized) return;
        initialized = true;
        var config = Platform.Assets.Resources.Load<AppsFlyerConfig>(AppsFlyerConfig.ResourceName);
        if (config is null)
        {
            Log.Error("[HRLSDK][AppsFlyer] Failed to load AppsFlyerConfig");
            return;
        }

        var helper = CreateHelper();
        helper.ConversionDataSuccess = ConversionDataSuccess;
        helper.AppOpenAttribution = AppOpenAttribution;
        helper.DeepLinking = DeepLinking;
        ConversionDataHelper = helper;

        var client = Client;
        client.SetIsDebug(config.DebugEnabled);
        client.SetCustomerUserId(SDK.GameServer.ExternalId);
        client.InitSDK(config.DevKey, config.AppleAppId ?? string.Empty, helper);
        client.SubscribeForDeepLink();
        client.WaitForATTUserAuthorization(SDK.RemoteConfig.GetIntWithExplicitDefaultValue(AttTimeoutKey, 60));
        client.StartSDK();
        RegisterUninstallToken(client);
    }

    private static AppsFlyerConversionDataHelper CreateHelper()
    {
        var host = SDK.HostObject is { Exists: true } sdkHost ? sdkHost.Transform : null;
        var helperObject = new GameObject(AppsFlyerConversionDataHelper.ObjectName, host);
        if (host is null) GameObject.DontDestroyOnLoad(helperObject);
        return helperObject.AddComponent<AppsFlyerConversionDataHelper>();
    }

    // The search answers through callbacks (no async method resumes at its end).
    private static void RegisterUninstallToken(IAttributionClient client)
    {
        try
        {
            PushTokenUtils.Search(PushTokenAttempts, token =>
            {
                try
                {
                    if (!string.IsNullOrEmpty(token)) client.UpdateServerUninstallToken(token);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[HRLSDK][AppsFlyer] The uninstall registration failed");
                }
            }, e =>
            {
                // An OperationCanceledException: the engine stopped while the token was awaited.
                if (e is not OperationCanceledException) Log.Exception(e, "[HRLSDK][AppsFlyer] The uninstall registration failed");
            });
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][AppsFlyer] The uninstall registration failed");
        }
    }

    /// <summary>Passes the event to the client as it is.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) => Client.SendEvent(eventName, values);

    public void SendPurchaseEvent(string currencyIsoCode, decimal revenue, string contentType) =>
        SendEvent(PurchaseEvent, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_currency"] = currencyIsoCode,
            ["af_revenue"] = revenue.ToString(CultureInfo.InvariantCulture),
            ["af_content_type"] = contentType,
        });

    /// <summary>
    /// The client-side revenue of one ad in US dollars, within the first "appsflyer_client_ad_revenue_timeframe" hours
    /// (24) after install: reported cut down to five decimals, the rest carried to the next report; the sum of reports
    /// sends "CustomClientRevenueThresholdReached" once when it reaches "appsflyer_client_ad_revenue_threshold" (50).
    /// </summary>
    public void SendAdRevenue(decimal revenue)
    {
        var config = SDK.RemoteConfig;
        var timeframe = (decimal)config.GetFloatWithExplicitDefaultValue(RevenueTimeframeKey, 24f);
        if ((decimal)(Clock.UtcNow - SDK.Stats.InstallDate).TotalHours > timeframe) return;

        try
        {
            var total = revenue + ReadDecimal(RevenueReminderPrefsKey);
            var reported = Math.Floor(total * 100000m) / 100000m;
            PlayerPrefsEx.SetDecimal(RevenueReminderPrefsKey, total - reported);

            if (!CustomClientRevenueThresholdReached)
            {
                var sum = ReadDecimal(CumulativeRevenuePrefsKey) + reported;
                PlayerPrefsEx.SetDecimal(CumulativeRevenuePrefsKey, sum);
                if (sum >= (decimal)config.GetFloatWithExplicitDefaultValue(RevenueThresholdKey, 50f))
                {
                    SendEvent(ThresholdReachedEvent, new Dictionary<string, string>(StringComparer.Ordinal));
                    PlayerPrefs.SetInt(ThresholdReachedPrefsKey, 1);
                }
            }

            SendEvent(ClientAdRevenueEvent, new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["af_currency"] = "USD",
                ["af_revenue"] = reported.ToString("0.00000", CultureInfo.InvariantCulture),
            });
        }
        catch (OverflowException)
        {
            Log.InvalidData("[HRLSDK][AppsFlyer] An ad revenue is out of range; it is not reported.");
        }
    }

    /// <summary>The latest conversion data: a changed media source or campaign is stored and makes the game server repeat its init call.</summary>
    public void ConversionDataSuccess(Dictionary<string, object?>? data)
    {
        if (SDK.Settings.DebugLogsEnabled)
        {
            var text = new StringBuilder("[HRLSDK][AppsFlyer] ConversionDataSuccess\n");
            if (data is null) text.Append("NULL");
            else
                foreach (var (key, value) in data)
                    text.Append(CultureInfo.InvariantCulture, $"{key} -> {Convert.ToString(value, CultureInfo.InvariantCulture)}\n");
            SDK.Log(text.ToString());
        }
        if (data is null) return;

        var mediaSource = TextOf(data, "media_source");
        var campaign = TextOf(data, "campaign");
        var storedMediaSource = MediaSource;
        var storedCampaign = Campaign;
        if (mediaSource != storedMediaSource || campaign != storedCampaign)
        {
            Log.Info($"[HRLSDK][AppsFlyer] Attribution data changed \"{storedMediaSource}\" -> \"{mediaSource}\", \"{storedCampaign}\" -> \"{campaign}\"");
            PlayerPrefs.SetString(MediaSourcePrefsKey, mediaSource);
            PlayerPrefs.SetString(CampaignPrefsKey, campaign);
            RepeatInitCall();
        }
        OnConversionDataReceived?.Invoke(data);
    }

    public void AppOpenAttribution(Dictionary<string, object?>? data) => OnAppOpenAttribution?.Invoke(data);

    public void DeepLinking(Dictionary<string, object?>? data) => OnDeepLinkActivated?.Invoke(data);

    private static string TextOf(Dictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var value) && value is not null ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;

    // A stored amount that does not read as a decimal counts as 0 (logged) rather than stopping every later report.
    private static decimal ReadDecimal(string key)
    {
        var text = PlayerPrefs.GetString(key, "0.0");
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        Log.InvalidData("[HRLSDK][AppsFlyer] The stored amount \"" + key + "\" is not a decimal; 0 is used.");
        return 0m;
    }
}
