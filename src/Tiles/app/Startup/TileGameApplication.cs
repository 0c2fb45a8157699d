using Harborlin;
using Harborlin.GameServer;
using Platform;
using Platform.Assets;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The first piece of the game that runs, a component of the project tree. Created, it starts the process-wide
/// services (frame rate, debug-log switch, SDK, configuration facade, experiments); before its first frame it shows
/// the splash, starts loading the map scene, waits for the splash minimum and for the start-up sequence bounded by the
/// splash maximum, sets up the language, registers the start-up pop-ups and completes <see cref="AppStartedTask"/>.
/// A failing step is logged and the start goes on with the services' offline defaults: the task always completes.
/// </summary>
public sealed class TileGameApplication : Component
{
    public const string EnableLogsPrefsKey = "HRL_SDK_EnableDebugLogs";

    /// <summary>The built-in configuration the SDK starts with.</summary>
    public const string GameServerConfigResource = "GameServerConfig";

    private static PlayerPrefsValueBool? enableDebugLogs;

    private readonly TaskCompletionSource<bool> appStartedTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Func<TileGameChapterLevelManagerHelper>? chapterLevelManagerHelper;
    private TileGameFrontNavigation? frontNavigation;
    private Func<TilesOneSignalAnalyticsDelegate>? pushAnalytics;
    private IStartupLanguage? languageSelector;
    private IStartupPopups? startupPopups;
    private AppEvents? appEvents;
    private ISceneLoader? sceneLoader;
    private SplashScreen? splashScreen;
    private bool splashClosed;
    private bool firstFrameFlowStarted;
    private Func<LiveOpsManager>? liveOpsManager;

    static TileGameApplication() => StaticState.Register(() => enableDebugLogs = null);

    /// <summary>Raised once, right after <see cref="AppStartedTask"/> completes.</summary>
    public event Action? ApplicationStarted;

    /// <summary>How many start-up steps have finished: 0 none, 1 the init call, 2 also the level download.</summary>
    public int StartupSequenceState { get; set; }

    /// <summary>Completes once per process, after the splash waits, the language and the pop-up registration.</summary>
    public Task<bool> AppStartedTask => appStartedTcs.Task;

    /// <summary>The splash while it shows.</summary>
    public SplashScreen? Splash => splashScreen;

    public static bool EnableDebugLogs
    {
        get
        {
            enableDebugLogs ??= new PlayerPrefsValueBool(EnableLogsPrefsKey, SDK.Settings.DebugLogsEnabled || IsStagingBuild(), forceSave: false);
            return enableDebugLogs.Value;
        }
        set
        {
            enableDebugLogs ??= new PlayerPrefsValueBool(EnableLogsPrefsKey, SDK.Settings.DebugLogsEnabled, forceSave: false);
            enableDebugLogs.Value = value;
            UpdateDebugLogsSettings();
        }
    }

    public static void UpdateDebugLogsSettings() => SDK.Settings.DebugLogsEnabled = EnableDebugLogs;

    public static void ToggleDebugLogs() => EnableDebugLogs = !EnableDebugLogs;

    /// <summary>The built-in game-server configuration; a missing resource gives an empty one (no server).</summary>
    /// <summary>The game server's install id (so both services name the install alike).</summary>
    private static string LiveOpsInstallId() => (SDK.GameServer as Harborlin.GameServer.GameServer)?.InstallId ?? Guid.NewGuid().ToString();

    public static GameServerConfig LoadGameServerConfig() => Resources.Load<GameServerConfig>(GameServerConfigResource) ?? new GameServerConfig();

    [Inject]
    public void Inject(
        Func<TileGameChapterLevelManagerHelper> chapterLevelManagerHelper,
        TileGameFrontNavigation frontNavigation,
        IStartupLanguage languageSelector,
        IStartupPopups startupPopups,
        AppEvents appEvents,
        ISceneLoader sceneLoader,
        Func<LiveOpsManager> liveOpsManager)
    {
        this.liveOpsManager = liveOpsManager;
        this.chapterLevelManagerHelper = chapterLevelManagerHelper;
        this.frontNavigation = frontNavigation;
        this.languageSelector = languageSelector;
        this.startupPopups = startupPopups;
        this.appEvents = appEvents;
        this.sceneLoader = sceneLoader;
    }

    /// <summary>The game's push analytics, handed to the push service before the SDK starts.</summary>
    [Inject]
    public void InjectPushAnalytics(Func<TilesOneSignalAnalyticsDelegate> pushAnalytics) => this.pushAnalytics = pushAnalytics;

    /// <summary>
    /// Each service is a step of the project's start: in the game (the start spread over frames) a frame of its own
    /// behind the splash, in order and before the project's initialise hooks; elsewhere they run here, at once.
    /// </summary>
    protected override void Awake()
    {
        StartStep("the push analytics", () => { if (pushAnalytics is not null) SDK.PushNotifications.AnalyticsDelegate = pushAnalytics(); });
        StartStep("the frame rate", () => { if (Platform.Runtime.Engine.Current is { } engine) engine.TargetFrameRate = 60; });
        StartStep("the debug-log switch", UpdateDebugLogsSettings);
        StartStep("the SDK", () => SDK.Init(LoadGameServerConfig()));
        StartStep("the live operations", () => liveOpsManager?.Invoke().Init(this, LiveOpsInstallId()));
        StartStep("the game configuration", TileGameConfig.Init);
        StartStep("the experiments", () => ClientExperimentVariantSelector.Instance.Init(true));
    }

    private static void StartStep(string what, Action step)
    {
        if (Platform.Runtime.Engine.Current is { } engine) engine.AddStartStep(what, () => Step(what, step));
        else Step(what, step);
    }

    protected override void Start()
    {
        if (firstFrameFlowStarted) return;
        firstFrameFlowStarted = true;
        FirstFrameFlow().Forget("the application start");
    }

    protected override void OnDestroy()
    {
        if (appEvents is not null) appEvents.FirstScreenRendered -= OnFirstScreenRendered;
        appStartedTcs.TrySetResult(false);
    }

    private async Task FirstFrameFlow()
    {
        try
        {
            if (appEvents is not null) appEvents.FirstScreenRendered += OnFirstScreenRendered;
            Step("the asset bundles", () => SDK.AssetBundles.AutoDownload = false);
            Step("the splash", () => splashScreen = frontNavigation?.Push<SplashScreen>(animated: true));
            if (sceneLoader is not null)
            {
                var context = new SceneActivationContext { transitionDirection = SceneTransitionDirection.StartupToMeta };
                sceneLoader.LoadScene(TileGameScenes.MetaScene, false, context).Forget("loading the map scene");
            }

            // The minimum, and the start-up sequence bounded by the maximum; polled on the main thread each frame.
            var splash = TileGameConfig.SplashScreenConfig;
            var minimum = Wait.Seconds(splash.DurationMin);
            var maximum = Wait.Seconds(splash.DurationMax);
            var sequence = StartupSequence();
            await Wait.Until(() => minimum.IsCompleted && (maximum.IsCompleted || sequence.IsCompleted));
            Step("the language", () => languageSelector?.Init());
            Step("the start-up pop-ups", () => startupPopups?.InitPopups(frontNavigation!));
        }
        catch (OperationCanceledException)
        {
            // The engine stopped during the splash.
            appStartedTcs.TrySetResult(false);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The application start failed; going on with what has started");
        }
        finally
        {
            if (appStartedTcs.TrySetResult(true))
            {
                try { ApplicationStarted?.Invoke(); }
                catch (Exception e) { Log.Exception(e, "A handler of the application start failed"); }
            }
        }
    }

    /// <summary>The game server's first init call, then the level download up to the needed level.</summary>
    private async Task StartupSequence()
    {
        try
        {
            if (SDK.GameServer is GameServer server) await server.InitCallTask;
            StartupSequenceState++;
            if (chapterLevelManagerHelper is not null) await chapterLevelManagerHelper().Update();
            StartupSequenceState++;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The start-up sequence failed");
        }
    }

    private void OnFirstScreenRendered()
    {
        if (appEvents is not null) appEvents.FirstScreenRendered -= OnFirstScreenRendered;
        if (splashClosed) return;
        splashClosed = true;
        if (splashScreen is { Exists: true } splash) splash.Close();
        splashScreen = null;
    }

    private static bool IsStagingBuild() => LoadGameServerConfig().Environment == ServerEnvironment.Staging;

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, $"Starting {what} failed; going on without it"); }
    }
}
