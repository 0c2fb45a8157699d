/*
 * Passes a piggy offer's shop item to each registered part;
 * PlainLiveOpsPopupBuilder.AttachPiggyOffer fills the list, which has to happen before the
 * container is populated.
 */
namespace Harborlin.LiveOps;

/// <summary>A piggy-bank offer (breaking the bank): fills its parts from the offer's shop item.</summary>
public sealed class PiggyOfferContainerComponent : BaseLiveOpsPopupElementComponent<PiggyOfferContainerManifest, PiggyOfferContainerLayoutValue>
{
    public List<BaseContainerElementComponent<PiggyOfferContainerLayoutValue>> PiggyOfferContainerComponents { get; } = new();

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.PiggyOfferContainer;

    protected override void PopulateInternal(PiggyOfferContainerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        // Without a value the parts keep what they last showed.
        if (value is null) return;
        // A part that throws stops the ones after it.
        foreach (var part in PiggyOfferContainerComponents) part.Populate(value, processDelegate);
    }
}
