/*
 * Reminds the player of today's puzzle with a countdown and an entry button. OnScreenLoaded needs
 * a current Scrapbook season; without one it logs an error and starts neither button, countdown
 * nor analytics. Otherwise it fixes the end time once, and the Countdown routine rewrites the
 * label until that time. A click on the button runs CloseToDc, whose result OnClose reports.
 */
using System.Collections;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The once-a-day reminder: the time left to play today, counting down each second to zero, and the daily-challenge
/// button. Closes true when the player left through the button.
/// </summary>
public sealed class DailyChallengeReminderScreen : AddressableUiScreen<EmptyIntent>
{
    public const string ScreenName = "Daily_Challenge_Reminder";
    public const string NoSeasonError = "There is no active scrapbook";

    public Label? scrapbookTimerText;
    public DailyChallengeButtonInstantiator? dailyChallengeButtonInstantiator;

    private IDailyChallengeModel? dailyChallengeModel;
    private readonly WaitForSecondsRealtime timerUpdateDelay = new(1f);

    /// <summary>The countdown runs (it ends by itself at zero).</summary>
    public bool IsCountingDown { get; private set; }

    [Inject]
    public void Inject(IDailyChallengeModel model) => dailyChallengeModel = model;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (dailyChallengeModel?.CurrentScrapbook is not Scrapbook season)
        {
            Log.Error(NoSeasonError);
            return;
        }
        dailyChallengeButtonInstantiator?.InstantiateButton(CloseToDc);
        // Kept as a point in time, not a number counted down, so late ticks do not add up to an
        // error.
        var end = Clock.Provider.GetUtcNow() + DailyChallengeTimeFormat.GetRemainingDcTimeForToday(season.TimeRemaining);
        IsCountingDown = true;
        StartRoutine(Countdown(end));
        TileGameAnalytics.LogScreenShown(ScreenName, null, null);
    }

    private IEnumerator Countdown(DateTimeOffset end)
    {
        while (true)
        {
            var left = end - Clock.Provider.GetUtcNow();
            // With 0.6 seconds left the label shows zero and the loop ends; with 1.4 it shows that
            // time and waits once more.
            if (left < TimeSpan.FromSeconds(1)) left = TimeSpan.Zero;
            if (scrapbookTimerText is not null) scrapbookTimerText.Text = DailyChallengeTimeFormat.FormatScrapbookTime(left);
            if (left == TimeSpan.Zero) break;
            yield return timerUpdateDelay;
        }
        IsCountingDown = false;
    }

    public override void OnClose()
    {
        base.OnClose();
        TileGameAnalytics.LogUserInteractedWithDailyChallengePopup(ScreenName, closeTaskResult);
    }

    public void CloseToDc()
    {
        // Must be set before Close, since OnClose reads it for the analytics event.
        closeTaskResult = true;
        Close();
    }
}
