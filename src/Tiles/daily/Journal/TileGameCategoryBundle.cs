/*
 * Reads a category's look from its asset bundle and reports what is wrong with it. Read is
 * lenient: an unreadable colour becomes clear and a missing picture becomes null, without an
 * exception of its own. AssetInfo then turns such gaps into errors and warnings. Read does not run
 * that check, so a caller that needs a complete look must ask IsValid.
 */
using System.Globalization;
using System.Runtime.Serialization;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The look of a journal category, held by its bundle under "TileGameCategoryBundle": three background colours, the
/// ribbon's gradient and the category's picture.
/// </summary>
public sealed class TileGameCategoryBundle : IAssetBuildReport
{
    public const string NameForAssetInBundle = "TileGameCategoryBundle";

    public string Name { get; init; } = NameForAssetInBundle;

    public Color BottomGradientColor { get; init; }

    public Color BackgroundColor { get; init; }

    public Color TopGradientColor { get; init; }

    public IReadOnlyList<GradientKey> CategoryGradientColor { get; init; } = [];

    public Sprite? CategoryImage { get; init; }

    public AssetInfo AssetInfo()
    {
        var info = new AssetInfo();
        // A document without a name is read as an empty name and fails here, although the
        // property's own default would pass.
        if (Name != NameForAssetInBundle) info.Errors.Add("Asset must be named TileGameCategoryBundle.");
        if (CategoryImage is null) info.Errors.Add("CategoryImage is null.");
        if (IsClear(BottomGradientColor)) info.Warnings.Add("BottomGradientColor is clear or transparent.");
        if (IsClear(BackgroundColor)) info.Warnings.Add("BackgroundColor is clear or transparent.");
        if (IsClear(TopGradientColor)) info.Warnings.Add("TopGradientColor is clear or transparent.");
        // Measures the squared distance to opaque white, so 1e-10 means a distance of 0.00001.
        // Opaque white gives 0 and is reported; white at alpha 0.5 gives 0.25 and is not. An empty
        // gradient raises no warning.
        if (CategoryGradientColor.Any(k => k.Color.A <= 0 || Squared(k.Color.R - 1, k.Color.G - 1, k.Color.B - 1, k.Color.A - 1) < 1e-10))
            info.Warnings.Add("CategoryGradientColor has white or transparent key.");
        return info;
    }

    public bool IsValid() => AssetInfo().IsValid;

    /// <summary>
    /// Opaque black gives 1 and is not clear, because alpha counts in the sum. The second test
    /// catches a tiny positive alpha: black at alpha 0.000001 gives 1e-12.
    /// </summary>
    private static bool IsClear(Color c) => c.A <= 0 || Squared(c.R, c.G, c.B, c.A) < 1e-10;

    /// <summary>
    /// Casting the first factor makes each product a double, so tiny squares are not rounded as
    /// floats before the comparison.
    /// </summary>
    private static double Squared(float r, float g, float b, float a) => (double)r * r + (double)g * g + (double)b * b + (double)a * a;

    [DataContract]
    public sealed class GradientKeyEntry
    {
        [DataMember(Name = "time", Order = 1)] public float Time { get; set; }
        [DataMember(Name = "color", Order = 2)] public string? Color { get; set; }
    }

    /// <summary>How a category bundle carries its look ("TileGameCategoryBundle.json"): hexadecimal colours and the PNG entry of the image.</summary>
    [DataContract]
    public sealed class Document
    {
        [DataMember(Name = "name", Order = 1)] public string? Name { get; set; }
        [DataMember(Name = "bottom_gradient_color", Order = 2)] public string? BottomGradientColor { get; set; }
        [DataMember(Name = "background_color", Order = 3)] public string? BackgroundColor { get; set; }
        [DataMember(Name = "top_gradient_color", Order = 4)] public string? TopGradientColor { get; set; }
        [DataMember(Name = "category_gradient_color", Order = 5)] public List<GradientKeyEntry?>? CategoryGradientColor { get; set; }
        /// <summary>
        /// Names another entry of the same bundle, not a file path.
        /// </summary>
        [DataMember(Name = "category_image", Order = 6)] public string? CategoryImage { get; set; }
    }

    /// <summary>The look of a category bundle; none when it has no "TileGameCategoryBundle" document or it cannot be read.</summary>
    public static TileGameCategoryBundle? Read(AssetBundle bundle)
    {
        if (!bundle.Contains(NameForAssetInBundle)) return null;
        var document = bundle.LoadAsset<Document>(NameForAssetInBundle);
        if (document is null) return null;
        // The picture is optional at this point: an empty name or an entry the bundle lacks gives
        // null, which AssetInfo later reports as an error.
        var image = document.CategoryImage is { Length: > 0 } entry && bundle.Contains(entry) ? bundle.LoadAsset<Texture>(entry) : null;
        // Null gradient entries are dropped and times are clamped, so 1.2 becomes 1. Keys keep the
        // document's order; nothing sorts them by time.
        return new TileGameCategoryBundle
        {
            Name = document.Name ?? string.Empty,
            BottomGradientColor = Hex(document.BottomGradientColor),
            BackgroundColor = Hex(document.BackgroundColor),
            TopGradientColor = Hex(document.TopGradientColor),
            CategoryGradientColor = (document.CategoryGradientColor ?? []).Where(k => k is not null)
                .Select(k => new GradientKey(Math.Clamp(k!.Time, 0f, 1f), Hex(k.Color))).ToList(),
            CategoryImage = image is null ? null : new Sprite(image, name: bundle.Name + "-category"),
        };
    }

    /// <summary>
    /// Missing or malformed text gives the same result as a colour written as clear, so AssetInfo
    /// cannot tell them apart.
    /// </summary>
    private static Color Hex(string? text) => Color.TryParseHex(text, out var c) ? c : Color.Clear;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({CategoryGradientColor.Count} gradient keys)");
}
