using System.Globalization;

namespace Harborlin.LiveOps;

/// <summary>Text helpers of the offer and piggy-bank parts (invariant culture).</summary>
public static class OfferArithmetic
{
    /// <summary>The badge of a "more_value" sale: "percents" − 100, as "50%".</summary>
    public static string BadgeText(int percents) => (percents - 100).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A reward's quantity, under "more_value" multiplied by percents / 100 and rounded half to even.</summary>
    public static long RewardQuantity(long quantity, ShopItem item) =>
        item.SaleType == SaleType.MoreValue && item.Sale is { } sale
            ? (long)Math.Round(quantity * (decimal)sale.Percents / 100m, MidpointRounding.ToEven)
            : quantity;

    public static string Quantity(long quantity) => quantity.ToString("N0", CultureInfo.InvariantCulture);

    public static string Amount(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>x + (y − x) × clamp(accumulated / max, 0, 1).</summary>
    public static float Progress(PiggyBankContainerLayoutValue value, float x = 0f, float y = 1f)
    {
        var ratio = value.MaxAmount > 0 ? Math.Clamp(value.AccumulatedAmount / value.MaxAmount, 0f, 1f) : 0f;
        return x + (y - x) * ratio;
    }
}
