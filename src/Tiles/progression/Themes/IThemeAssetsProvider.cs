using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>Gives each chapter its theme.</summary>
public interface IThemeAssetsProvider
{
    ThemeAsset GetThemeForChapter(TileGameChapterConfig chapterConfig);

    /// <summary>Swaps in themes whose bundles arrived since a fallback was handed out; true when one was.</summary>
    bool CheckNewThemesLoaded();
}
