using System.Globalization;
using Platform;
using Platform.Localization;

namespace Tiles;

/// <summary>
/// The scrapbook screen's header: progress, title, the live season's countdown with the challenges left, the page dots
/// and arrows, the switch to the past look one second after the countdown ends, and the page switches. One per
/// screen; main thread only.
/// </summary>
public sealed class ScrapbookHeader
{
    public const string TimerTerm = "dc_timer/time_and_challenges";
    public const string TimerParam = "Param0";

    private readonly DailyChallengeModel model;
    private readonly IScrapbookHeaderView header;
    private readonly IScrapbookBarView bar;
    private readonly Blocks blocks;
    private readonly Action<int> showScrapbook;
    private readonly Func<TimeSpan, string> formatScrapbookTime;
    private readonly Action updatePictures;

    /// <param name="showScrapbook">Opens the scrapbook screen on a season (-1: the more-adventures page).</param>
    /// <param name="formatScrapbookTime">The countdown's time text.</param>
    /// <param name="updatePictures">Refreshes the pictures at a new day.</param>
    public ScrapbookHeader(DailyChallengeModel model, IScrapbookHeaderView header, IScrapbookBarView bar, Blocks blocks,
        Action<int> showScrapbook, Func<TimeSpan, string> formatScrapbookTime, Action updatePictures)
    {
        this.model = model;
        this.header = header;
        this.bar = bar;
        this.blocks = blocks;
        this.showScrapbook = showScrapbook;
        this.formatScrapbookTime = formatScrapbookTime;
        this.updatePictures = updatePictures;
    }

    /// <summary>The start of the daily-challenge day at the last header refresh.</summary>
    public DateTimeOffset LastTimeUpdateDate { get; private set; }

    /// <summary>The term of the countdown's count text; empty while the count is not shown.</summary>
    public string TimerLocalizeTerm { get; private set; } = "";

    private int? DisplayedId => model.DisplayedScrapbook?.Id;

    // What the countdown shows now: asked for every second, it is written again only when one of these changed.
    private string? shownTime;
    private int shownCount = -1;
    private LocalizationContext? shownContext;
    private int shownTexts;

    public void InitializeHeader()
    {
        var displayed = model.DisplayedScrapbook;
        header.SetScrapbookProgress(displayed?.Progress ?? 0f);
        header.SetCurrentScrapbookLook(model.IsCurrentScrapbookDisplayed);
        UpdateNavigationArrows();
        LastTimeUpdateDate = DailyChallenge.DailyStartTime;
        UpdateTimer();
        UpdateBreadcrumbs();
        header.SetCaptionLocalizeKey(displayed?.CaptionLocalizationKey);
    }

    /// <summary>Refreshes the countdown of the live season; true when its time is up (or no season is live).</summary>
    public bool UpdateTimer()
    {
        if (model.CurrentScrapbook is not { } scrapbook) return true;
        CheckDayEnd();

        var remainingTime = scrapbook.TimeRemaining;
        var remaining = scrapbook.Length - scrapbook.CurrentSegmentIndex;
        var config = TileGameConfig.DailyChallengeConfig;
        var perDay = config.SegmentsCountFree + config.SegmentsCountRewarded;
        var doneToday = scrapbook.ProgressStateData.GetSegmentsCompletedTodayCount();
        var wholeDays = remainingTime > TimeSpan.Zero ? (long)remainingTime.TotalDays : 0;
        var showCount = remaining >= 1 && perDay * (wholeDays + 1) - doneToday >= remaining;

        var timeUp = remainingTime < TimeSpan.FromSeconds(1);
        var time = formatScrapbookTime(timeUp ? TimeSpan.Zero : remainingTime);
        var count = showCount ? remaining : -1;
        var context = LocalizationManager.Context;
        if (string.Equals(time, shownTime, StringComparison.Ordinal) && count == shownCount && ReferenceEquals(context, shownContext)
            && context.TextsVersion == shownTexts)
            return timeUp;
        (shownTime, shownCount, shownContext, shownTexts) = (time, count, context, context.TextsVersion);
        if (showCount)
        {
            TimerLocalizeTerm = TimerTerm;
            var countText = remaining.ToString(CultureInfo.InvariantCulture);
            var parameters = new Dictionary<string, object?> { [TimerParam] = countText };
            var text = LocalizationManager.GetTranslation(TimerTerm, parameters: parameters) ?? countText;
            header.SetTimerText(time + " " + text, EveryLanguage(remainingTime, code =>
                " " + (LocalizationManager.GetTranslation(TimerTerm, code, parameters) ?? countText)));
        }
        else
        {
            TimerLocalizeTerm = "";
            header.SetTimerText(time, EveryLanguage(remainingTime, _ => ""));
        }
        return timeUp;
    }

    // The countdown as every language writes it: the label keeps the size the longest of them fits at.
    private static string[] EveryLanguage(TimeSpan remaining, Func<string, string> tail) =>
        LocalizationManager.GetAllLanguagesCode().Select(code => DailyChallengeTimeFormat.FormatScrapbookTime(remaining, code) + tail(code)).ToArray();

    /// <summary>At the first refresh of a new local day the pictures are rebuilt once.</summary>
    public void CheckDayEnd()
    {
        var dayStart = DailyChallenge.DailyStartTime;
        if (LastTimeUpdateDate >= dayStart) return;
        updatePictures();
        LastTimeUpdateDate = dayStart;
    }

    /// <summary>
    /// The countdown of the live season, once a second until <paramref name="cancellationToken"/> ends it (the
    /// screen's lifetime): skipped while the scrapbook update block is held; one pass after the time is up the screen
    /// takes the past look and the routine ends.
    /// </summary>
    /// <param name="wait">The pause between passes; by default the passes fall on each whole second of game time
    /// since the start, all within one wait (a new wait each second would cost the main thread every second).</param>
    public async Task TimerUpdateCoroutine(CancellationToken cancellationToken, Func<CancellationToken, Task>? wait = null)
    {
        var timeUp = false;
        try
        {
            if (wait is null)
            {
                if (Pass()) return;
                var started = Time.GameTimeAsDouble;
                var passes = 0L;
                await Wait.Scheduler.Until(() =>
                {
                    var due = (long)(Time.GameTimeAsDouble - started);
                    if (due <= passes || cancellationToken.IsCancellationRequested) return cancellationToken.IsCancellationRequested;
                    passes = due;
                    return Pass();
                }, TimeSpan.Zero, cancellationToken);
                return;
            }
            while (!cancellationToken.IsCancellationRequested)
            {
                if (Pass()) return;
                await wait(cancellationToken);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // The screen went.
        }

        // One pass of the countdown; true once the screen has taken the past look (the routine ends).
        bool Pass()
        {
            if (timeUp)
            {
                SwitchScreenToPastScrapbookState();
                return true;
            }
            if (!blocks.ScrapbookUpdateBlock.IsBlocked) timeUp = UpdateTimer();
            return false;
        }
    }

    public void SwitchScreenToPastScrapbookState()
    {
        UpdateBreadcrumbs();
        UpdateNavigationArrows();
        bar.SetState(NavigationButtonsStates.PastScrapbook);
        header.SetRightArrowAttractUser(true);
    }

    // The status first: it refreshes the live season, which cuts the list of ids.
    private (IReadOnlyList<int> Ids, DailyChallengeStatus Status) ReadPages()
    {
        var status = model.UpdateCurrentScrapbook();
        return (model.GetPastAndCurrentScrapbookIds(), status);
    }

    public ScrapbookIdInfo GetNextScrapbookIdInfo()
    {
        var (ids, status) = ReadPages();
        return ScrapbookPages.GetNextScrapbookIdInfo(ids, status, DisplayedId);
    }

    public ScrapbookIdInfo GetPreviousScrapbookIdInfo() => ScrapbookPages.GetPreviousScrapbookIdInfo(ReadPages().Ids, DisplayedId);

    public bool HasNextPage => ScrapbookPages.HasNextPage(GetNextScrapbookIdInfo());

    public bool HasPreviousPage => ScrapbookPages.HasPreviousPage(GetPreviousScrapbookIdInfo());

    public void UpdateBreadcrumbs()
    {
        var (ids, status) = ReadPages();
        var (count, selected) = ScrapbookPages.GetBreadcrumbs(ids, status, DisplayedId);
        header.UpdateBreadcrumbs(count, selected);
    }

    public void UpdateNavigationArrows()
    {
        header.SetRightArrowActive(HasNextPage);
        header.SetLeftArrowActive(HasPreviousPage);
    }

    /// <summary>The left arrow: the previous season, unless page switches are blocked.</summary>
    public void ShowPreviousScrapbook()
    {
        if (blocks.SwitchBetweenScrapbooksBlock.IsBlocked) return;
        var previous = GetPreviousScrapbookIdInfo();
        if (previous.Id < 0) return;
        TileGameAnalytics.LogNavigatedBetweenScrapbooks(previous.Id, false);
        showScrapbook(previous.Id);
    }

    /// <summary>The right arrow: the next season or the more-adventures page; nothing while the live season is shown.</summary>
    public void ShowNextScrapbook()
    {
        if (blocks.SwitchBetweenScrapbooksBlock.IsBlocked || model.IsCurrentScrapbookDisplayed) return;
        var next = GetNextScrapbookIdInfo();
        var id = next.IsMoreAdventures ? -1 : next.Id;
        if (!next.IsMoreAdventures && id < 0) return;
        TileGameAnalytics.LogNavigatedBetweenScrapbooks(id, true);
        showScrapbook(id);
    }
}
