using Platform;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.LiveOps;

/// <summary>A busy/free token: free when its task has completed. All tokens start free.</summary>
public sealed class RequestToken
{
    private TaskCompletionSource<bool> source = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RequestToken(bool completed)
    {
        SetBusy();
        if (completed) SetFree();
    }

    public bool Free => source.Task.IsCompleted;

    public Task<bool> Task => source.Task;

    public void SetBusy() => source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

    public void SetFree() => source.TrySetResult(true);
}

public enum RequestOrder
{
    /// <summary>A new run is dropped while one runs; the running one picks up what was queued meanwhile.</summary>
    Interruption = 0,

    /// <summary>A new run waits behind the running one.</summary>
    Waiting = 1,
}

/// <summary>Builds a request record from the user's state at that moment.</summary>
public sealed class LiveOpsRequestCreator(LiveOpsUser user)
{
    public const string AndroidPlatform = "android";

    public LiveOpsRequest Create()
    {
        var pending = user.PendingAttributes;
        var attributes = new List<LiveOpsRequest.Attribute>(pending.Count);
        foreach (var (key, value) in pending) attributes.Add(new LiveOpsRequest.Attribute(key, value));
        return new LiveOpsRequest
        {
            BundleId = AppInfo.Identifier,
            InstallId = user.InstallId,
            UserId = user.UserId,
            AppVersion = AppInfo.Version,
            Platform = GetPlatform(),
            Attributes = attributes,
            Triggers = null,
        };
    }

    public string GetPlatform() => AndroidPlatform;
}

/// <summary>
/// One kind of call with its token: a run holds the token busy from its start to its end (also when it fails), and
/// first waits for the tokens of the handlers it is ordered behind. Runs continue on the main thread.
/// </summary>
public abstract class RequestHandler
{
    public const string InitPath = "/api/v1/init";
    public const string CampaignsPath = "/api/v1/campaigns";
    public const string CatalogPath = "/api/v1/catalog";

    protected readonly RequestToken requestToken = new(true);
    protected readonly List<RequestToken> blockingRequestTokens = new();
    protected readonly RequestOrder requestOrder;
    protected readonly LiveOpsRequestCreator liveOpsRequestCreator;
    protected readonly LiveOpsUser liveOpsUser;
    protected readonly ILiveOpsLogger liveOpsLogger;
    protected readonly LiveOpsConfig liveOpsConfig;
    protected readonly IHttpClient client;

    protected RequestHandler(RequestOrder order, LiveOpsRequestCreator creator, LiveOpsUser user, ILiveOpsLogger logger, LiveOpsConfig config, IHttpClient client)
    {
        requestOrder = order;
        liveOpsRequestCreator = creator;
        liveOpsUser = user;
        liveOpsLogger = logger;
        liveOpsConfig = config;
        this.client = client;
    }

    public RequestToken RequestToken => requestToken;

    public bool ShouldLoop => true;

    public void AddBlockingRequestToken(RequestToken token) => blockingRequestTokens.Add(token);

    /// <summary>Starts a run without awaiting it.</summary>
    public void Invoke() => _ = InvokeAsync();

    public async Task InvokeAsync()
    {
        if (requestOrder == RequestOrder.Interruption && !requestToken.Free) return;
        while (requestOrder == RequestOrder.Waiting && !requestToken.Free) await requestToken.Task;
        requestToken.SetBusy();
        try
        {
            foreach (var blocking in blockingRequestTokens) await blocking.Task;
            await HandleAsync();
        }
        catch (OperationCanceledException)
        {
            // The engine stopped while the run waited: it ends with the game.
            liveOpsLogger.Log("[HRLLiveOps] " + GetType().Name + " stopped with the engine");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLLiveOps] " + GetType().Name + " failed");
        }
        finally
        {
            requestToken.SetFree();
        }
    }

    protected abstract Task HandleAsync();

    /// <summary>
    /// Builds and sends one request; an error on the way is logged and counts as an unsuccessful call. A client that
    /// cannot send (no server address) fails the call at once: no request is built, nothing is sent or logged, and the
    /// attempt costs nothing (a retry loop offline allocates nothing per attempt).
    /// </summary>
    protected ValueTask<(LiveOpsRequest? Request, ResponseMessage<TReply, ErrorResponse>? Response)> SendAsync<TReply>(string path, Action<LiveOpsRequest>? fill = null) =>
        client.CanSend ? BuildAndSend<TReply>(path, fill) : default;

    private async ValueTask<(LiveOpsRequest? Request, ResponseMessage<TReply, ErrorResponse>? Response)> BuildAndSend<TReply>(string path, Action<LiveOpsRequest>? fill)
    {
        try
        {
            var request = liveOpsRequestCreator.Create();
            fill?.Invoke(request);
            return (request, await client.SendAsync<LiveOpsRequest, TReply, ErrorResponse>(path, HttpMethod.Post, request));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[HRLLiveOps] " + path + " failed");
            return (null, null);
        }
    }
}

/// <summary>The init call: once per start, retried until it succeeds, pausing 1, 2, 3 … s (at most 60 s).</summary>
public sealed class InitRequestHandler(LiveOpsRequestCreator creator, LiveOpsUser user, ILiveOpsLogger logger, LiveOpsConfig config, IHttpClient client)
    : RequestHandler(RequestOrder.Interruption, creator, user, logger, config, client)
{
    public static readonly TimeSpan MaxPause = TimeSpan.FromSeconds(60);

    private bool succeeded;

    protected override async Task HandleAsync()
    {
        if (succeeded) return;
        liveOpsLogger.Log("[HRLLiveOps] Init \"" + liveOpsConfig.LiveOpsUrl + "\"");
        var failures = 0;
        while (true)
        {
            var (request, response) = await SendAsync<LiveOpsResponse>(InitPath);
            if (response is { IsSuccessful: true })
            {
                liveOpsUser.Shop = response.Data!.Catalog;
                liveOpsUser.ClearSentAttributes(request!.Attributes);
                succeeded = true;
                return;
            }
            failures++;
            var pause = TimeSpan.FromSeconds(failures);
            await Wait.RealDelayReused(pause < MaxPause ? pause : MaxPause);
        }
    }
}

/// <summary>
/// The campaigns call: sends every queued trigger in one request and releases exactly those on success; while triggers
/// stay queued after a failure it tries again after 1 s, doubling to at most 60 s (1 s again after a success).
/// </summary>
public sealed class TriggerRequestHandler(LiveOpsRequestCreator creator, LiveOpsUser user, ILiveOpsLogger logger, LiveOpsConfig config, IHttpClient client)
    : RequestHandler(RequestOrder.Interruption, creator, user, logger, config, client)
{
    public static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan MaxPause = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The most creatives of an answer handed on in one frame (10): each starts a download, so a large answer is
    /// spread over frames instead of starting them all in one.
    /// </summary>
    public const int MaxCreativesHandedPerFrame = 10;

    private IMediator<CreativeModel>? creativeModelReceivedMediator;

    public void SetCreativeModelReceivedMediator(IMediator<CreativeModel> mediator) => creativeModelReceivedMediator = mediator;

    /// <summary>True while a campaigns call is waiting for its answer.</summary>
    public bool CallInFlight { get; private set; }

    protected override async Task HandleAsync()
    {
        var pause = FirstPause;
        while (liveOpsUser.TriggerQueue.Count > 0)
        {
            if (await SendQueued(liveOpsUser.TriggerQueue.Count))
            {
                pause = FirstPause;
                continue;
            }
            await Wait.RealDelayReused(pause);
            pause = pause + pause < MaxPause ? pause + pause : MaxPause;
        }
    }

    private async Task<bool> SendQueued(int count)
    {
        CallInFlight = true;
        LiveOpsRequest? request;
        ResponseMessage<LiveOpsCampaignsResponse, ErrorResponse>? response;
        try
        {
            (request, response) = await SendAsync<LiveOpsCampaignsResponse>(CampaignsPath,
                r => r.Triggers = liveOpsUser.TriggerQueue.Take(count).ToList());
        }
        finally
        {
            CallInFlight = false;
        }
        if (response is not { IsSuccessful: true }) return false;
        liveOpsUser.ClearSentAttributes(request!.Attributes);
        liveOpsUser.ReleaseTriggers(count);
        foreach (var skipped in response.Data!.SkippedCreatives)
            liveOpsLogger.LogError("[HRLLiveOps][Creative] A creative of the campaigns answer is skipped: " + skipped);
        var handed = 0;
        foreach (var model in response.Data!.Creatives ?? [])
        {
            if (model is null) continue;
            if (handed++ == MaxCreativesHandedPerFrame)
            {
                handed = 1;
                await Wait.NextFrame();
            }
            try
            {
                creativeModelReceivedMediator?.Notify(this, model);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[HRLLiveOps][Creative] A creative could not be handed on");
            }
        }
        return true;
    }
}

/// <summary>The catalog call: one attempt, its outcome recorded; queued behind the init and campaigns runs.</summary>
public sealed class LoadShopRequestHandler(LiveOpsRequestCreator creator, LiveOpsUser user, ILiveOpsLogger logger, LiveOpsConfig config, IHttpClient client)
    : RequestHandler(RequestOrder.Waiting, creator, user, logger, config, client)
{
    protected override async Task HandleAsync()
    {
        liveOpsLogger.Log("[HRLLiveOps] Load shop");
        var (request, response) = await SendAsync<LiveOpsResponse>(CatalogPath);
        var successful = response is { IsSuccessful: true };
        if (successful)
        {
            liveOpsUser.Shop = response!.Data!.Catalog;
            liveOpsUser.ClearSentAttributes(request!.Attributes);
        }
        liveOpsUser.LastShopRequestWasSuccessful = successful;
    }
}
