using Platform.Rendering;

namespace Tiles;

/// <summary>The background of a map game: the theme picture of the chapter holding the level.</summary>
public sealed class GameBackgroundSpriteProviderMap(ITileGameChapterLevelManager chapterLevelManager, IThemeAssetsProvider themes) : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) =>
        chapterLevelManager.ChaptersConfig?.GetChapter(levelNumber) is { } chapter ? themes.GetThemeForChapter(chapter).GameBackgroundSprite : null;
}
