using System.Globalization;
using Harborlin.AssetBundles;
using Harborlin.GameServer;
using Platform;

namespace Harborlin.ProgressionEvents;

/// <summary>
/// Timed events from the events file the init call names under "progression_events". The file is downloaded only
/// when its address changed; each event keeps one saved state that is never removed and whose level list never
/// shrinks; the current event is the highest-priority one in its window; start and end are reported once each.
/// <para>
/// Addresses are taken only as http/https or as a "resources://" plain name. Without a server address (or with only
/// a built-in one processed so far) <see cref="Init"/> processes <see cref="BuiltInEventsUrl"/>, so the game has its
/// events offline; a server address replaces it by the change rule.
/// </para>
/// </summary>
public class ProgressionEventManager<TProgressionEventConfig, TProgressionEventLevelConfig, TProgressionEvent>
    where TProgressionEvent : ProgressionEvent<TProgressionEventConfig, TProgressionEventLevelConfig>, new()
{
    public const string InitCallConfigName = "progression_events";
    public const string ErrorPrefix = "[HRLSDK][PE] Error while fetching: ";

    private readonly IAssetBundleManager? assetBundleManager;
    private readonly Dictionary<int, ProgressionEventState> eventStates = new();
    private readonly Dictionary<int, TProgressionEvent> events = new();
    private readonly Dictionary<int, ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig>> unwritten = new();
    private ManagerState state = new();

    public ProgressionEventManager() { }

    public ProgressionEventManager(IAssetBundleManager assetBundleManager) => this.assetBundleManager = assetBundleManager;

    public TProgressionEvent? CurrentEvent { get; private set; }

    public IReadOnlyDictionary<int, TProgressionEvent> Events => events;

    public ManagerState State => state;

    public event Action? EventsUpdated;

    /// <summary>The built-in events file processed offline; none when empty.</summary>
    public string? BuiltInEventsUrl { get; set; }

    /// <summary>
    /// When set, a first processing of the built-in file at <see cref="Init"/> keeps its models and states in memory
    /// and writes their files from the end of the next frame on, a few a frame, so a first start does not wait for
    /// them; the manager's own state, which names the file as processed, is written last. A saved event state, a
    /// newer events file or <see cref="WriteHeldFiles"/> writes what is still held at once first.
    /// </summary>
    public bool WriteBuiltInFilesLater { get; set; }

    /// <summary>Event files of the built-in processing not yet written (see <see cref="WriteBuiltInFilesLater"/>).</summary>
    public int HeldFileCount => unwritten.Count;

    /// <summary>The game-server client whose init calls are handled; the SDK's by default.</summary>
    public Func<GameServer.GameServer?> GameServer { get; set; } = () => SDK.GameServer as GameServer.GameServer;

    /// <summary>The device reports no network reachability.</summary>
    public bool InternetOffline => Analytics.NetworkReachability.Current == Analytics.Reachability.NotReachable;

    public string StateKeyForId(int id) => ProgressionEventKeys.StateKeyForId(id);

    public string DataKeyForId(int id) => ProgressionEventKeys.DataKeyForId(id);

    private static SimpleStorage Storage => SimpleStorage.Instance;

    private IAssetBundleManager Bundles => assetBundleManager ?? SDK.AssetBundles;

    public virtual void Init()
    {
        LoadState();
        if (!string.IsNullOrEmpty(BuiltInEventsUrl) && IsBuiltInOrEmpty(state.ConfigUrl) && state.ConfigUrl != BuiltInEventsUrl)
        {
            var builtIn = FetchData(BuiltInEventsUrl, WriteBuiltInFilesLater);
            if (!builtIn.IsCompleted) builtIn.Forget("[HRLSDK][PE] built-in events");
        }
        UpdateCurrentEvent();
        if (GameServer() is { } server) server.RegisterInitCallHandler(response => HandleInitCall(response).Forget("[HRLSDK][PE] init call"));
        else Log.Warning("[HRLSDK][PE] No game-server client: only the built-in events are known");
    }

    private static bool IsBuiltInOrEmpty(string? url) =>
        string.IsNullOrEmpty(url) || url.StartsWith(FileDownloader.ResourcesScheme, StringComparison.Ordinal);

    public virtual async Task HandleInitCall(InitCallResponse response)
    {
        try
        {
            var url = response.ConfigUrl(InitCallConfigName);
            if (string.IsNullOrEmpty(url)) return;
            if (!string.Equals(url, state.ConfigUrl, StringComparison.Ordinal)) await FetchData(url);
            UpdateCurrentEvent();
            CheckEventActiveStateChange(CurrentEvent);
            EventsUpdated?.Invoke();
        }
        catch (Exception e)
        {
            SDK.LogError(ErrorPrefix + e.Message);
        }
    }

    /// <summary>An events address is an http or https address, or a "resources://" name without path tricks.</summary>
    public static bool IsAcceptedAddress(string url)
    {
        if (url.StartsWith(FileDownloader.ResourcesScheme, StringComparison.Ordinal))
        {
            var name = url[FileDownloader.ResourcesScheme.Length..];
            return name.Length > 0 && !name.Contains('\\') && !name.StartsWith('/') && !name.Contains(':')
                && !name.Split('/').Any(part => part is "" or "." or "..");
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    private async Task FetchData(string url, bool writeLater = false)
    {
        // A newer file merges into written states only.
        WriteHeldFiles();
        if (!IsAcceptedAddress(url))
        {
            SDK.LogError(ErrorPrefix + "\"" + url + "\" is neither an http(s) address nor a built-in name");
            return;
        }
        var path = await FileDownloader.Instance.DownloadFile(url);
        var response = path is null ? null
            : JSON.DeserializeFromFile<ProgressionEventResponse<TProgressionEventConfig, TProgressionEventLevelConfig>>(path, null);
        if (response is null)
        {
            SDK.LogError(ErrorPrefix + "Failed to deserialize config");
            return;
        }
        foreach (var model in response.Events ?? [])
            if (model is not null) ProcessFetchedEvent(model, writeLater);
        SyncEvents();
        foreach (var (id, model) in unwritten) events[id].HoldData(model);
        state.ConfigUrl = url;
        state.EventIds = eventStates.Keys.ToList();
        if (unwritten.Count == 0) SaveManagerState();
        else WriteHeldFilesOverFrames().Forget("[HRLSDK][PE] writing the built-in events");
    }

    /// <summary>Writes at once every event file still held in memory, then the manager's state.</summary>
    public void WriteHeldFiles()
    {
        if (unwritten.Count > 0) SaveManagerState();
    }

    private void WriteHeld(int id)
    {
        if (!unwritten.Remove(id, out var model)) return;
        Storage.Save(DataKeyForId(id), model);
        if (eventStates.TryGetValue(id, out var eventState)) Storage.Save(StateKeyForId(id), eventState);
    }

    // A few events a frame from the end of the next frame on; a quit writes the rest at once. A game killed before the
    // end has no manager state naming the file, so the next start processes it again.
    private async Task WriteHeldFilesOverFrames()
    {
        const int perFrame = 4;
        var engine = Platform.Runtime.Engine.Current;
        if (engine is not null) engine.Quitting += WriteHeldFiles;
        try
        {
            await Wait.EndOfFrame();
            while (unwritten.Count > 0)
            {
                await Wait.NextFrame();
                foreach (var id in unwritten.Keys.Take(perFrame).ToList()) WriteHeld(id);
                if (unwritten.Count == 0) SaveManagerState();
            }
        }
        finally
        {
            if (engine is not null) engine.Quitting -= WriteHeldFiles;
        }
    }

    /// <summary>Processes one model as if downloaded; no game path calls it.</summary>
    public void DebugAddEvent(ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig> model)
    {
        ProcessFetchedEvent(model);
        SyncEvents();
        state.EventIds = eventStates.Keys.ToList();
        SaveManagerState();
    }

    private void ProcessFetchedEvent(ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig> model, bool writeLater = false)
    {
        if (writeLater) unwritten[model.Id] = model;
        else Storage.Save(DataKeyForId(model.Id), model);
        var eventState = eventStates.TryGetValue(model.Id, out var existing) ? existing : new ProgressionEventState();
        UpdateState(eventState, model);
        eventStates[model.Id] = eventState;
        if (!writeLater) Storage.Save(StateKeyForId(model.Id), eventState);
        if (events.TryGetValue(model.Id, out var progressionEvent)) progressionEvent.ReloadData();
    }

    /// <summary>Copies the model's fields; the player's flags survive and the level list only grows.</summary>
    public static void UpdateState(ProgressionEventState target, ProgressionEventModel<TProgressionEventConfig, TProgressionEventLevelConfig> model)
    {
        target.Id = model.Id;
        target.Priority = model.Priority;
        target.CountdownStartTime = model.CountdownStartTime;
        target.StartTime = model.StartTime;
        target.EndTime = model.EndTime;
        target.MinimumSupportedVersion = model.MinimumSupportedVersion;
        target.TitleTranslationKey = model.TitleTranslationKey;
        target.AwardsDateTranslationKey = model.AwardsDateTranslationKey;
        target.SubtitleTranslationKey = model.SubtitleTranslationKey;
        target.AssetBundleMain = model.AssetBundleMain;
        target.AssetBundleRewards = model.AssetBundleRewards;
        target.LevelBankId = model.LevelBankId;
        target.Levels ??= new List<LevelState>();
        var count = model.Levels?.Count ?? 0;
        while (target.Levels.Count < count) target.Levels.Add(new LevelState());
        target.Rewards ??= new List<string>();
    }

    private void LoadState()
    {
        eventStates.Clear();
        events.Clear();
        state = Storage.Load<ManagerState>(ProgressionEventKeys.ManagerStateKey, null) ?? new ManagerState();
        foreach (var id in state.EventIds ?? [])
            if (Storage.Load<ProgressionEventState>(StateKeyForId(id), null) is { } loaded) eventStates[id] = loaded;
        SyncEvents();
        state.EventIds = eventStates.Keys.ToList();
        SaveManagerState();
    }

    private void SyncEvents()
    {
        foreach (var (id, eventState) in eventStates)
        {
            if (events.ContainsKey(id)) continue;
            var progressionEvent = new TProgressionEvent { AssetBundleManager = Bundles };
            progressionEvent.Init(eventState, SaveEventState);
            events[id] = progressionEvent;
        }
    }

    private void SaveEventState(int id)
    {
        // Progress is never written ahead of the files it belongs to.
        WriteHeldFiles();
        if (eventStates.TryGetValue(id, out var eventState)) Storage.Save(StateKeyForId(id), eventState);
    }

    // The manager's state names the events and the processed file: it never reaches the disk ahead of their files.
    private void SaveManagerState()
    {
        foreach (var id in unwritten.Keys.ToList()) WriteHeld(id);
        Storage.Save(ProgressionEventKeys.ManagerStateKey, state);
    }

    /// <summary>
    /// The last event, by priority ascending and map order among equals, whose stored model's window (countdown start
    /// to end, both inclusive) holds now. No event qualifying keeps the previous choice. Events without a readable
    /// model are skipped.
    /// </summary>
    public void UpdateCurrentEvent()
    {
        var now = Clock.Provider.GetUtcNow();
        var ordered = events.Values.Select(e => (Event: e, Model: e.Data)).Where(p => p.Model is not null)
            .OrderBy(p => p.Model!.Priority); // stable: map order among equals
        foreach (var (candidate, model) in ordered)
            if (model!.CountdownStartTime <= now && model.EndTime >= now) CurrentEvent = candidate;
    }

    private void CheckEventActiveStateChange(TProgressionEvent? progressionEvent)
    {
        var active = state.ActiveEventIds ?? new List<int>();
        state.ActiveEventIds = active;
        if (progressionEvent is not null && progressionEvent.IsActive && !active.Contains(progressionEvent.State.Id))
        {
            active.Add(progressionEvent.State.Id);
            SaveManagerState();
            EvenBecameActive(progressionEvent.State.Id);
        }
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var id = active[i];
            if (events.TryGetValue(id, out var known) && !known.IsActive)
            {
                active.RemoveAt(i);
                SaveManagerState();
                EventBecameInactive(id);
            }
        }
        SaveManagerState();
    }

    public virtual void EvenBecameActive(int eventId) => LogEvent("Event_Start", eventId);

    public virtual void EventBecameInactive(int eventId) => LogEvent("Event_End", eventId);

    private static void LogEvent(string name, int eventId)
    {
        if (SDK.Analytics is Analytics.Analytics analytics)
            analytics.LogEvent(name, "event_id", eventId.ToString(CultureInfo.InvariantCulture), "Journey", null, (Dictionary<string, string?>?)null);
    }

    /// <summary>The event's status for the user interface; never throws.</summary>
    public ProgressionEventStatus GetEventStatus(TProgressionEvent? progressionEvent)
    {
        var offline = InternetOffline;
        if (progressionEvent is null || (!progressionEvent.IsInCountDownState && !progressionEvent.IsActive))
            return offline ? ProgressionEventStatus.NoneOffline : ProgressionEventStatus.NoneOnline;
        bool cached;
        try
        {
            cached = progressionEvent.AllBundlesCached();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][PE] Bundle check failed");
            cached = false;
        }
        if (!cached) return offline ? ProgressionEventStatus.NoAssetsOffline : ProgressionEventStatus.NoAssetsOnline;
        if (!progressionEvent.IsVersionCompatible) return ProgressionEventStatus.UpdateVersion;
        if (progressionEvent.IsLocked) return ProgressionEventStatus.Locked;
        return progressionEvent.IsInCountDownState ? ProgressionEventStatus.Countdown : ProgressionEventStatus.Active;
    }
}
