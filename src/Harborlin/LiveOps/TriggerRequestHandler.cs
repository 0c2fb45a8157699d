using Platform;

namespace Harborlin.LiveOps;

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
