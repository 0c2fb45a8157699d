using System.Globalization;
using Platform.Rendering;

namespace Tiles;

/// <summary>
/// The art of one scrapbook season, held by its main bundle under "DailyChallengeAsset": the background of its games,
/// one sprite per picture (named by the picture's "asset_key"), the announcement's template and colours and both entry
/// buttons.
/// </summary>
public sealed class DailyChallengeAsset : IAssetBuildReport
{
    public const string NameForAssetInBundle = "DailyChallengeAsset";

    public string Name { get; init; } = NameForAssetInBundle;

    public Sprite? GameBackgroundSprite { get; init; }

    public IReadOnlyList<Sprite?> PictureSprites { get; init; } = [];

    /// <summary>The season's own announcement, built from its bundle's description; none when the bundle has none.</summary>
    public Platform.Scene.Template<NewDailyChallengeMessageScreen>? DcPopupTheme { get; init; }

    /// <summary>The season's pop-up colours, painted on the game's own announcement when the season has no template of its own.</summary>
    public DailyChallengeLook? DcPopupThemeLook { get; init; }

    public DailyChallengeLook? DcButton { get; init; }

    public DailyChallengeLook? DcScrapbookButton { get; init; }

    /// <summary>The first picture sprite named <paramref name="spriteId"/> (ordinal); none when no sprite has that name.</summary>
    public Sprite? GetPictureSprite(string? spriteId)
    {
        foreach (var sprite in PictureSprites)
            if (sprite is not null && string.Equals(sprite.Name, spriteId, StringComparison.Ordinal)) return sprite;
        return null;
    }

    public AssetInfo AssetInfo()
    {
        var info = new AssetInfo();
        if (Name != NameForAssetInBundle) info.Errors.Add("Asset must be named DailyChallengeAsset.");
        if (GameBackgroundSprite is null) info.Errors.Add("GameBackgroundSprite equals null.");
        if (PictureSprites.Count == 0) info.Errors.Add("There are no picture sprites.");
        for (var i = 0; i < PictureSprites.Count; i++)
        {
            if (PictureSprites[i] is { } sprite)
                info.Descriptions.Add(string.Format(CultureInfo.InvariantCulture, "{0} #{1} name is '{2}'.", "PictureSprites", i, sprite.Name));
            else
                info.Errors.Add(string.Format(CultureInfo.InvariantCulture, "{0} #{1} is null.", "PictureSprites", i));
        }
        if (DcPopupTheme is null) info.Warnings.Add("DcPopupTheme is null.");
        if (DcButton is null) info.Warnings.Add("DcButton is null.");
        if (DcScrapbookButton is null) info.Warnings.Add("DcScrapbookButton is null.");
        return info;
    }

    public bool IsValid() => AssetInfo().IsValid;
}
