using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>
/// The rewards of the offer's product from the host's product data, one per reward item, under "more_value" multiplied
/// by "percents" / 100 (rounded half to even). An item past the product's rewards is hidden.
/// </summary>
public class RewardOfferContainerComponent : BaseOfferContainerComponent
{
    public List<RewardsItemComponent> RewardsItemComponents { get; } = new();

    protected override void PopulateInternal(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate) =>
        FillRewards(value, processDelegate, scaled: true);

    protected void FillRewards(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate, bool scaled)
    {
        var host = processDelegate ?? throw new InvalidOperationException("rewards need the host's product data");
        var rewards = host.GetProduct(value.ProductId ?? string.Empty)?.Rewards ?? throw new InvalidOperationException("the host has no product \"" + value.ProductId + "\"");
        for (var i = 0; i < RewardsItemComponents.Count; i++)
        {
            var item = RewardsItemComponents[i];
            if (i >= rewards.Count)
            {
                item.Hide();
                continue;
            }
            item.Show();
            item.SetQuantity(scaled ? OfferArithmetic.RewardQuantity(rewards[i].Quantity, value) : rewards[i].Quantity);
        }
    }
}
