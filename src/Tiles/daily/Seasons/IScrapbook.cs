namespace Tiles;

/// <summary>A scrapbook as the game core reads it; the daily challenge implements it.</summary>
public interface IScrapbook
{
    /// <summary>The season's id (the game config id of its games).</summary>
    int Id => 0;

    IReadOnlyList<IScrapbookPicture> Pictures { get; }

    /// <summary>The picture that holds the current segment.</summary>
    int CurrentPictureIndex { get; }

    /// <summary>The level record at that index in the segments of all pictures taken in picture order.</summary>
    LevelConfig? GetLevelConfigForSegment(int segmentIndex);

    /// <summary>The key of the season's tile-icons bundle (its configuration's "asset_bundle_tile_icons"); none when it has none.</summary>
    string? TileIconsAssetBundleKey => null;
}
