using System.Numerics;
using Harborlin.UI;

namespace Tiles;

/// <summary>
/// The photo of a finished chapter: shown when an unlock run passes a chapter's last level; the chapter's picture is
/// stamped as a polaroid and flies to the chapter's last node on the map, which keeps it.
/// </summary>
public sealed class ChapterCompletedFlow(INavigation navigation, ITileGameChapterLevelManager chapters, IThemeAssetsProvider themes, MapPresenter presenter)
{
    /// <summary>With the polaroid journal on, the photo flies to the journal button and the map keeps none.</summary>
    public bool PolaroidsJournalEnabled => TileGameCategorySetManager.PolaroidsJournalEnabled;

    /// <summary>Shows the photo of the chapter ending at <paramref name="levelNumber"/>; completes when it has closed, or at once when there is none to show.</summary>
    public async Task ShowChapterCompletedFlow(int levelNumber)
    {
        if (PolaroidsJournalEnabled)
        {
            await Flow(levelNumber, Vector3.Zero);
            return;
        }
        if (presenter.GetLevelNodeView(levelNumber) is null) return;
        var node = presenter.Map.Nodes.TryGet(levelNumber, out var model) ? model : null;
        await Flow(levelNumber, node is null ? Vector3.Zero : node.Position + LevelNodeRendererPhoto.Offset(node.Position));
    }

    private async Task Flow(int levelNumber, Vector3 destination)
    {
        presenter.Map.Nodes.TryGet(levelNumber, out var node);
        if (chapters.ChaptersConfig?.GetChapter(levelNumber) is not { } chapter) return;
        if (themes.GetThemeForChapter(chapter).GameBackgroundSprite is not { } photo) return;
        var intent = new ChapterCompletedIntent { PhotoSprite = photo, PhotoPosition = destination, ChapterName = chapter.Name };
        await navigation.Push<ChapterCompletedScreen, ChapterCompletedIntent>(intent, animated: true).CloseTask;
        if (node is { IsEndOfChapter: true }) node.HasPhoto = !PolaroidsJournalEnabled;
    }
}
