/*
 * Exercises AppsFlyerManager from three sides: the ad revenue it sends, the conversion data and
 * deep links it takes in, and the way it starts its client. Most tests drive one manager built in
 * the constructor around a recording client, then compare the recorded calls and events with what
 * is expected. Incoming data is fed as JSON text to a conversion data helper whose handlers lead
 * to the manager. Preferences, resources, remote config and device plugins are process-wide, so
 * the fixture has to be up before the manager is used, and each test sets its own values before it
 * acts.
 */
using Harborlin.Analytics;
using Harborlin.Tests.Sdk;
using Platform;
using Platform.Assets;
using Platform.Scene;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Analytics;

/// <summary>An attribution client that only writes down what it is told.</summary>
public sealed class RecordingAttributionClient : IAttributionClient
{
    /// <summary>
    /// One line of text per call, in the order made, so a single comparison checks which calls
    /// came, their arguments and their order.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Events { get; } = new();
    /// <summary>
    /// Null until InitSDK hands the helper over; a test can then deliver conversion data through it
    /// as the client would.
    /// </summary>
    public AppsFlyerConversionDataHelper? Listener { get; private set; }

    public void SetIsDebug(bool debug) => Calls.Add($"debug {debug}");
    public void SetCustomerUserId(string? id) => Calls.Add($"user {id}");

    public void InitSDK(string devKey, string appId, AppsFlyerConversionDataHelper listener)
    {
        Listener = listener;
        Calls.Add($"init {devKey} {appId}");
    }

    public void SubscribeForDeepLink() => Calls.Add("deep links");
    public void WaitForATTUserAuthorization(int timeoutSeconds) => Calls.Add($"att {timeoutSeconds}");
    public void StartSDK() => Calls.Add("start");
    public void UpdateServerUninstallToken(string token) => Calls.Add($"uninstall {token}");
    /// <summary>
    /// Events are kept apart from Calls, so the start sequence can be compared whole whatever was
    /// sent besides.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) => Events.Add((eventName, values));
}

internal sealed class ConfigProvider(AppsFlyerConfig config) : IResourceProvider
{
    public bool TryLoad(string path, Type type, out object? asset)
    {
        // Only the exact resource name together with the exact type finds the configuration; any
        // other request gets null and false.
        asset = path == AppsFlyerConfig.ResourceName && type == typeof(AppsFlyerConfig) ? config : null;
        return asset is not null;
    }
}

/// <summary>The desktop plugins, except that a push token is at hand.</summary>
internal sealed class PushTokenPlugins(string token) : IDevicePlugins
{
    private readonly DesktopDevicePlugins desktop = new();
    public string? GetCachedIDFA() => desktop.GetCachedIDFA();
    public void GetIDFA() => desktop.GetIDFA();
    public string? GetCachedSetAppId() => desktop.GetCachedSetAppId();
    public void GetSetAppId() => desktop.GetSetAppId();
    /// <summary>
    /// The token is not returned but sent as a message addressed by object name and method name, so
    /// it reaches the code under test through the push token callback.
    /// </summary>
    public void GetPushToken() => PluginMessages.Send(PushTokenUtils.CallbackObjectName, nameof(PushTokenCallbackBehaviour.OnPushTokenReceived), token);
    public MemoryInfo GetMemoryInfo() => desktop.GetMemoryInfo();
    public string GetDefaultLocale() => desktop.GetDefaultLocale();
    public long TimeSinceOnCreate() => desktop.TimeSinceOnCreate();
    public bool CheckIfInstalled(string bundleId) => false;
}

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests need because they
/// change process-wide state.
/// </summary>
[Collection("Global")]
public sealed class AnalyticsAttributionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture stands before the install
    /// is recorded and the manager is made.
    /// </summary>
    private readonly SdkFixture sdk = new(withHost: true);
    private readonly RecordingAttributionClient client = new();
    private readonly AppsFlyerManager manager;
    /// <summary>
    /// Counts how often the manager asked for the init call to be repeated.
    /// </summary>
    private int reinits;

    public AnalyticsAttributionTests()
    {
        // Revenue counts only on the first day, so the install moment set here is what lets the
        // revenue tests report anything.
        SDK.Stats.Init(); // installed now
        manager = new AppsFlyerManager { Client = client, RepeatInitCall = () => reinits++ };
    }

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Shows a revenue event by its amount and any other event by its name, so one array proves
    /// both the amounts and the order among mixed events.
    /// </summary>
    private string[] Sent => client.Events.Select(e => e.Name == AppsFlyerManager.ClientAdRevenueEvent ? e.Values["af_revenue"] : e.Name).ToArray();

    /// <summary>
    /// Amounts are cut to five decimals, not rounded, and the rest joins the next one. In the first
    /// row 0.0000123 sends 0.00001 and keeps 0.0000023; adding 0.0000099 gives 0.0000122, which
    /// sends 0.00001 and keeps 0.0000022. The third row shows that an amount too small to report
    /// still sends an event, of 0.00000.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0.0000123", "0.0000099" }, new[] { "0.00001", "0.00001" }, "0.0000022")]
    [InlineData(new[] { "0.00001" }, new[] { "0.00001" }, "0")]
    [InlineData(new[] { "0.000004", "0.000004", "0.000004" }, new[] { "0.00000", "0.00000", "0.00001" }, "0.000002")]
    [InlineData(new[] { "1.234567" }, new[] { "1.23456" }, "0.000007")]
    public void Ad_revenue_is_reported_in_five_decimals_and_the_rest_carried(string[] revenues, string[] reported, string remainder)
    {
        // Attributes cannot hold decimals, so amounts come as text and are read with the invariant
        // culture, whatever the machine's own is.
        foreach (var revenue in revenues) manager.SendAdRevenue(decimal.Parse(revenue, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(reported, Sent);
        Assert.All(client.Events, e => Assert.Equal("USD", e.Values["af_currency"]));
        Assert.Equal(decimal.Parse(remainder, System.Globalization.CultureInfo.InvariantCulture), PlayerPrefsEx.GetDecimal(AppsFlyerManager.RevenueReminderPrefsKey));
    }

    [Fact]
    public void Revenue_after_the_first_day_is_neither_reported_nor_kept()
    {
        sdk.Clock.Advance(TimeSpan.FromHours(25));
        manager.SendAdRevenue(0.5m);
        Assert.Empty(client.Events);
        Assert.False(PlayerPrefs.HasKey(AppsFlyerManager.RevenueReminderPrefsKey));
        Assert.False(PlayerPrefs.HasKey(AppsFlyerManager.CumulativeRevenuePrefsKey));
    }

    [Fact]
    public void The_threshold_event_is_sent_once_before_the_revenue_that_reaches_it()
    {
        // 49.99 + 0.02 = 50.01 crosses the threshold, so its event goes out ahead of the 0.02. The
        // later 0.03 is reported but no longer added, which is why the total stays 50.01 and not
        // 50.04.
        PlayerPrefsEx.SetDecimal(AppsFlyerManager.CumulativeRevenuePrefsKey, 49.99m);
        manager.SendAdRevenue(0.02m);
        manager.SendAdRevenue(0.03m);
        Assert.Equal(["CustomClientRevenueThresholdReached", "0.02000", "0.03000"], Sent);
        Assert.True(manager.CustomClientRevenueThresholdReached);
        Assert.Equal(50.01m, manager.CumulativeRevenue);
    }

    [Fact]
    public void A_stored_amount_that_does_not_read_counts_as_zero()
    {
        // With the comma the text is not accepted as a number; had it been read as any amount, the
        // sum sent would be larger than 0.00002.
        PlayerPrefs.SetString(AppsFlyerManager.RevenueReminderPrefsKey, "1,5");
        manager.SendAdRevenue(0.00002m);
        Assert.Equal(["0.00002"], Sent);
        Assert.True(sdk.LogSink.Contains(LogLevel.InvalidData, "[HRLSDK][AppsFlyer] The stored amount"));
    }

    /// <summary>
    /// The stored pair is fb and summer, and a difference in either value counts as a change. A
    /// media source that is missing or null becomes empty text, so the last two rows count as
    /// changed although the campaign is the same.
    /// </summary>
    [Theory]
    [InlineData("{\"media_source\":\"fb\",\"campaign\":\"summer\"}", "fb", "summer", false)]
    [InlineData("{\"media_source\":\"fb\",\"campaign\":\"winter\"}", "fb", "winter", true)]
    [InlineData("{\"campaign\":\"summer\",\"af_status\":\"Organic\"}", "", "summer", true)]
    [InlineData("{\"media_source\":null,\"campaign\":\"summer\"}", "", "summer", true)]
    public void Changed_conversion_data_is_stored_and_repeats_the_init_call(string data, string mediaSource, string campaign, bool changed)
    {
        PlayerPrefs.SetString(AppsFlyerManager.MediaSourcePrefsKey, "fb");
        PlayerPrefs.SetString(AppsFlyerManager.CampaignPrefsKey, "summer");
        var received = new List<Dictionary<string, object?>?>();
        manager.OnConversionDataReceived += received.Add;
        var helper = new GameObject("h").AddComponent<AppsFlyerConversionDataHelper>();
        helper.ConversionDataSuccess = manager.ConversionDataSuccess;

        helper.onConversionDataSuccess(data);

        Assert.Equal((mediaSource, campaign), (manager.MediaSource, manager.Campaign));
        Assert.Equal(changed ? 1 : 0, reinits);
        Assert.Equal(changed, sdk.LogSink.Contains(LogLevel.Info,
            $"[HRLSDK][AppsFlyer] Attribution data changed \"fb\" -> \"{mediaSource}\", \"summer\" -> \"{campaign}\""));
        Assert.Single(received);

        // Text that does not parse leaves the stored pair alone and raises no event, so the count
        // stays at one.
        helper.onConversionDataSuccess("not json");
        Assert.Equal((mediaSource, campaign, 1), (manager.MediaSource, manager.Campaign, received.Count));
    }

    [Fact]
    public void Only_a_found_deep_link_is_passed_on_with_its_error_name()
    {
        var links = new List<Dictionary<string, object?>?>();
        manager.OnDeepLinkActivated += links.Add;
        var helper = new GameObject("h").AddComponent<AppsFlyerConversionDataHelper>();
        helper.DeepLinking = manager.DeepLinking;
        // Four answers give two links: the statuses NOT_FOUND and ERROR are dropped. A found link
        // without a deepLink object still arrives, holding just the error name; with one, the
        // error is added to its values.
        helper.onDeepLinking("{\"status\":\"NOT_FOUND\",\"error\":\"NONE\"}");
        helper.onDeepLinking("{\"status\":\"ERROR\",\"error\":\"TIMEOUT\"}");
        helper.onDeepLinking("{\"status\":\"FOUND\",\"error\":\"NONE\"}");
        helper.onDeepLinking("{\"status\":\"FOUND\",\"error\":\"NETWORK\",\"deepLink\":{\"deep_link_value\":\"level_12\"}}");
        Assert.Equal(2, links.Count);
        Assert.Equal("NONE", Assert.Single(links[0]!).Value);
        Assert.Equal(("level_12", "NETWORK"), (links[1]!["deep_link_value"], links[1]!["error"]));
    }

    [Fact]
    public void Init_starts_the_client_with_the_configuration_and_the_installation()
    {
        // The helper is looked up below this host object at the end, so it has to exist before
        // Init.
        SDKCore.HostObject = new GameObject(SDK.HostObjectName);
        Resources.AddProvider(new ConfigProvider(new AppsFlyerConfig { DefaultDevKey = "built-in-key", AppleAppId = "id123", DebugEnabled = true }));
        // The environment's key takes precedence over the one in the configuration.
        sdk.Environment["HARBORLIN_APPSFLYER_DEV_KEY"] = "key-from-setting";
        SDK.RemoteConfig = new RemoteConfig(() => "{\"appsflyer_att_timeout\":30}");
        DevicePlugins.Use(new PushTokenPlugins("push-1"));

        manager.Init();
        // The second Init must add nothing: the expected list holds each call once.
        manager.Init();
        sdk.Host!.Frames(2);

        // The order matters here: debug mode and user id come before the init, and the start after
        // the deep link and authorization calls. The 30 comes from the remote config.
        Assert.Equal(["debug True", "user " + SDK.GameServer.ExternalId, "init key-from-setting id123", "deep links", "att 30", "start", "uninstall push-1"], client.Calls);
        var helperObject = SDK.HostObject!.Transform.Find(AppsFlyerConversionDataHelper.ObjectName);
        Assert.NotNull(helperObject);
        Assert.Same(client.Listener, helperObject!.GameObject.GetComponent<AppsFlyerConversionDataHelper>());
        // The developer key must not end up in the log.
        Assert.DoesNotContain("key-from-setting", string.Join("\n", sdk.LogSink.Messages), StringComparison.Ordinal);

        // With the environment emptied, the key falls back to the configuration's default.
        sdk.Environment.Clear();
        Assert.Equal("built-in-key", new AppsFlyerConfig { DefaultDevKey = "built-in-key" }.DevKey);
    }

    [Fact]
    public void Without_its_configuration_the_client_is_not_started_and_analytics_go_on()
    {
        // No configuration provider is added in this test, so loading it fails. The failure is
        // logged, the tracker stays in the table, and the other tracker still gets its event.
        var tracker = new AppsFlyerAnalyticsTracker();
        AppsFlyerAnalyticsTracker.Use(manager, _ => null);
        var backend = new TimedTracker();
        var facade = new TrackerTable(backend, tracker);
        facade.Init();
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "[HRLSDK][AppsFlyer] Failed to load AppsFlyerConfig"));
        Assert.Empty(client.Calls);
        Assert.Equal(2, facade.Trackers.Count);
        facade.LogEvent("Game_Start");
        Assert.Single(backend.Logged);
    }

    [Fact]
    public void The_sdk_wires_attribution_into_its_tracker_and_the_init_call()
    {
        Resources.AddProvider(new ConfigProvider(new AppsFlyerConfig { DefaultDevKey = "k" }));
        // This is the SDK's own manager, not the one from the constructor, because the wiring made
        // by the SDK is what is tested.
        var sdkManager = Assert.IsType<AppsFlyerManager>(SDK.AppsFlyer);
        var recording = new RecordingAttributionClient();
        sdkManager.Client = recording;
        // The lower-case entry game_won lets Game_Won through, and the event keeps its own
        // spelling; Game_Lost is not listed and is dropped.
        SDK.RemoteConfig = new RemoteConfig(() => "{\"appsflyer_event_allowlist\":[\"game_won\"]}");
        var facade = new TrackerTable(new AppsFlyerAnalyticsTracker());
        facade.Init();
        facade.LogEvent("Game_Won");
        facade.LogEvent("Game_Lost");
        Assert.Equal(["Game_Won"], recording.Events.Select(e => e.Name));

        recording.Listener!.onConversionDataSuccess("{\"media_source\":\"ads\",\"campaign\":\"c1\"}");
        Assert.Equal(("ads", "c1"), Harborlin.GameServer.GameServerContext.FromSdk().Attribution!());
    }

    [Fact]
    public void The_desktop_client_delivers_supplied_conversion_data_after_the_start()
    {
        Resources.AddProvider(new ConfigProvider(new AppsFlyerConfig { DefaultDevKey = "k" }));
        var desktop = new DesktopAttributionClient("{\"media_source\":\"cli\",\"campaign\":\"x\"}");
        var local = new AppsFlyerManager { Client = desktop, RepeatInitCall = () => reinits++ };
        sdk.Host!.Start(() =>
        {
            local.Init();
            return Task.CompletedTask;
        });
        // Still empty right after Init: the supplied data comes with the frames that follow, not
        // within the init call.
        Assert.Equal(string.Empty, local.MediaSource);
        sdk.Host.Frames(2);
        Assert.Equal(("cli", "x", 1), (local.MediaSource, local.Campaign, reinits));

        Assert.Equal("{\"a\":1}", DesktopAttributionClient.FromArguments(["game", "--attribution-conversion-data", "{\"a\":1}"]));
        // Only a JSON object of limited length is taken: an array, a value with 20000 characters
        // in it, and an option with nothing after it all give null.
        Assert.Null(DesktopAttributionClient.FromArguments(["--attribution-conversion-data", "[1]"]));
        Assert.Null(DesktopAttributionClient.FromArguments(["--attribution-conversion-data", "{\"a\":\"" + new string('x', 20000) + "\"}"]));
        Assert.Null(DesktopAttributionClient.FromArguments(["--attribution-conversion-data"]));
        Assert.Null(new DesktopAttributionClient().ConversionData);
    }
}
