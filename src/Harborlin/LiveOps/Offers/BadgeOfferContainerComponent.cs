/*
 * Shows or hides one part of an offer according to its sale, deciding anew on each Populate.
 */
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>The "more_value" badge: "percents" − 100 as a percentage; hidden for other sales.</summary>
public sealed class BadgeOfferContainerComponent : BaseOfferContainerComponent
{
    public Label? PercentText { get; set; }

    protected override void PopulateInternal(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (value.SaleType != SaleType.MoreValue || value.Sale is null)
        {
            Hide();
            return;
        }
        // An earlier Populate may have hidden the part, so it is shown again before the text is
        // set; 150 percents give "50%".
        Show();
        if (PercentText is not null) PercentText.Text = OfferArithmetic.BadgeText(value.Sale.Percents);
    }
}
