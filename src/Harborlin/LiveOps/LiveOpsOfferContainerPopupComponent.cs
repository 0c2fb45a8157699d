/*
 * Hands an offer's layout value to each part in the list and keeps the value and the host for a
 * later tap. OnBuyOfferUI then asks that host for the purchase and calls Interact only when the
 * result is true. Populating has to come first, since a tap with no stored value does nothing.
 */
using Platform;

namespace Harborlin.LiveOps;

/// <summary>An offer: fills its parts; the buy button asks the host for the purchase and reports a completed one.</summary>
public sealed class LiveOpsOfferContainerPopupComponent : BaseLiveOpsPopupElementComponent<OfferContainerManifest, OfferContainerLayoutValue>
{
    private OfferContainerLayoutValue? value;
    private ILiveOpsProcessDelegate? host;

    public List<BaseOfferContainerComponent> OfferContainerComponents { get; } = new();

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.OfferContainer;

    protected override void PopulateInternal(OfferContainerLayoutValue? offer, ILiveOpsProcessDelegate? processDelegate)
    {
        value = offer;
        host = processDelegate;
        if (offer is null) return;
        foreach (var part in OfferContainerComponents) part.Populate(offer, processDelegate);
    }

    /// <summary>
    /// An async void method gives its caller no task to observe, so failures are caught and logged
    /// here, the missing host included.
    /// </summary>
    public async void OnBuyOfferUI()
    {
        try
        {
            if (value is null) return;
            if (host is null) throw new InvalidOperationException("no purchase service");
            if (await host.MakePurchase(value)) Interact();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLLiveOps][Creative] offer purchase");
        }
    }
}
