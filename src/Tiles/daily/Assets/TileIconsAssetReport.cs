/*
 * Lists a tile icon set's textures by index and name, and records an error only when the set is
 * empty; the yes-or-no check builds that report afresh and returns its verdict.
 */
using System.Globalization;

namespace Tiles;

/// <summary>The build report of a season's tile icons.</summary>
public static class TileIconsAssetReport
{
    public static AssetInfo AssetInfo(this TileIconsAsset asset)
    {
        var info = new AssetInfo();
        if (asset.IconTextures.Count == 0) info.Errors.Add("There are no icon textures.");
        for (var i = 0; i < asset.IconTextures.Count; i++)
            info.Descriptions.Add(string.Format(CultureInfo.InvariantCulture, "Icon #{0} name is {1}", i, asset.IconTextures[i].Name));
        return info;
    }

    public static bool IsValid(this TileIconsAsset asset) => asset.AssetInfo().IsValid;
}
