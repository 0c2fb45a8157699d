/*
 * Repeats the init request until a response is successful, then stores the returned catalog as the
 * user's shop and settles the attributes that were sent.
 */
using Platform;

namespace Harborlin.LiveOps;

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
                // Takes the attributes from the request that succeeded, since the user's own may
                // have changed during the await.
                liveOpsUser.ClearSentAttributes(request!.Attributes);
                succeeded = true;
                return;
            }
            failures++;
            var pause = TimeSpan.FromSeconds(failures);
            // The 59th failure waits 59 s, and from the 60th on MaxPause applies. An exception
            // from SendAsync is not caught here and ends the loop with succeeded still false.
            await Wait.RealDelayReused(pause < MaxPause ? pause : MaxPause);
        }
    }
}
