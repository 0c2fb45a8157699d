/*
 * Sends one catalog request and applies the reply to the user. On success it stores the catalog
 * and clears the attributes that very request carried, so a value changed during the call stays
 * pending. The outcome flag is set last, after the shop is replaced.
 */
namespace Harborlin.LiveOps;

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
