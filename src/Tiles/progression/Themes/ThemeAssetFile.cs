using System.Runtime.Serialization;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// The "ThemeAsset" entry of a theme bundle: the theme's colours (hexadecimal), the built-in theme whose segment it
/// wears, and the PNG entry of its game background.
/// </summary>
[DataContract]
public sealed class ThemeAssetFile
{
    [DataMember(Name = "main_color")]
    public string? MainColor { get; set; }

    [DataMember(Name = "secondary_color")]
    public string? SecondaryColor { get; set; }

    [DataMember(Name = "segment")]
    public string? Segment { get; set; }

    [DataMember(Name = "game_background")]
    public string? GameBackground { get; set; }

    /// <summary>The theme asset of a bundle; none (logged) when the entry is missing or incomplete.</summary>
    public static ThemeAsset? Read(AssetBundle bundle, ThemeAssetsContainer builtIn)
    {
        if (!bundle.Contains(ThemeAsset.NameForAssetInBundle)) return null;
        var file = bundle.LoadAsset<ThemeAssetFile>(ThemeAsset.NameForAssetInBundle);
        if (file is null) return null;
        var texture = file.GameBackground is { Length: > 0 } entry && bundle.Contains(entry) ? bundle.LoadAsset<Texture>(entry) : null;
        var segment = builtIn.fallbackThemeAssets.FirstOrDefault(t => t.Name == file.Segment)?.SegmentPrefab
            ?? builtIn.fallbackThemeAssets.FirstOrDefault()?.SegmentPrefab;
        var theme = new ThemeAsset
        {
            Name = ThemeAsset.NameForAssetInBundle,
            MainColor = Color.TryParseHex(file.MainColor, out var main) ? main : Color.White,
            SecondaryColor = Color.TryParseHex(file.SecondaryColor, out var secondary) ? secondary : Color.White,
            SegmentPrefab = segment,
            GameBackgroundSprite = texture is null ? null : new Sprite(texture, name: bundle.Name + "-game-background"),
        };
        var report = theme.BuildReport(ThemeAsset.NameForAssetInBundle);
        if (report.IsValid) return theme;
        Log.InvalidData("Theme bundle " + bundle.Name + " is incomplete: " + string.Join(string.Empty, report.Errors));
        return null;
    }
}
