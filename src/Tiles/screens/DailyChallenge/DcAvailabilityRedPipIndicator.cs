/*
 * Asks the daily-challenge model whether a red pip is due, once in Start and again on chosen
 * screen pushes.
 */
using Harborlin.UI;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>Shows the red pip while a daily-challenge segment can be played or unlocked now; looks again when a daily-challenge pop-up opens.</summary>
public sealed class DcAvailabilityRedPipIndicator : Component
{
    public RedPipView? view;

    private DailyChallengeModel? dcModel;
    private INavigation? navigation;

    [Inject]
    public void Inject(DailyChallengeModel model, INavigation sceneNavigation)
    {
        // Has to run before Start, which subscribes only if navigation is already set.
        dcModel = model;
        navigation = sceneNavigation;
    }

    protected override void Start()
    {
        UpdateIndicator();
        if (navigation is not null) navigation.ScreenPushed += OnScreenPushed;
    }

    protected override void OnDestroy()
    {
        if (navigation is not null) navigation.ScreenPushed -= OnScreenPushed;
    }

    public void UpdateIndicator()
    {
        // UpdateCurrentScrapbook runs first, and CurrentScrapbook is read only if it reports a
        // current one. A null model, scrapbook or segment state hides the pip.
        var show = dcModel is not null && dcModel.UpdateCurrentScrapbook() == DailyChallengeStatus.HasCurrentScrapbook
            && dcModel.CurrentScrapbook?.GetCurrentSegmentState() is DailyChallengeSegmentState.Unlockable or DailyChallengeSegmentState.Playable;
        view?.SetVisible(show);
    }

    private void OnScreenPushed(UIScreenWithoutIntent screen)
    {
        if (screen is DailyChallengeReminderScreen or NewDailyChallengeMessageScreen) UpdateIndicator();
    }
}
