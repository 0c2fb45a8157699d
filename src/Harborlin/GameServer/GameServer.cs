using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin.Network;
using Platform;
using Platform.Storage;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.GameServer;

/// <summary>
/// The SDK's client of the game server. It identifies the installation with an init call (an install call the first
/// time), keeps the server token, and hands each successful answer to the registered handlers. Later calls go
/// through <see cref="Call{TResponse}"/>, which waits for the current init call and adds the token. Failed init calls
/// are retried for ever with growing waits (10, 20 … 120 s); 422 answers stop after three, and 3001 or 3002 at once.
/// </summary>
public class GameServer : IGameServer
{
    public const int InitCallCooldownInSeconds = 120;
    public const string TokenPrefsKey = "HRL_GameServer_Token";
    public const string InstallIdPrefsKey = "HRL_GameServer_InstallId";
    public const string ExternalIdPrefsKey = "HRL_GameServer_ExternalId";
    public const string ForceUpdatePrefsKey = "HRL_GameServer_ForceUpdate";

    private const int RetryStepSeconds = 10;

    private readonly Dictionary<string, string> customAttributes = new(StringComparer.Ordinal);

    // The payload of the client's own events, filled again for each (the facade keeps nothing of it).
    private readonly Analytics.EventParameters eventParameters = new(5);
    private IHttpClient? httpClient;
    private GameServerConfig? config;
    private bool debugMode;
    private TaskCompletionSource<InitCallResponse> initCallTCS = NewInitCallSource();
    private CancellationTokenSource? initCallCooldownCts;
    private CancellationTokenSource? spareCooldown;
    private DateTime initCallCompletedTime;
    private bool shouldReinit;
    private Func<bool>? reinitAsked;
    private string? initPath;
    private string? installInitPath;
    private BaseInitCallRequest? lastInitRequest;
    private Task<BaseInitCallRequest>? lastInitTask;
    private ResponseMessage<InitCallResponse, GameServerErrorResponse>? initResponse;
    private DateTime lastInstallDate;
    private TimeSpan lastUtcOffset;
    private bool started;

    public GameServer(IHttpClient? httpClient = null) => this.httpClient = httpClient;

    public int ApiLevel { get; } = 4;

    public string BuildVariant { get; set; } = "default";

    [Obsolete("Use BuildVariant")]
    public string AndroidStore
    {
        get => BuildVariant;
        set => BuildVariant = value;
    }

    /// <summary>What the client needs of the rest of the SDK; the SDK start fills it.</summary>
    public GameServerContext Context { get; set; } = GameServerContext.FromSdk();

    public event Action<InitCallResponse>? InitCallCompleted;

    public event Action<long>? InitCallFailed;

    public GameServerConfig? Config => config;

    public IHttpClient? HttpClient => httpClient;

    public string Token => PlayerPrefs.GetString(TokenPrefsKey, string.Empty);

    public string InstallId => StoredGuid(InstallIdPrefsKey);

    public string ExternalId => StoredGuid(ExternalIdPrefsKey);

    public bool DebugMode => debugMode;

    public Task<InitCallResponse> InitCallTask => initCallTCS.Task;

    /// <summary>True while the client waits between failed init-call attempts.</summary>
    public bool IsWaitingToRetry => initCallCooldownCts is not null;

    public bool ShowForceUpdatePopup
    {
        get => PlayerPrefs.GetString(ForceUpdatePrefsKey, string.Empty) == AppInfo.Version;
        set => PlayerPrefs.SetString(ForceUpdatePrefsKey, value ? AppInfo.Version : string.Empty);
    }

    public virtual string GetOperatingSystem() => DeviceInfo.OperatingSystem;

    /// <summary>Whether the init loop keeps running (for the whole process).</summary>
    public virtual bool ShouldLoop() => true;

    public void SetCustomAttribute(string key, string value) => customAttributes[key] = value;

    public void Init(GameServerConfig? gameServerConfig)
    {
        config = gameServerConfig;
        if (gameServerConfig is null)
        {
            Log.Error("[HRLSDK][GameServer] Failed to initialize. Config is null");
            return;
        }
        var url = gameServerConfig.ServerUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var serverUri))
        {
            Log.Error("[HRLSDK][GameServer] Failed to initialize. Invalid server url \"" + url + "\"");
            return;
        }
        if (started) return;
        started = true;

        Context.SubscribeLifecycle?.Invoke(this);
        IDFAHelper.ForceRefreshed += _ => shouldReinit = true;
        httpClient ??= new WebRequestHttpClient(serverUri) { RequestTimeout = GameServerSettings.RequestTimeout };
        _ = RunInitLoop();
    }

    /// <summary>The lifecycle's pause callback: a resume may repeat the init call.</summary>
    public void OnApplicationPause(bool paused, float seconds)
    {
        if (!paused) Reinit();
    }

    /// <summary>The lifecycle's focus callback: a focus gain may repeat the init call.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Reinit();
    }

    public void RegisterInitCallHandler(Action<InitCallResponse> handler)
    {
        InitCallCompleted += handler;
        if (InitCallTask.IsCompletedSuccessfully) handler(InitCallTask.Result);
    }

    /// <summary>Asks for a new init call; the loop takes it up within a second.</summary>
    public void ForceReinit() => shouldReinit = true;

    /// <summary>Ends the running retry wait so the next attempt starts at once.</summary>
    public void ForceRetryInit() => initCallCooldownCts?.Cancel();

    public string ComputeSignature(string message) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Config?.SignatureKey ?? string.Empty), Encoding.UTF8.GetBytes(message)));

    /// <summary>
    /// Waits for the current init call, adds the token and posts the request. A 422 answer saying the token is empty
    /// or unknown asks for a new init call, so the session gets a fresh token instead of failing for ever.
    /// </summary>
    public async Task<ResponseMessage<TResponse, GameServerErrorResponse>> Call<TResponse>(string url, GameServerRequest request)
    {
        await InitCallTask;
        request.Token = Token;
        var response = await httpClient!.SendAsync<GameServerRequest, TResponse, GameServerErrorResponse>(ApiPath(url), HttpMethod.Post, request);
        if (response.HttpStatusCode == 422 && response.ErrorData?.ErrorCode is ErrorCodes.TokenIsEmpty or ErrorCodes.InvalidToken)
        {
            SDK.Log("[HRLSDK][GameServer] " + url + " refused the token: renewing it");
            ForceReinit();
        }
        return response;
    }

    /// <summary><see cref="Call{TResponse}"/> with the "GS_Request_Completed" event and a debug line.</summary>
    public async Task<ResponseMessage<TResponse, GameServerErrorResponse>> LoggedCall<TResponse>(string endpoint, GameServerRequest request)
    {
        var response = await (Context.Instance?.Invoke() ?? this).Call<TResponse>(endpoint, request);
        var payload = eventParameters.Clear()
            .Set("time", (Clock.UtcNow - response.RequestStartTime).TotalMilliseconds)
            .Set("http_code", response.HttpStatusCode);
        if (response.ErrorData is not null) payload.Set("error", response.ErrorData.ErrorCode);
        Context.Analytics?.Invoke()?.LogEvent(Analytics.AnalyticEvents.GSRequestCompleted, "endpoint", endpoint, payload);
        if (SDK.Settings.DebugLogsEnabled)
        {
            var code = response.HttpStatusCode.ToString(CultureInfo.InvariantCulture);
            SDK.Log(response.IsSuccessful
                ? "[HRLSDK][GameServer] " + endpoint + " call completed " + code
                : response.ErrorData is { } error
                    ? "[HRLSDK][GameServer] " + endpoint + " call failed " + code + " errorData: " + error.ErrorCode.ToString(CultureInfo.InvariantCulture) + " \"" + error.Message + "\""
                    : "[HRLSDK][GameServer] " + endpoint + " call failed " + code + " errorData: null");
        }
        return response;
    }

    private string ApiPath(string path) => string.Format(CultureInfo.InvariantCulture, "/api/v{0}{1}", ApiLevel, path);

    private void Reinit()
    {
        if (!InitCallTask.IsCompleted) return;
        if ((Clock.UtcNow - initCallCompletedTime).TotalSeconds > InitCallCooldownInSeconds) shouldReinit = true;
    }

    private async Task RunInitLoop()
    {
        try
        {
            await InitCall();
            while (ShouldLoop())
            {
                if (shouldReinit)
                {
                    initCallTCS = NewInitCallSource();
                    await InitCall();
                }
                else
                {
                    // Looked at every second without a new wait each time: the wait ends once a re-init is asked.
                    await Wait.Scheduler.Until(reinitAsked ??= () => shouldReinit || !ShouldLoop(), TimeSpan.FromSeconds(1));
                }
            }
        }
        catch (Exception e) when (SDK.IsQuitCancellation(e))
        {
            SDK.Log("[HRLSDK][GameServer] The init loop ended with the engine");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][GameServer] The init loop stopped");
        }
    }

    /// <summary>One init call run: attempts until a success, a final refusal or three 422 answers.</summary>
    private async Task InitCall()
    {
        var attempt = 0;
        var refused = 0;
        while (true)
        {
            attempt++;
            var firstInit = Token.Length == 0;
            ResponseMessage<InitCallResponse, GameServerErrorResponse>? response = null;
            try
            {
                var request = await PrepareInitCallRequest(firstInit);
                shouldReinit = false;
                var fromStartup = TimeFromStartup();
                // One result object for every attempt: each is read before the next is sent and none is kept.
                response = await httpClient!.SendIntoAsync<BaseInitCallRequest, InitCallResponse, GameServerErrorResponse>(
                    firstInit ? installInitPath ??= ApiPath("/install_init") : initPath ??= ApiPath("/init"), HttpMethod.Post, request,
                    initResponse ??= new ResponseMessage<InitCallResponse, GameServerErrorResponse>());
                LogInitCallEvent(firstInit, response, attempt, fromStartup);
            }
            catch (Exception e)
            {
                // A failing device plugin or a malformed address: handled like a connection error, so a later attempt can still succeed.
                Log.Exception(e, "[HRLSDK][GameServer] Init call attempt failed");
            }

            if (response is not null && response.IsSuccessful)
            {
                if (firstInit) PlayerPrefs.SetString(TokenPrefsKey, response.Data!.Token ?? string.Empty);
                ProcessResponse(response.Data!);
                return;
            }

            if (response is not null && response.HttpStatusCode == 422)
            {
                refused++;
                var code = response.ErrorData?.ErrorCode ?? 0;
                if (refused >= 3)
                {
                    Log.Error("[HRLSDK][GameServer] /api/init failed for more than three times. No more retries");
                    InitCallFailed.SafeInvoke(code);
                    return;
                }
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][GameServer] /api/init failed. Code {0} \"{1}\"", code, response.ErrorData?.Message ?? string.Empty));
                switch (code)
                {
                    case ErrorCodes.TokenIsEmpty or ErrorCodes.InvalidToken:
                        SDK.Log("[HRLSDK][GameServer] - Token invalidated");
                        PlayerPrefs.DeleteKey(TokenPrefsKey);
                        break;
                    case ErrorCodes.UpdateRequired:
                        ShowForceUpdatePopup = true;
                        InitCallFailed.SafeInvoke(code);
                        return;
                    case ErrorCodes.UserBanned:
                        InitCallFailed.SafeInvoke(code);
                        return;
                }
            }

            // The wait's cancellation source is reset for the next wait unless it was cancelled (then it is done with).
            var cooldown = spareCooldown ?? new CancellationTokenSource();
            spareCooldown = null;
            initCallCooldownCts = cooldown;
            try
            {
                await SDK.RetryCooldownWait(RetryStepSeconds * attempt, InitCallCooldownInSeconds, cooldown);
            }
            catch (Exception e) when (SDK.EndsCooldownEarly(e, cooldown))
            {
                // Cancelled (a forced retry) or failed: the next attempt starts now.
            }
            finally
            {
                initCallCooldownCts = null;
                if (cooldown.TryReset()) spareCooldown = cooldown;
                else cooldown.Dispose();
            }
        }
    }

    private void LogInitCallEvent(bool firstInit, ResponseMessage<InitCallResponse, GameServerErrorResponse> response, int attempt, long fromStartup)
    {
        var analytics = Context.Analytics?.Invoke();
        if (analytics is null) return;
        var payload = eventParameters.Clear()
            .Set("time", (Clock.UtcNow - response.RequestStartTime).TotalMilliseconds)
            .Set("http_code", response.HttpStatusCode)
            .Set("count", attempt)
            .Set("time_from_startup", fromStartup);
        if (response.ErrorData is not null) payload.Set("error", response.ErrorData.ErrorCode);
        analytics.LogEvent(firstInit ? Analytics.AnalyticEvents.InstallInitCallCompleted : Analytics.AnalyticEvents.InitCallCompleted, payload);
    }

    private static long TimeFromStartup()
    {
        try { return StartupTime.GetTimeFromStartup(); }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][GameServer] Start-up time unavailable");
            return 0;
        }
    }

    private void ProcessResponse(InitCallResponse response)
    {
        initCallCompletedTime = Clock.UtcNow;
        ShowForceUpdatePopup = false;
        debugMode = response.Debug?.Enabled ?? false;
        try { Context.RemoteSettingsFetched?.Invoke(response.Settings); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK][GameServer] Remote configuration failed to take the new values"); }
        InitCallCompleted.SafeInvoke(response);
        try { Context.CloudSaveInit?.Invoke(response.Progress); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK][GameServer] Cloud save failed to start"); }
        initCallTCS.TrySetResult(response);
    }

    /// <summary>
    /// Builds an init request: identity or token first, then the advertising and app-set ids, then the device facts.
    /// Every attempt reads them all again; when they are all what the last request carried, that request (and so its
    /// body) is sent again instead of a copy.
    /// </summary>
    protected virtual Task<BaseInitCallRequest> PrepareInitCallRequest(bool firstInit)
    {
        var identity = firstInit
            ? new InitIdentity(true, Config?.AppId, ExternalId, InstallId, Context.InstallDate?.Invoke() ?? default, null)
            : new InitIdentity(false, null, null, null, default, Token);
        var idfa = IDFAHelper.GetAsync();
        if (!idfa.IsCompletedSuccessfully) return PrepareAfterIds(identity, idfa);
        var setAppId = SetAppIdPlugin.RequestSetAppId();
        if (!setAppId.IsCompletedSuccessfully) return PrepareAfterSetAppId(identity, idfa.Result, setAppId);
        var request = FillInitCallRequest(identity, idfa.Result, setAppId.Result);
        return lastInitTask is { } task && ReferenceEquals(task.Result, request) ? task : lastInitTask = Task.FromResult(request);
    }

    private async Task<BaseInitCallRequest> PrepareAfterIds(InitIdentity identity, Task<string> idfa)
    {
        var id = await idfa;
        var setAppId = await SetAppIdPlugin.RequestSetAppId();
        return FillInitCallRequest(identity, id, setAppId);
    }

    private async Task<BaseInitCallRequest> PrepareAfterSetAppId(InitIdentity identity, string idfa, Task<string?> setAppId) =>
        FillInitCallRequest(identity, idfa, await setAppId);

    /// <summary>What identifies an init call: the install call's ids and date, or a later call's token.</summary>
    private readonly record struct InitIdentity(bool FirstInit, string? AppId, string? ExternalId, string? InstallId, DateTime InstallDate, string? Token);

    private BaseInitCallRequest FillInitCallRequest(InitIdentity identity, string idfa, string? setAppId)
    {
        var facts = DeviceInfo.Current;
        var (mediaSource, campaign) = Context.Attribution?.Invoke() ?? (null, null);
        var operatingSystem = GetOperatingSystem();
        var languageCode = LanguageCode.Get();
        var utcOffset = Clock.LocalZone.GetUtcOffset(Clock.UtcNow);
        var sessionNumber = Context.SessionNumber?.Invoke() ?? 0;
        var last = lastInitRequest;
        var installedApps = CrossPromoHelper.InstalledAppsUnlessSame(last?.InstalledApps);
        var ram = MemoryPlugin.GetMemoryInfo().TotalMemoryMb;

        if (last is not null && installedApps is null
            && (identity.FirstInit
                ? last is InstallInitCallRequest install
                    && install.AppId == identity.AppId && install.ExternalId == identity.ExternalId && install.InstallId == identity.InstallId
                    && identity.InstallDate == lastInstallDate && identity.InstallDate.Kind == lastInstallDate.Kind
                : last is InitCallRequest init && init.Token == identity.Token)
            && last.OperatingSystem == operatingSystem && last.LanguageCode == languageCode && last.IDFA == idfa
            && last.DeviceId == facts.DeviceUniqueIdentifier && last.DeviceModel == facts.DeviceModel && last.AppVersion == AppInfo.Version
            && last.Screen is { } screen && screen.Width == facts.ScreenWidth && screen.Height == facts.ScreenHeight && screen.Dpi.Equals(facts.Dpi)
            && utcOffset == lastUtcOffset && last.SessionNumber == sessionNumber
            && last.Attribution is { } attribution && attribution.MediaSource == mediaSource && attribution.Campaign == campaign
            && SameEntries(last.CustomAttributes, customAttributes)
            && last.InstallMode == facts.InstallerName && last.SetAppId == setAppId && last.BuildVariant == BuildVariant
            && last.RamCapacity == ram)
            return last;

        BaseInitCallRequest request = identity.FirstInit
            ? new InstallInitCallRequest { AppId = identity.AppId, ExternalId = identity.ExternalId, InstallId = identity.InstallId, InstallDate = FormatInstallDate(identity.InstallDate) }
            : new InitCallRequest { Token = identity.Token };
        request.OperatingSystem = operatingSystem;
        request.LanguageCode = languageCode;
        request.IDFA = idfa;
        request.DeviceId = facts.DeviceUniqueIdentifier;
        request.DeviceModel = facts.DeviceModel;
        request.AppVersion = AppInfo.Version;
        request.Screen = new ScreenInfo { Width = facts.ScreenWidth, Height = facts.ScreenHeight, Dpi = facts.Dpi };
        request.UtcOffset = FormatUtcOffset(utcOffset);
        request.SessionNumber = sessionNumber;
        request.Attribution = new AttributionInfo { MediaSource = mediaSource, Campaign = campaign };
        request.InstalledApps = installedApps ?? new List<string>(last!.InstalledApps);
        request.CustomAttributes = new Dictionary<string, string>(customAttributes, StringComparer.Ordinal);
        request.InstallMode = facts.InstallerName;
        request.SetAppId = setAppId;
        request.BuildVariant = BuildVariant;
        request.RamCapacity = ram;
        lastInstallDate = identity.InstallDate;
        lastUtcOffset = utcOffset;
        return lastInitRequest = request;
    }

    private static string FormatInstallDate(DateTime date) => date.ToString("O", CultureInfo.InvariantCulture);

    private static bool SameEntries(Dictionary<string, string> sent, Dictionary<string, string> now)
    {
        if (sent.Count != now.Count) return false;
        foreach (var (key, value) in now)
            if (!sent.TryGetValue(key, out var other) || other != value) return false;
        return true;
    }

    /// <summary>The constant time-span form: optional minus, then hh:mm:ss.</summary>
    public static string FormatUtcOffset(TimeSpan offset) =>
        new TimeSpan(offset.Days, offset.Hours, offset.Minutes, offset.Seconds).ToString("c", CultureInfo.InvariantCulture);

    private static string StoredGuid(string key)
    {
        var value = PlayerPrefs.GetString(key, string.Empty);
        if (value.Length > 0) return value;
        value = Guid.NewGuid().ToString();
        PlayerPrefs.SetString(key, value);
        return value;
    }

    private static TaskCompletionSource<InitCallResponse> NewInitCallSource() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
