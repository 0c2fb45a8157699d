namespace Tiles;

/// <summary>Whether a level wears the hard-level look (vines, the red tag); never the last level of its chapter.</summary>
public sealed class HardLevelVisualsHelper(ITileGameChapterLevelManager chapterLevelManager)
{
    public bool GetIsHardLevelVisuals(int levelNumber)
    {
        if (chapterLevelManager.ChaptersConfig is not { } chapters) return false;
        if (chapters.GetChapter(levelNumber) is not { } chapter) return false;
        return chapter.GetChapterLevelConfig(levelNumber) is { } level && chapterLevelManager.DoesLevelExist(levelNumber)
            && levelNumber != chapter.LevelNumberFinish && level.IsHardVisualsLevel;
    }
}
