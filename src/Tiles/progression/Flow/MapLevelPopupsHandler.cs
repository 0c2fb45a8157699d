using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// The pop-ups of a level that cannot be played: a missing level shows the downloading pop-up (and fetches the missing
/// packs) or, once every level is won, the all-levels-completed pop-up, whose acceptance turns on random levels; a
/// broken level shows the incompatible-level pop-up. One per scene.
/// </summary>
public sealed class MapLevelPopupsHandler(INavigation navigation, TileGameChapterLevelManagerHelper chapterHelper, ITileGameChapterLevelManager chapters)
{
    public const string LevelDownloadingScreenName = "New_Levels_Downloading";

    /// <summary>The player accepted random levels.</summary>
    public event Action? RandomFlowActivated;

    /// <summary>
    /// Reacts to a level error. <paramref name="levelNumber"/> (when known) is the level that could not be read: the
    /// downloading pop-up also closes once the started update has made it readable.
    /// </summary>
    public void HandleErrors(MapLevelProviderError errors, int levelNumber = -1)
    {
        switch (errors)
        {
            case MapLevelProviderError.LevelDoesntExist:
                var update = chapterHelper.Update();
                ShowNoNewLevelsPopup(update, levelNumber).Forget("the no-new-levels pop-up");
                break;
            case MapLevelProviderError.InvalidLevel:
                navigation.Push<IncompatibleLevelScreen>(animated: true);
                break;
        }
    }

    /// <summary>The all-levels-completed pop-up when no level follows the highest won, else the downloading pop-up.</summary>
    public Task ShowNoNewLevelsPopup() => ShowNoNewLevelsPopup(null, -1);

    public Task ShowLevelDownloadingPopup() => ShowLevelDownloadingPopup(null, -1);

    /// <summary>The all-levels-completed pop-up; accepting random levels raises <see cref="RandomFlowActivated"/>.</summary>
    public async Task ShowAllLevelsCompletedCongratsPopup()
    {
        var accepted = await navigation.Push<SagaMapCompleteScreen>(animated: true).CloseTask;
        if (accepted) RandomFlowActivated?.Invoke();
    }

    private async Task ShowNoNewLevelsPopup(Task? update, int levelNumber)
    {
        if (chapterHelper.AllLevelsPassed) await ShowAllLevelsCompletedCongratsPopup();
        else await ShowLevelDownloadingPopup(update, levelNumber);
    }

    private async Task ShowLevelDownloadingPopup(Task? update, int levelNumber)
    {
        TileGameAnalytics.LogScreenShown(LevelDownloadingScreenName, null, null);
        var screen = navigation.Push<LevelDownloadingScreen>(animated: true);
        if (update is not null) screen.CloseWhenDone(update, () => IsReadable(levelNumber));
        await screen.CloseTask;
    }

    // The level that failed, or without one the next new level, can now be read from its pack.
    private bool IsReadable(int levelNumber)
    {
        var number = levelNumber > 0 ? levelNumber : chapterHelper.NextNewLevelNumber;
        return chapters.DoesLevelExist(number) && chapters.GetLevelConfig(number) is not null;
    }
}
