/*
 * Holds a store price as text, decimal number and currency code.
 */
namespace Harborlin.LiveOps;

public sealed class LiveOpsStoreProductMetadata
{
    public string? LocalizedPriceString { get; set; }

    public decimal LocalizedPrice { get; set; }

    public string? IsoCurrencyCode { get; set; }
}
