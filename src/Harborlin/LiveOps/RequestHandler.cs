using Platform;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.LiveOps;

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
