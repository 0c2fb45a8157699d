using System.Globalization;
using System.Text;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>
/// A part showing a store price from the host's store data: the localised price text, or, when the label's font lacks
/// some of its characters, the currency's ISO code and the amount ("JPY 1200"), with a line in the log.
/// </summary>
public abstract class BasePriceOfferContainerComponent : BaseOfferContainerComponent
{
    public Label? PriceText { get; set; }

    public void PopulatePrice(string storeProductId, ILiveOpsProcessDelegate? processDelegate)
    {
        Show();
        var host = processDelegate ?? throw new InvalidOperationException("a store price needs the host's store data");
        var metadata = host.GetStoreProductMetadata(storeProductId) ?? throw new InvalidOperationException("the host has no store data for \"" + storeProductId + "\"");
        var text = metadata.LocalizedPriceString ?? string.Empty;
        if (PriceText is null) return;
        var missing = MissingCharacters(PriceText.Font, text);
        if (missing.Count > 0)
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", metadata.IsoCurrencyCode, metadata.LocalizedPrice);
            Log.Info("Missing characters " + string.Join(",", missing) + " in string " + text);
        }
        PriceText.Text = text;
    }

    /// <summary>The characters of <paramref name="text"/> that <paramref name="font"/> has no glyph for, each once, in order.</summary>
    public static List<string> MissingCharacters(Font font, string text)
    {
        var missing = new List<string>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || font.HasGlyph(rune.Value)) continue;
            var character = rune.ToString();
            if (!missing.Contains(character)) missing.Add(character);
        }
        return missing;
    }
}
