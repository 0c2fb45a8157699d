using Harborlin.UI;
using Platform;
using Tiles.ProgressionMap;

namespace Tiles;

/// <summary>
/// The map scene's way to the home screen: the map opens with every navigation button and the map camera held, then
/// the map pop-up sequence runs in its fixed order (daily gift, update pop-up, rewards after an update, the unlock run
/// with its rewards and chapter photos, the chapter cover, a live-operations creative, the daily challenge's pop-ups),
/// and only then are the holds released, whatever failed on the way.
/// </summary>
public sealed class NavigationHelper(
    INavigation navigation,
    Blocks blocks,
    MapLevelUnlockers unlockers,
    MapPresenter presenter,
    ITransitionsView transitions,
    IDailyGiftFlowState dailyGift,
    ShowUpdatePopupFlow updatePopup,
    RewardsAfterUpdateFlow rewardsAfterUpdate,
    ILiveOpsCreativesQueue creatives,
    AppEvents appEvents,
    DailyChallengeUnlocker dailyChallengeUnlocker,
    DailyChallengePopups dailyChallengePopups) : INavigationHelper
{
    public const string ReasonMapAnimation = MapCameraController.BlockReasonMapAnimation;

    public event Action? MapShown;

    /// <summary>The home screen of the last <see cref="ShowMap"/>.</summary>
    public HomeScreen? HomeScreen { get; private set; }

    public LockedChapterView LockedChapterView => presenter.Map.LockedChapter;

    public async Task ShowMap(string? screenSource, int levelNumber)
    {
        var all = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        var camera = blocks.MapCameraBlock;
        all.Block(ReasonMapAnimation);
        camera.Block(ReasonMapAnimation);
        var shown = false;
        try
        {
            navigation.PopToRoot(true);
            var screen = await navigation.NavigateTo<HomeScreen, HomeScreenIntent>(
                new HomeScreenIntent { SourceScreenName = screenSource, LevelNumber = levelNumber }, true, true);
            HomeScreen = screen;
            await screen.OpenTask;
            appEvents.TryInvokeFirstScreenRendered();
            await transitions.WaitForEndPoint();
            await ShowMapPopups();
            shown = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the map failed");
        }
        finally
        {
            all.Unblock(ReasonMapAnimation);
            camera.Unblock(ReasonMapAnimation);
        }
        if (shown) MapShown?.Invoke();
    }

    /// <summary>The scrapbook screen of a season (−1: the live one) over the root of the stack; the holds go whatever fails on the way.</summary>
    public async Task ShowDailyChallengesScreen(int scrapbookId)
    {
        var all = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        var camera = blocks.MapCameraBlock;
        var switching = blocks.SwitchBetweenScrapbooksBlock;
        all.Block(ReasonMapAnimation);
        camera.Block(ReasonMapAnimation);
        switching.Block(ReasonMapAnimation);
        try
        {
            navigation.PopToRoot(true);
            ScrapbookScreen = await navigation.NavigateTo<ScrapbookScreen, ScrapbookScreenIntent>(
                new ScrapbookScreenIntent { ScrapbookId = scrapbookId }, true, true);
            appEvents.TryInvokeFirstScreenRendered();
            await transitions.WaitForEndPoint();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Showing the scrapbook failed");
        }
        finally
        {
            all.Unblock(ReasonMapAnimation);
            camera.Unblock(ReasonMapAnimation);
            switching.Unblock(ReasonMapAnimation);
        }
    }

    /// <summary>The scrapbook screen of the last <see cref="ShowDailyChallengesScreen"/>.</summary>
    public ScrapbookScreen? ScrapbookScreen { get; private set; }

    public async Task ShowMapPopups()
    {
        if (dailyGift.IsFlowInProgress) await dailyGift.FlowFinishedTask;
        await updatePopup.ShowUpdatePopup();
        await rewardsAfterUpdate.ShowRewardsAfterUpdateFlow();
        await unlockers.ShowUnlockedLevelsAndRewards();
        await LockedChapterView.ChapterUnlockAnimationCompletionTask;
        await creatives.TryShowCreative(navigation);
        await TryShowDcPopups();
    }

    public async Task TryShowDcPopups()
    {
        if (!TileGameConfig.DailyChallengeConfig.Enabled) return;
        if (await TryShowPopup()) ShowDailyChallengesScreen(-1).Forget("the daily challenge");
    }

    /// <summary>The first daily-challenge pop-up due: the unlock message, the new season's message or the day's reminder.</summary>
    public Task<bool> TryShowPopup() => DailyChallengePopups.TryShowFirst(dailyChallengeUnlocker, dailyChallengePopups);
}
