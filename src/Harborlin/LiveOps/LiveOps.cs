using Harborlin.LiveOps.CreativeContainers;
using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>
/// The live-operations client: who the user is, the attributes and triggers the server has not yet acknowledged, the
/// three calls to the server, and the creatives its campaigns answer with. One instance per process; <see cref="Init"/>
/// runs once, and everything runs on the main thread.
/// </summary>
public sealed class LiveOps
{
    private ILiveOpsLogger? logger;
    private ITriggersFacade? triggersFacade;
    private ILiveOpsProcessDelegate? liveOpsProcessDelegate;
    private InitRequestHandler? initializationRequestHandler;
    private TriggerRequestHandler? sendTriggersRequestHandler;
    private LoadShopRequestHandler? loadShopRequestHandler;
    private LiveOpsUser? liveOpsUser;
    private ILiveOpsFileDownloader? fileDownloader;
    private CreativeContainer? creativeContainer;
    private bool liveOpsLogsEnabled;
    private CreativeModelReceivedMediator? creativeModelReceivedMediator;
    private IAppLinkInvoker? appLinkInvoker;
    private CreativeProcessor? creativeProcessor;

    /// <summary>A creative became ready to show.</summary>
    public event Action<object, Creative>? CreativeReceived;

    /// <summary>A pop-up button asked for an app link.</summary>
    public event Action<object, string>? AppLinkInvoked;

    public ILiveOpsProcessDelegate? LiveOpsProcessDelegate
    {
        get => liveOpsProcessDelegate;
        set => liveOpsProcessDelegate = value;
    }

    /// <summary>The creatives ready to show, oldest first.</summary>
    public IReadOnlyList<Creative> Creatives => creativeContainer?.Creatives ?? [];

    /// <summary>The user's catalog; null before a call brought one.</summary>
    public Shop? Shop => liveOpsUser?.Shop;

    public LiveOpsUser? LiveOpsUser => liveOpsUser;

    public CreativeModelReceivedMediator? CreativeModelReceivedMediator => creativeModelReceivedMediator;

    public IAppLinkInvoker? AppLinkInvoker => appLinkInvoker;

    /// <summary>The downloader creatives' bundles come through (the one given to <see cref="Init(string, IHttpClient?, ILiveOpsFileDownloader?, ITriggersFacade?)"/>, else the built-in one).</summary>
    public ILiveOpsFileDownloader? FileDownloader => fileDownloader;

    public CreativeContainer? CreativeContainer => creativeContainer;

    public CreativeProcessor? CreativeProcessor => creativeProcessor;

    /// <summary>True while a campaigns call waits for its answer or creatives of a reply are still being downloaded.</summary>
    public bool CreativesDownloading => sendTriggersRequestHandler is { CallInFlight: true } || creativeProcessor is { CreativeModelsQueue.Count: > 0 };

    /// <summary>The bundle downloader of the built-in file downloader (set before <c>Init</c> to change its cache or time-out).</summary>
    public AssetBundleDownloader? BundleDownloader { get; set; }

    public ITriggersFacade? TriggersFacade => triggersFacade;

    /// <summary>Ordinary log lines on or off (errors always show).</summary>
    public bool DebugLogsEnabled
    {
        get => liveOpsLogsEnabled;
        set
        {
            liveOpsLogsEnabled = value;
            if (logger is not null) logger.Enabled = value;
        }
    }

    public void Init(string installId) => Init(installId, null, null, null);

    public void Init(string installId, IHttpClient? httpClient, ILiveOpsFileDownloader? fileDownloader) => Init(installId, httpClient, fileDownloader, null);

    /// <summary>
    /// Assembles the client: the logger, the configuration, the HTTP client (its own over the configured address when
    /// none is given), the user (which loads the trigger queue), the creative container, the three handlers in their
    /// order, then starts the init call and, when triggers were left from an earlier run, the campaigns call behind it.
    /// </summary>
    public void Init(string installId, IHttpClient? httpClient, ILiveOpsFileDownloader? fileDownloader, ITriggersFacade? triggersFacade)
    {
        if (logger is not null)
        {
            logger.LogError("[HRLLiveOps] Init was called again; the client is already running");
            return;
        }
        var log = new EngineLiveOpsLogger(liveOpsLogsEnabled);
        logger = log;
        var config = LiveOpsConfig.Load();
        if (httpClient is null)
        {
            var url = config.LiveOpsUrl;
            Uri? baseUri = null;
            if (url is not null && (!Uri.TryCreate(url, UriKind.Absolute, out baseUri) || baseUri.Scheme is not ("http" or "https")))
            {
                log.LogError("[HRLLiveOps] The server address of the configuration is not an http or https address; calls fail until it is");
                baseUri = null;
            }
            httpClient = new WebRequestHttpClient(baseUri, log);
        }

        var user = new LiveOpsUser(log);
        liveOpsUser = user;
        var container = new CreativeContainer();
        container.CreativeReceived += (_, creative) =>
        {
            log.Log("[HRLLiveOps] creative received \"" + creative.Model.InternalName + "\"");
            CreativeReceived?.Invoke(this, creative);
        };
        creativeContainer = container;

        var init = new InitRequestHandler(new LiveOpsRequestCreator(user), user, log, config, httpClient);
        var campaigns = new TriggerRequestHandler(new LiveOpsRequestCreator(user), user, log, config, httpClient);
        var catalog = new LoadShopRequestHandler(new LiveOpsRequestCreator(user), user, log, config, httpClient);
        campaigns.AddBlockingRequestToken(init.RequestToken);
        catalog.AddBlockingRequestToken(init.RequestToken);
        catalog.AddBlockingRequestToken(campaigns.RequestToken);
        initializationRequestHandler = init;
        sendTriggersRequestHandler = campaigns;
        loadShopRequestHandler = catalog;

        user.InstallId = installId;
        init.Invoke();
        if (user.TriggerQueue.Count > 0) campaigns.Invoke();

        this.triggersFacade = triggersFacade ?? new TriggersFacade(campaigns, user, log);

        var links = new AppLinkInvoker();
        links.AppLinkInvoked += link =>
        {
            log.Log("[HRLLiveOps][AppLink] app_link invoked \"" + link + "\"");
            AppLinkInvoked?.Invoke(this, link);
        };
        appLinkInvoker = links;

        var downloader = fileDownloader ?? new LiveOpsCompositeDownloader(new RuntimeCacheDownloader(BundleDownloader ??= new AssetBundleDownloader(log), log, container));
        this.fileDownloader = downloader;
        var fabric = new LiveOpsLayoutInteractivityFabric(this.triggersFacade, log, links);
        creativeProcessor = new CreativeProcessor(downloader, liveOpsProcessDelegate, log, fabric, container);
        creativeModelReceivedMediator = new CreativeModelReceivedMediator(campaigns, creativeProcessor);
        campaigns.SetCreativeModelReceivedMediator(creativeModelReceivedMediator);
    }

    public void SetUserId(string userId)
    {
        var user = RequireUser();
        logger!.Log("[HRLLiveOps] UserId \"" + userId + "\"");
        user.UserId = userId;
    }

    public void SetAttribute<T>(string key, T value)
    {
        var user = RequireUser();
        logger!.Log("[HRLLiveOps] Attribute \"" + key + "\" -> " + JsonConvert.SerializeObject(value));
        user.SetAttribute(key, value);
    }

    public TriggerRequest Trigger(string name, Dictionary<string, object?>? arguments) => RequireTriggers().SendTrigger(name, arguments);

    public TriggerRequest Trigger(ILiveOpsTrigger trigger) => RequireTriggers().SendTrigger(trigger);

    /// <summary>Runs the catalog call (behind the init and campaigns runs) and answers the user's catalog.</summary>
    public async Task<ShopResult> LoadShopAsync()
    {
        var user = RequireUser();
        await loadShopRequestHandler!.InvokeAsync();
        return new ShopResult(user.Shop, user.LastShopRequestWasSuccessful);
    }

    private LiveOpsUser RequireUser() => liveOpsUser ?? throw new InvalidOperationException("LiveOps.Init has not run");

    private ITriggersFacade RequireTriggers() => triggersFacade ?? throw new InvalidOperationException("LiveOps.Init has not run");
}
