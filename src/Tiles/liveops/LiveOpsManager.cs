/*
 * Forwards game events to the live-operations client as attributes (state such as level, chapter,
 * language and play counts) and triggers (moments such as a game start). The constructor
 * subscribes to the game's sources, but their handlers do nothing until Init has set the
 * initialized flag; what they skip is not queued. Init then starts the client and attaches the
 * handlers for the end of start-up, the game server's init call and the experiment variant. Play
 * counts come from GameStatsProvider, which raises them in a fixed order for each started game.
 */
using Harborlin;
using Harborlin.GameServer;
using Harborlin.LiveOps;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The game's bridge to the live-operations client: starts it with the game server's install id, gives it the
/// account id and the game's attributes, and sends "app_install" (once per installation), "app_open" (once per
/// process), "saga_view" and "game_start".
/// </summary>
public sealed class LiveOpsManager
{
    public const string LiveOpsInstalledPrefsKey = "liveops_installed";
    public const string LiveOpsEnableLogsPrefsKey = "LiveOps_Enable_Logs";

    private readonly LiveOps liveOps;
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly IGameModel gameModel;
    private readonly Records records;
    private readonly IClientExperimentVariantSelector variantSelector;
    private readonly IInitCallHandlers initCallHandlers;
    private readonly GameStatsProvider stats;
    private readonly PlayerPrefsValueBool liveOpsInstalled = new(LiveOpsInstalledPrefsKey, false, forceSave: false);
    private PlayerPrefsValueBool? liveOpsEnabled;
    private TileGameApplication? application;
    private bool initialized;

    public LiveOpsManager(LiveOps liveOps, ITileGameChapterLevelManager chapterLevelManager, IGameModel gameModel, Records records,
        GameStatsProvider stats, IClientExperimentVariantSelector variantSelector, IInitCallHandlers initCallHandlers, LanguageSelector? languageSelector = null)
    {
        this.liveOps = liveOps;
        this.chapterLevelManager = chapterLevelManager;
        this.gameModel = gameModel;
        this.records = records;
        this.stats = stats;
        this.variantSelector = variantSelector;
        this.initCallHandlers = initCallHandlers;
        records.MaxLevelNumberWonChanged += OnMaxLevelNumberWonChanged;
        // Without a selector the language attribute is not sent from here.
        if (languageSelector is not null) languageSelector.LanguageChanged += OnLanguageChanged;
        stats.NumberOfPlaysChanged += OnNumberOfPlaysChanged;
        stats.DailyChallengePlaysChanged += OnDailyChallengePlaysChanged;
        stats.SessionGamesPlayedChanged += OnSessionGamesPlayedChanged;
        stats.NumberSagaMapOpenedPerSessionChanged += OnMapViewsChanged;
        chapterLevelManager.ChaptersConfigLoaded += OnChaptersConfigLoaded;
    }

    public bool Initialized => initialized;

    /// <summary>The client's debug logs (a preference, created from the client's flag on first use).</summary>
    public bool LiveOpsLogsEnabled
    {
        get => (liveOpsEnabled ??= NewLogsPreference()).Value;
        set
        {
            (liveOpsEnabled ??= NewLogsPreference()).Value = value;
            liveOps.DebugLogsEnabled = value;
        }
    }

    private PlayerPrefsValueBool NewLogsPreference()
    {
        var preference = new PlayerPrefsValueBool(LiveOpsEnableLogsPrefsKey, liveOps.DebugLogsEnabled, forceSave: false);
        // With no stored key, the client's current flag is assigned as the preference; once a key
        // exists, the stored value wins over the client's flag.
        if (!PlayerPrefs.HasKey(LiveOpsEnableLogsPrefsKey)) preference.Value = liveOps.DebugLogsEnabled;
        return preference;
    }

    /// <summary>Starts the client once; <paramref name="app"/>'s start-up end sends the install and open triggers.</summary>
    public void Init(TileGameApplication? app, string installId)
    {
        if (initialized) return;
        // Set before the work below, so a second call returns at once and handlers that fire
        // during Init already pass their check.
        initialized = true;
        application = app;
        if (app is not null) app.ApplicationStarted += OnApplicationStarted;
        liveOps.Init(installId);
        // Runs the stored preference back into the client; on first use the getter creates it from
        // the client's own flag, so this changes nothing then.
        liveOps.DebugLogsEnabled = LiveOpsLogsEnabled;
        initCallHandlers.RegisterInitCallHandler(OnInitCallCompleted);
        variantSelector.VariantSelectorLoaded += OnVariantSelectorLoaded;
        // Not awaited: Init returns while the variant attribute waits for the init call to be
        // processed.
        SetClientVariantAfterInit().Forget("the live-operations client variant");
    }

    private async Task SetClientVariantAfterInit()
    {
        await variantSelector.InitCallProcessed;
        // Sets the attribute even when the variant is null, whereas OnVariantSelectorLoaded skips
        // null and so leaves the last value in place.
        liveOps.SetAttribute(LiveOpsAttributes.ClientVariant, variantSelector.CurrentVariant);
    }

    private void OnVariantSelectorLoaded()
    {
        if (variantSelector.CurrentVariant is { } variant) liveOps.SetAttribute(LiveOpsAttributes.ClientVariant, variant);
    }

    /// <summary>The end of the start-up: "app_install" on the first start (with the install date), then "app_open".</summary>
    public void OnApplicationStarted()
    {
        // Detaching here keeps a repeated event from sending the triggers again.
        if (application is not null) application.ApplicationStarted -= OnApplicationStarted;
        if (!liveOpsInstalled.Value)
        {
            var installDate = SDK.Stats.InstallDate;
            // An unset install date falls back to the current time.
            var seconds = installDate == default ? Clock.UtcNow : installDate;
            // SpecifyKind only labels the value as UTC. Without it, DateTimeOffset would read a
            // date of unspecified kind as local time, shifting the result by 7200 seconds on a
            // device two hours from UTC.
            liveOps.Trigger(new AppInstallTrigger((int)new DateTimeOffset(DateTime.SpecifyKind(seconds, DateTimeKind.Utc)).ToUnixTimeSeconds()));
            // Set after the trigger, so if sending throws, the next start tries again.
            liveOpsInstalled.Value = true;
        }
        liveOps.Trigger(new AppOpenTrigger());
    }

    public void OnInitCallCompleted(InitCallResponse response)
    {
        if (!initialized) return;
        // Runs before the settings check, so the user id is updated even by a response without
        // settings; a missing account or id is passed as an empty string, not null.
        liveOps.SetUserId(response.Account?.PublicId ?? string.Empty);
        if (response.Configs is null || response.Settings is null || !response.Settings.TryGetValue(LiveOpsAttributesConfig.SettingName, out var setting) || setting is null) return;
        // The setting may be JSON text, a parsed token or another object; all become JSON text for
        // one parser. For example, a token {"ab_variant_ids":[3,7]} ends as the attribute value
        // [3, 7].
        var text = setting is string s ? s : setting is JToken token ? token.ToString(Formatting.None) : JsonConvert.SerializeObject(setting);
        LiveOpsAttributesConfig? config;
        try
        {
            config = JsonConvert.DeserializeObject<LiveOpsAttributesConfig>(text);
        }
        catch (JsonException e)
        {
            Log.InvalidData("The setting \"" + LiveOpsAttributesConfig.SettingName + "\" cannot be read: " + e.Message);
            return;
        }
        // A readable setting without ids sends an empty array, replacing earlier ids, while a
        // missing or unreadable setting returns above and leaves them.
        liveOps.SetAttribute(LiveOpsAttributes.GsExperimentVariant, config?.AbVariantsIds ?? []);
    }

    private void OnMaxLevelNumberWonChanged(int level)
    {
        if (!initialized) return;
        liveOps.SetAttribute(LiveOpsAttributes.Level, level);
        SetChapter(level);
    }

    private void OnChaptersConfigLoaded()
    {
        // The chapter depends on both the level and the chapters config, so it is worked out again
        // when the config arrives after the level.
        if (initialized) SetChapter(records.MaxLevelNumberWon);
    }

    private void SetChapter(int level)
    {
        // No loaded config gives -1, and a negative index sends nothing. Valid indexes are
        // zero-based but the attribute counts from one: index 0 is sent as chapter 1.
        var index = chapterLevelManager.ChaptersConfig?.GetChapterIndexForLevel(level) ?? -1;
        if (index >= 0) liveOps.SetAttribute(LiveOpsAttributes.Chapter, index + 1);
    }

    private void OnLanguageChanged(string code)
    {
        if (initialized) liveOps.SetAttribute(LiveOpsAttributes.Language, code);
    }

    private void OnNumberOfPlaysChanged(string levelType, int count)
    {
        // GameStatsProvider raises this event for daily challenge games too; only games on the
        // saga map update the per-type attributes.
        if (!initialized || gameModel.TypeHelper?.GameType != GameType.SagaMap) return;
        var key = levelType switch
        {
            LevelType.Classic => LiveOpsAttributes.LifetimeGamesClassic,
            LevelType.Goals => LiveOpsAttributes.LifetimeGamesGoals,
            LevelType.Match4 => LiveOpsAttributes.LifetimeGameMatch4,
            LevelType.TeleportingTiles => LiveOpsAttributes.LifetimeGameTeleporting,
            _ => null,
        };
        // A level type with no attribute in the switch is skipped without a log.
        if (key is not null) liveOps.SetAttribute(key, count);
    }

    private void OnDailyChallengePlaysChanged(int count)
    {
        if (initialized) liveOps.SetAttribute(LiveOpsAttributes.LifetimeGameDailyChallenge, count);
    }

    private void OnSessionGamesPlayedChanged(int count)
    {
        // Sends the count after the increase, so the first game of the process carries 1.
        if (initialized) liveOps.Trigger(LiveOpsTriggers.GameStart, new Dictionary<string, object?> { [LiveOpsTriggers.SessionGamesCounter] = count });
    }

    private void OnMapViewsChanged(int count)
    {
        if (initialized) liveOps.Trigger(LiveOpsTriggers.GameView, new Dictionary<string, object?> { [LiveOpsTriggers.MapViewsCounter] = count });
    }
}
