/*
 * Passes a bank's value to each registered part; PlainLiveOpsPopupBuilder.AttachPiggyBank fills
 * the list, which has to happen before the container is populated.
 */
namespace Harborlin.LiveOps;

/// <summary>A piggy bank: fills its parts (amounts and progress) from the bank's amounts.</summary>
public sealed class PiggyBankContainerComponent : BaseLiveOpsPopupElementComponent<PiggyBankContainerManifest, PiggyBankContainerLayoutValue>
{
    public List<BaseContainerElementComponent<PiggyBankContainerLayoutValue>> PiggyBankContainerComponents { get; } = new();

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.PiggyBankContainer;

    protected override void PopulateInternal(PiggyBankContainerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        // Without a value the parts keep what they last showed.
        if (value is null) return;
        // A part that throws stops the ones after it.
        foreach (var part in PiggyBankContainerComponents) part.Populate(value, processDelegate);
    }
}
