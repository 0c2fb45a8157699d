/*
 * Tests when the daily challenge's pop-ups may open, what they show and how their timers read.
 * Most tests build a DcFinishKit with a chosen clock and season, call a method of its Popups or
 * push a screen, then advance the host and look at the pushed screens. A pop-up call returns a
 * task that stays pending while its screen is open, so tests keep the task, close the screen with
 * CloseBy and only then read the result: true for the play button, false for the close button or
 * when nothing opened. The formatting tests need just a host, the game's terms and a language.
 * Entry buttons and the red pip are covered at the end.
 */
using Platform;
using Platform.Localization;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.Screens.DailyChallenge;

/// <summary>The daily challenge's pop-ups on the map, their shared date and their screens; the timers' formats.</summary>
[Collection("Global")]
public sealed class DcPopupsTests
{
    // The test host's zone is Berlin: on 14 March 2024 local midnight is 23:00 UTC.
    private static readonly DateTimeOffset Midnight = new(2024, 3, 14, 23, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Switches the pop-ups on in the static configuration. The season's message stays off unless
    /// asked for, so that it cannot interfere with tests of the reminder.
    /// </summary>
    private static void Reminders(bool newSeasonPopups = false)
    {
        TileGameConfig.DailyChallengeConfig.EnableEverydayReminderPopup = true;
        TileGameConfig.DailyChallengeConfig.EnableNewScrapbookStartedPopup = newSeasonPopups;
    }

    /// <summary>
    /// Taps a button of the top screen by name. The waits of one second on either side let the
    /// screen finish opening and closing. The search includes inactive objects, so the filter keeps
    /// hidden buttons from being tapped; a missing button makes First throw.
    /// </summary>
    private static void CloseBy(DcFinishKit kit, string button)
    {
        kit.Host.Advance(TimeSpan.FromSeconds(1));
        var screen = (Harborlin.UI.UIScreenWithoutIntent)kit.TopScreen!;
        kit.Host.Tap(screen.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == button && b.GameObject.ActiveInHierarchy));
        kit.Host.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// The limit is inclusive: exactly 15 minutes before local midnight still shows the reminder,
    /// 14 does not.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void TheReminderNeedsAQuarterOfAnHourOfTodayLeft(int minutesLeft, bool shown)
    {
        using var kit = new DcFinishKit(wonYesterday: false);
        Reminders();
        kit.Host.Clock.SetUtcNow(Midnight.AddMinutes(-minutesLeft));

        var popup = kit.Popups.TryShowScrapbookReminderPopup();
        kit.Host.Frames(2);

        Assert.Equal(shown, kit.Pushed.Contains(nameof(DailyChallengeReminderScreen)));
        Assert.Equal(shown, kit.Popups.DailyReminderShownToday);
        // Only the refused call is run to completion; a shown pop-up would keep its task waiting
        // for a tap.
        if (!shown) Assert.False(kit.Host.RunUntilComplete(popup));
    }

    [Theory]
    [InlineData(1, 1, false, true)] // today's free puzzle waits
    [InlineData(1, 1, true, false)] // played today: only the extra one for a video is left, and no reminder of a puzzle played
    [InlineData(0, 1, false, true)] // a season of puzzles bought with videos: today's first one waits
    public void TheReminderWaitsForAPuzzleNotPlayedToday(int free, int rewarded, bool playedToday, bool shown)
    {
        // Five hours before midnight leaves ample time today, so the quarter-hour rule plays no
        // part.
        using var kit = new DcFinishKit(clockUtc: Midnight.AddHours(-5));
        Reminders();
        TileGameConfig.DailyChallengeConfig.SegmentsCountFree = free;
        TileGameConfig.DailyChallengeConfig.SegmentsCountRewarded = rewarded;
        if (playedToday)
        {
            kit.Finish(GameCompletionResult.Victory);
            // Finishing a game may push screens of its own; they are cleared so that only the
            // reminder is looked for.
            kit.Pushed.Clear();
        }
        var state = kit.Model.CurrentScrapbook!.GetCurrentSegmentState();
        // The second and third cases are both Unlockable, yet only the third shows the reminder.
        // The segment's state alone therefore does not decide; whether a puzzle was played today
        // does.
        Assert.Equal(free > 0 && !playedToday ? DailyChallengeSegmentState.Playable : DailyChallengeSegmentState.Unlockable, state);

        var popup = kit.Popups.TryShowScrapbookReminderPopup();
        kit.Host.Frames(2);

        Assert.Equal(shown, kit.Pushed.Contains(nameof(DailyChallengeReminderScreen)));
        if (!shown) Assert.False(kit.Host.RunUntilComplete(popup));
    }

    [Fact]
    public void OnASeasonsFirstDayOnlyItsMessageShowsAndTheSharedDateKeepsTheRestAwayUntilTheNextDay()
    {
        // The clock stands at 14:00 local time and the season began two hours earlier, on the same
        // local day.
        using var kit = new DcFinishKit(clockUtc: Midnight.AddHours(-10), seasonStart: TimeSpan.FromHours(-2), wonYesterday: false);
        Reminders(newSeasonPopups: true);
        var season = kit.Model.CurrentScrapbook!;

        Assert.False(kit.Host.RunUntilComplete(kit.Popups.TryShowScrapbookReminderPopup())); // not on the first day
        var message = kit.Popups.TryShowNewScrapbookStartedPopup();
        kit.Host.Frames(2);
        Assert.Equal([nameof(NewDailyChallengeMessageScreen)], kit.Pushed);
        // The season is marked as announced as soon as its message is on screen, before the player
        // closes it.
        Assert.True(kit.Model.GetScrapbook(season.Id)!.IsPlayerNotified);
        CloseBy(kit, "CloseButton");
        Assert.False(kit.Host.RunUntilComplete(message));

        // The same local day: neither comes again.
        Assert.False(kit.Host.RunUntilComplete(kit.Popups.TryShowNewScrapbookStartedPopup()));
        Assert.False(kit.Host.RunUntilComplete(kit.Popups.TryShowScrapbookReminderPopup()));
        Assert.Single(kit.Pushed);

        // After local midnight the day's reminder shows, the season's message never again.
        kit.Host.Clock.SetUtcNow(Midnight.AddHours(1));
        Assert.False(kit.Host.RunUntilComplete(kit.Popups.TryShowNewScrapbookStartedPopup()));
        var reminder = kit.Popups.TryShowScrapbookReminderPopup();
        kit.Host.Frames(2);
        Assert.Equal([nameof(NewDailyChallengeMessageScreen), nameof(DailyChallengeReminderScreen)], kit.Pushed);
        CloseBy(kit, "DailyChallengeButton");
        // Leaving by the challenge button gives true, unlike the close button above.
        Assert.True(kit.Host.RunUntilComplete(reminder));
    }

    /// <summary>
    /// The unlock message uses the same screen type as the season's message and also takes up the
    /// day's one pop-up, so both later calls return false and a single screen is pushed.
    /// </summary>
    [Fact]
    public void TheUnlockMessageMarksTheDaySoTheSeasonsMessageAndTheReminderWait()
    {
        using var kit = new DcFinishKit(clockUtc: Midnight.AddHours(-10), wonYesterday: false);
        Reminders(newSeasonPopups: true);

        var unlocked = kit.Popups.ShowDcUnlockedPopup();
        kit.Host.Frames(2);
        CloseBy(kit, "DailyChallengeButton");

        Assert.True(kit.Host.RunUntilComplete(unlocked));
        Assert.True(kit.Model.GetScrapbook(3)!.IsPlayerNotified); // the new season counts as announced
        Assert.False(kit.Host.RunUntilComplete(kit.Popups.TryShowNewScrapbookStartedPopup()));
        Assert.False(kit.Host.RunUntilComplete(kit.Popups.TryShowScrapbookReminderPopup()));
        Assert.Equal([nameof(NewDailyChallengeMessageScreen)], kit.Pushed);
        // Opening the screen may log events too, so the filter keeps only the player's choice, of
        // which there must be exactly one.
        var interaction = kit.Analytics.Events.Single(e => e.ScreenName == DailyChallengePopups.ScreenUnlocked && e.ArgumentValue is "play" or "close");
        Assert.Equal("play", interaction.ArgumentValue);
    }

    /// <summary>
    /// The timer shows whichever ends first, the local day or the season. With ten minutes to
    /// midnight, a season of three days starts at 10M 00S and one with five minutes left at 05M
    /// 00S.
    /// </summary>
    [Theory]
    [InlineData(3 * 24 * 60, "10M 00S", "08M 5")] // a season that outlives the day: the time to midnight
    [InlineData(5, "05M 00S", "03M 5")] // a season that ends first: its own end
    public void TheReminderCountsDownTodaysTimeLeftToZeroAndStops(int seasonMinutesLeft, string first, string minuteLater)
    {
        using var kit = new DcFinishKit(clockUtc: Midnight.AddMinutes(-10), seasonEnd: TimeSpan.FromMinutes(seasonMinutesLeft), wonYesterday: false);
        // Sets the exact time again after the kit is built, so that any time spent in its setup
        // cannot shift the first text.
        kit.Host.Clock.SetUtcNow(Midnight.AddMinutes(-10));
        kit.Navigation.Push<DailyChallengeReminderScreen>(animated: true);
        kit.Host.Frames(2);
        var reminder = (DailyChallengeReminderScreen)kit.TopScreen!;
        Assert.Equal(first, reminder.scrapbookTimerText!.Text);

        kit.Host.Advance(TimeSpan.FromSeconds(61));
        // After 61 seconds, 10:00 has become about 8:59. Only the start of the text is compared,
        // because the frames run before it take a little time as well.
        Assert.StartsWith(minuteLater, reminder.scrapbookTimerText.Text);
        // Goes past both ends, midnight and the season's, so the text must stop at zero and not
        // turn negative.
        kit.Host.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("00S", reminder.scrapbookTimerText.Text);
        Assert.False(reminder.IsCountingDown);
        Assert.Single(kit.Analytics.Events, e => e.ScreenName == DailyChallengeReminderScreen.ScreenName);
    }

    /// <summary>
    /// The season ended a day ago. The screen logs an error, creates no challenge button and starts
    /// no countdown, but can still be closed; that close is the only event it logs.
    /// </summary>
    [Fact]
    public void AReminderWithoutALiveSeasonStaysABarePopUpAndItsCloseIsStillLogged()
    {
        using var kit = new DcFinishKit(seasonStart: TimeSpan.FromDays(-10), seasonEnd: TimeSpan.FromDays(-1));
        using var log = Log.Capture();
        kit.Navigation.Push<DailyChallengeReminderScreen>(animated: true);
        kit.Host.Frames(2);
        var reminder = (DailyChallengeReminderScreen)kit.TopScreen!;

        Assert.True(log.Contains(LogLevel.Error, DailyChallengeReminderScreen.NoSeasonError));
        Assert.Null(reminder.dailyChallengeButtonInstantiator!.Created);
        Assert.False(reminder.IsCountingDown);
        CloseBy(kit, "CloseButton");
        Assert.Equal("close", kit.Analytics.Events.Single(e => e.ScreenName == DailyChallengeReminderScreen.ScreenName).ArgumentValue);
    }

    /// <summary>
    /// The season timer shows up to two units, so 6 days 23 hours is "06D 23H" and exactly 7 days
    /// just "07D". The segment timer shows one unit and drops whole days, which is why 7 days read
    /// "00H".
    /// </summary>
    public static TheoryData<double, string, string> FormatCases => new()
    {
        // seconds, season timer, segment timer
        { 59, "59S", "59S" },
        { 59 * 60 + 59, "59M 59S", "59M" },
        { 23 * 3600 + 59 * 60, "23H 59M", "23H" },
        { 6 * 86400 + 23 * 3600, "06D 23H", "23H" },
        { 7 * 86400, "07D", "00H" },
        { 100 * 86400, "100D", "00H" },
        { -5, "00S", "00S" }, // never below zero
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void TimersPickTheirFormatByLength(double seconds, string season, string segment)
    {
        using var host = new TestHost();
        // The formats take their unit suffixes from the game's terms, so the assembly and terms
        // must be registered before any text is made.
        Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);
        TileGameTerms.EnsureAdded();
        LocalizationManager.CurrentLanguageCode = "en";
        var duration = TimeSpan.FromSeconds(seconds);
        Assert.Equal((season, segment), (DailyChallengeTimeFormat.FormatScrapbookTime(duration), DailyChallengeTimeFormat.FormatSegmentTime(duration)));

        // A change of language rebuilds the suffixes.
        LocalizationManager.CurrentLanguageCode = "de";
        // 51 hours are 2 days and 3 hours, now written with German suffixes.
        Assert.Equal("02T 03Std", DailyChallengeTimeFormat.FormatScrapbookTime(TimeSpan.FromHours(51)));
    }

    /// <summary>
    /// Guards the reuse of the last text: a timer asked each second should create a new string only
    /// when a shown unit or the language changes.
    /// </summary>
    [Fact]
    public void TheSeasonTimerAskedEverySecondKeepsItsTextUntilWhatItShowsChangesAndFollowsTheLanguage()
    {
        using var host = new TestHost();
        Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);
        TileGameTerms.EnsureAdded();
        LocalizationManager.CurrentLanguageCode = "en";
        var start = TimeSpan.FromHours(51);
        var first = DailyChallengeTimeFormat.FormatScrapbookTime(start);

        // Hours are the smallest unit shown: the seconds and minutes that pass cost no new text.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = DailyChallengeTimeFormat.FormatScrapbookTime(start - TimeSpan.FromSeconds(1) + TimeSpan.FromSeconds(1));
        var laterInTheHour = DailyChallengeTimeFormat.FormatScrapbookTime(start + TimeSpan.FromMinutes(59));
        // The counter is read before the other assertions, as those could allocate memory
        // themselves.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
        Assert.Same(first, laterInTheHour);
        Assert.Equal("02D 03H", first);

        Assert.Equal("02D 04H", DailyChallengeTimeFormat.FormatScrapbookTime(start + TimeSpan.FromHours(1)));
        // Going back to the earlier time must give the earlier text again, not the one kept from
        // the call before.
        Assert.Equal("02D 03H", DailyChallengeTimeFormat.FormatScrapbookTime(start));
        // Under a day the minutes show, under an hour the seconds.
        Assert.Equal("23H 59M", DailyChallengeTimeFormat.FormatScrapbookTime(TimeSpan.FromSeconds(23 * 3600 + 59 * 60 + 30)));
        Assert.Equal("23H 58M", DailyChallengeTimeFormat.FormatScrapbookTime(TimeSpan.FromSeconds(23 * 3600 + 58 * 60 + 30)));
        Assert.Equal("59M 58S", DailyChallengeTimeFormat.FormatScrapbookTime(TimeSpan.FromSeconds(59 * 60 + 58)));
        // Fractions are cut off, not rounded: 57.5 seconds read as 57.
        Assert.Equal("59M 57S", DailyChallengeTimeFormat.FormatScrapbookTime(TimeSpan.FromSeconds(59 * 60 + 57.5)));

        // The same time in another language is written in its words.
        LocalizationManager.CurrentLanguageCode = "de";
        Assert.Equal("02T 03Std", DailyChallengeTimeFormat.FormatScrapbookTime(start));
        LocalizationManager.CurrentLanguageCode = "en";
        Assert.Equal("02D 03H", DailyChallengeTimeFormat.FormatScrapbookTime(start));
    }

    /// <summary>
    /// Start and end are days relative to the kit's present, so only the first case has a season
    /// running now.
    /// </summary>
    [Theory]
    [InlineData(-2.0, 5.0, true)]
    [InlineData(1.0, 5.0, false)] // before its start
    [InlineData(-9.0, -1.0, false)] // after its end
    public void TheSeasonsEntryButtonExistsOnlyBetweenItsStartAndItsEnd(double startDays, double endDays, bool themed)
    {
        using var kit = new DcFinishKit(seasonStart: TimeSpan.FromDays(startDays), seasonEnd: TimeSpan.FromDays(endDays));
        Assert.Equal(themed, kit.Buttons.GetDailyChallengeButtonFromBundle() is not null);
        Assert.Equal(themed ? kit.Assets.Button : null, kit.Buttons.GetDailyChallengeButtonLook(false));

        kit.Assets.HasArt = false; // art not cached yet: none, the default button shows
        Assert.Null(kit.Buttons.GetDailyChallengeButtonFromBundle());
    }

    [Fact]
    public void WhileADailyChallengePopUpIsOpenTheEntryButtonIsTheScrapbookVariant()
    {
        using var kit = new DcFinishKit(wonYesterday: false);
        Assert.False(kit.Buttons.ShouldShowScrapbookButton);
        kit.Navigation.Push<DailyChallengeReminderScreen>(animated: true);
        kit.Host.Frames(2);
        Assert.True(kit.Buttons.ShouldShowScrapbookButton);
        var button = ((DailyChallengeReminderScreen)kit.TopScreen!).dailyChallengeButtonInstantiator!.Created!;
        // The button's colour tells the variants apart, so it shows that the scrapbook look was
        // the one created.
        Assert.Equal(kit.Assets.ScrapbookButton.MainColor, ((Image)button.GetComponentInChildren<Button>()!.TargetGraphic!).Color);
    }

    [Fact]
    public void ThePipShowsWhileASegmentCanBePlayedOrUnlockedAndLooksAgainWhenAPopUpOpens()
    {
        using var kit = new DcFinishKit(wonYesterday: false);
        var holder = Ui.Node("Button", Ui.Canvas("Bar").Transform);
        var pip = RedPipView.Create(holder);
        var indicator = holder.GameObject.AddComponent<DcAvailabilityRedPipIndicator>();
        // The view, model and navigation are set before the first frame, in which the indicator
        // first looks at the segment.
        indicator.view = pip;
        indicator.Inject(kit.Model, kit.Navigation);
        kit.Host.Frames(1);
        Assert.True(pip.IsShown); // playable

        var progress = kit.Progress.Get(3);
        progress.CompleteLevel();
        // A change in progress does not refresh the pip by itself, so the test asks for it.
        indicator.UpdateIndicator();
        Assert.True(pip.IsShown); // unlockable for a video
        progress.UnlockLevel();
        progress.CompleteLevel(); // today's segments used up
        Assert.True(pip.IsShown); // not looked at again yet
        // Opening a pop-up is what makes the indicator look again, and with nothing left to play
        // or unlock the pip goes out.
        kit.Navigation.Push<DailyChallengeReminderScreen>(animated: true);
        kit.Host.Frames(1);
        Assert.False(pip.IsShown);

        kit.Host.Clock.SetUtcNow(kit.Host.Clock.GetUtcNow().AddDays(30)); // the season is over
        // With no live season the check must still run without failing and leave the pip hidden.
        indicator.UpdateIndicator();
        Assert.False(pip.IsShown);
    }
}
