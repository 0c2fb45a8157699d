using Platform.Scene;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>One reward of an offer: its quantity with group separators and no decimals.</summary>
public sealed class RewardsItemComponent : Component
{
    public Label? RewardText { get; set; }

    public long Quantity { get; private set; }

    public void SetQuantity(long quantity)
    {
        Quantity = quantity;
        if (RewardText is not null) RewardText.Text = OfferArithmetic.Quantity(quantity);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
