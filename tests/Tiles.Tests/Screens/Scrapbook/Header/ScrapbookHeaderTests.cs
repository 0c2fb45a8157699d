/*
 * Drives ScrapbookHeader over the real daily-challenge model, with recording views in place of the
 * screen and a clock that moves only when told to. Seasons and Win set up the model, Header builds
 * the object under test, and the tests then read what reached the header, the bar, the list of
 * opened ids and the count of picture updates. The countdown is tested one pass at a time through
 * UpdateTimer and as a whole through TimerUpdateCoroutine, whose wait can be replaced by a
 * delegate that advances the clock.
 */
using System.Globalization;
using Platform.Localization;
using Tiles.Tests.Daily;
using Xunit;
using static Tiles.DailyChallengeSegmentState;

namespace Tiles.Tests.Screens.Scrapbook.State;

/// <summary>
/// Calls whose order or repetition matters go to Steps; the timer, arrows and dots keep just their
/// last value, so they do not disturb tests that compare the whole of Steps. The arrows stay null
/// until they are set.
/// </summary>
internal sealed class RecordingHeader : IScrapbookHeaderView
{
    public List<string> Steps { get; } = new();

    public string Timer { get; private set; } = "";

    public bool? Left { get; private set; }

    public bool? Right { get; private set; }

    public (int Count, int Selected) Dots { get; private set; }

    public void SetScrapbookProgress(float value) => Steps.Add("progress " + value.ToString("0.00", CultureInfo.InvariantCulture));

    public void SetCurrentScrapbookLook(bool current) => Steps.Add(current ? "look current" : "look past");

    public void SetLeftArrowActive(bool active) => Left = active;

    public void SetRightArrowActive(bool active) => Right = active;

    public void SetRightArrowAttractUser(bool attract) => Steps.Add("attract " + attract);

    public void UpdateBreadcrumbs(int count, int selectedIndex) => Dots = (count, selectedIndex);

    /// <summary>
    /// Counts writes of an unchanged text too, which the text alone could not show.
    /// </summary>
    public int TimerWrites { get; private set; }

    public void SetTimerText(string text, IReadOnlyList<string>? everyLanguage = null)
    {
        Timer = text;
        TimerWrites++;
    }

    public void SetCaptionLocalizeKey(string? key) => Steps.Add("caption " + key);
}

internal sealed class RecordingBar : IScrapbookBarView
{
    public List<string> Steps { get; } = new();

    /// <summary>
    /// Null until the first SetState, which lets the countdown tests tell that the bar was not
    /// touched yet.
    /// </summary>
    public NavigationButtonsStates? State { get; private set; }

    public string Term { get; private set; } = "";

    public string Param { get; private set; } = "";

    public DailyChallengeSegmentState? Look { get; private set; }

    public void SetState(NavigationButtonsStates state)
    {
        State = state;
        Steps.Add("bar " + state);
    }

    public void SetPlayButtonTerm(string term) => Term = term;

    public void SetPlayButtonParam(string name, string value) => Param = name + "=" + value;

    public void SetPlayChallengeSegmentState(DailyChallengeSegmentState state) => Look = state;
}

/// <summary>The header, pages and countdown over the real daily-challenge model on a manual clock.</summary>
[Collection("Global")]
public sealed class ScrapbookHeaderTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly DailyChallengeKit kit = new(Noon);
    private readonly RecordingHeader header = new();
    private readonly RecordingBar bar = new();
    private readonly List<int> opened = new();
    private int pictureUpdates;

    /// <summary>
    /// The localization context is global, so it is installed for each test and removed in Dispose.
    /// The short English pattern makes the count readable in the timer: 5 becomes "5 left".
    /// </summary>
    public ScrapbookHeaderTests()
    {
        var context = new LocalizationContext();
        context.AddSource(new LanguageSource("test").AddLanguage("en", "English").Set(ScrapbookHeader.TimerTerm, "en", "{[Param0]} left"));
        LocalizationManager.Use(context);
    }

    public void Dispose()
    {
        LocalizationManager.Use(null);
        kit.Dispose();
    }

    /// <summary>
    /// The time format cuts off fractions, so 2.5 seconds read "2s" and 0.9 seconds read "0s".
    /// Opened ids and picture updates are collected instead of acted on.
    /// </summary>
    private ScrapbookHeader Header() =>
        new(kit.Model, header, bar, kit.Blocks, opened.Add, t => ((int)t.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s", () => pictureUpdates++);

    /// <summary>Two past seasons (1, 2) and the live one (3) of the given shape; the daily challenge unlocked long ago.</summary>
    private Tiles.Scrapbook Seasons(TimeSpan liveLeft, params int[] segments)
    {
        kit.Unlock(Noon.AddDays(-60));
        kit.Season(1, Noon.AddDays(-50), Noon.AddDays(-40));
        kit.Season(2, Noon.AddDays(-30), Noon.AddDays(-20));
        kit.Season(3, Noon.AddDays(-5), Noon + liveLeft, 0, segments);
        // The model picks its current season only in this call; checking the status here makes a
        // wrong setup fail before the test's own assertions.
        Assert.Equal(DailyChallengeStatus.HasCurrentScrapbook, kit.Model.UpdateCurrentScrapbook());
        return kit.Model.CurrentScrapbook!;
    }

    /// <summary>
    /// Wins are made under the clock of the day they belong to, because today's wins use up today's
    /// share of the challenges while yesterday's do not. The clock ends at noon today, where
    /// Seasons expects it.
    /// </summary>
    private void Win(Tiles.Scrapbook scrapbook, int yesterday, int today)
    {
        kit.Clock.SetUtcNow(Noon.AddDays(-1));
        for (var i = 0; i < yesterday; i++) scrapbook.ProgressStateData.CompleteLevel();
        kit.Clock.SetUtcNow(Noon);
        for (var i = 0; i < today; i++) scrapbook.ProgressStateData.CompleteLevel();
    }

    /// <summary>
    /// 53 hours are 190800 seconds and reach from noon on the 10th to 17:00 on the 12th, so three
    /// calendar days count. The count shows only if the challenges left fit into them at two a day.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, 1, "190800s 5 left")] // 1 + 1 a day: 2 × (2 + 1) − 1 = 5 ≥ 5
    [InlineData(4, 3, 0, 1, "190800s")] // 6 remaining: not enough days left
    [InlineData(1, 1, 1, 1, "190800s")] // every segment won: no count
    public void The_countdown_carries_the_challenges_left_while_the_season_has_room_for_them(int firstPicture, int secondPicture, int yesterday, int today, string text)
    {
        var scrapbook = Seasons(TimeSpan.FromHours(53), firstPicture, secondPicture);
        Win(scrapbook, yesterday, today);

        var h = Header();
        Assert.False(h.UpdateTimer());

        Assert.Equal(text, header.Timer);
        // The term is set just when the count is shown; with the bare time there is nothing to
        // translate.
        Assert.Equal(text.EndsWith("left", StringComparison.Ordinal) ? ScrapbookHeader.TimerTerm : "", h.TimerLocalizeTerm);
    }

    /// <summary>
    /// Each tick notes the number of writes beside the text, so a needless write and a missing one
    /// both show up in the final list.
    /// </summary>
    [Fact]
    public void The_countdown_is_written_again_only_when_its_time_its_count_or_the_texts_change()
    {
        var scrapbook = Seasons(TimeSpan.FromHours(53), 3, 3);
        var h = Header();
        var writes = new List<(int, string)>();
        void Tick()
        {
            h.UpdateTimer();
            writes.Add((header.TimerWrites, header.Timer));
        }

        Tick();
        Tick(); // the same second: nothing to write
        kit.Clock.SetUtcNow(Noon.AddSeconds(1));
        Tick();
        // Six challenges become five, and the room left today shrinks with them from 6 to 5, so
        // the count still fits and stays visible.
        scrapbook.ProgressStateData.CompleteLevel(); // one challenge fewer
        Tick();
        // The text stays the same, yet it must be written once more: the write count goes from 3
        // to 4.
        LocalizationManager.Context.LocalizeAll(); // the texts are to be applied again
        Tick();
        var other = new LocalizationContext();
        other.AddSource(new LanguageSource("test").AddLanguage("en", "English").Set(ScrapbookHeader.TimerTerm, "en", "{[Param0]} to go"));
        // Replacing the whole context must be noticed as well, although neither the time nor the
        // count has moved; the tick after it writes nothing.
        LocalizationManager.Use(other);
        Tick();
        Tick();

        Assert.Equal([(1, "190800s 6 left"), (1, "190800s 6 left"), (2, "190799s 6 left"), (3, "190799s 5 left"), (4, "190799s 5 left"),
            (5, "190799s 5 to go"), (5, "190799s 5 to go")], writes);
    }

    /// <summary>
    /// The time is up as soon as the whole seconds reach zero, here with 0.9 seconds still to run.
    /// </summary>
    [Fact]
    public void Under_a_second_left_the_countdown_shows_zero_and_the_time_is_up()
    {
        Seasons(TimeSpan.FromMilliseconds(900), 1, 1);

        Assert.True(Header().UpdateTimer());

        Assert.Equal("0s 2 left", header.Timer); // today's two still fit
    }

    /// <summary>
    /// No season is created, so the header has no end to count down to: it reports the time as up
    /// and leaves the text and the pictures alone.
    /// </summary>
    [Fact]
    public void Without_a_live_season_the_timer_is_up_and_nothing_changes()
    {
        var h = Header();

        Assert.True(h.UpdateTimer());

        Assert.Equal("", header.Timer);
        Assert.Equal(0, pictureUpdates);
    }

    [Fact]
    public void The_countdown_turns_the_screen_past_one_second_after_the_end()
    {
        Seasons(TimeSpan.FromSeconds(2.5), 1, 1);
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(3);
        var h = Header();
        h.InitializeHeader();
        var passes = new List<string>();
        using var stop = new CancellationTokenSource();

        // Stands in for the wait between passes: it notes what the pass left on screen, moves the
        // clock a second on and returns a finished task, so the whole countdown runs inside this
        // one call.
        var routine = h.TimerUpdateCoroutine(stop.Token, _ =>
        {
            passes.Add(header.Timer + (bar.State is null ? "" : " " + bar.State));
            kit.Clock.Advance(TimeSpan.FromSeconds(1));
            return Task.CompletedTask;
        });

        Assert.True(routine.IsCompletedSuccessfully);
        // The passes fall at 2.5, 1.5 and 0.5 seconds left. The bar is still untouched in the one
        // showing zero, since the turn comes only after another wait.
        Assert.Equal(["2s 2 left", "1s 2 left", "0s 2 left"], passes);
        Assert.Equal(NavigationButtonsStates.PastScrapbook, bar.State);
        Assert.Equal(Noon.AddSeconds(3), kit.Now); // the pass after zero
        Assert.Contains("attract True", header.Steps);
        Assert.Equal((4, 2), header.Dots); // the season ended: the more-adventures dot joins
        Assert.True(header.Right);
        Assert.True(header.Left);
    }

    /// <summary>
    /// Uses the built-in wait, so real frames have to drive the routine. It must wake at whole
    /// seconds and not drift with the frame length.
    /// </summary>
    [Fact]
    public void By_default_the_countdown_passes_at_each_whole_second_of_game_time_and_turns_the_screen_past_after_the_end()
    {
        Seasons(TimeSpan.FromSeconds(2.5), 1, 1);
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(3);
        using var host = new Platform.Testing.TestHost();
        Platform.Clock.Use(kit.Clock); // the season's clock, moved on with the host's frames below
        var previous = SynchronizationContext.Current;
        // Continuations of the routine's awaits are posted to this context and run while the host
        // plays its frames; without it they would go to the thread pool and race with the loop.
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        try
        {
            var h = Header();
            using var stop = new CancellationTokenSource();
            var shown = new List<(int Second, string Timer)>();
            var routine = h.TimerUpdateCoroutine(stop.Token);
            var start = kit.Now;
            // The limit on frames turns a countdown that never ends into a failed assertion
            // instead of a hang.
            for (var frame = 0; frame < 400 && !routine.IsCompleted; frame++)
            {
                // Only changes of the text are kept. The second is rounded because a change is
                // seen at a frame, which can lie slightly to either side of the whole second.
                if (shown.Count == 0 || shown[^1].Timer != header.Timer) shown.Add(((int)Math.Round((kit.Now - start).TotalSeconds), header.Timer));
                host.Frames(1);
                kit.Clock.Advance(TimeSpan.FromSeconds(host.Time.DeltaTime));
            }

            Assert.True(routine.IsCompletedSuccessfully);
            Assert.Equal([(0, "2s 2 left"), (1, "1s 2 left"), (2, "0s 2 left")], shown);
            Assert.Equal(NavigationButtonsStates.PastScrapbook, bar.State);
            Assert.InRange((kit.Now - start).TotalSeconds, 3.0, 3.1); // the pass after zero, a second later
        }
        finally
        {
            // The context belongs to the thread, which later tests may use, so it is put back even
            // when an assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The clock passes the season's end at 1.5 seconds during the second wait, but with the block
    /// held no pass may refresh the timer or turn the screen.
    /// </summary>
    [Fact]
    public void The_countdown_skips_its_refresh_while_the_update_block_is_held_and_stops_with_the_screen()
    {
        Seasons(TimeSpan.FromSeconds(1.5), 3, 3);
        var h = Header();
        using var stop = new CancellationTokenSource();
        var passes = 0;
        kit.Blocks.ScrapbookUpdateBlock.Block("playing_a_level_at_the_moment");

        var routine = h.TimerUpdateCoroutine(stop.Token, _ =>
        {
            kit.Clock.Advance(TimeSpan.FromSeconds(1));
            if (++passes < 3) return Task.CompletedTask;
            // Cancelling has to come first, as Task.FromCanceled throws for a token that is not
            // cancelled yet.
            stop.Cancel();
            return Task.FromCanceled(stop.Token);
        });

        // The cancelled wait ends the routine normally; it must not surface as a cancelled or
        // failed task.
        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(3, passes);
        Assert.Equal("", header.Timer); // never refreshed, so never found the time up
        Assert.Null(bar.State);
    }

    [Fact]
    public void A_new_local_day_refreshes_the_pictures_once_also_across_a_daylight_saving_change()
    {
        // The zone is set before the season and the header exist, so the header's first idea of
        // the local day is already Berlin's.
        kit.Clock.SetZone("Europe/Berlin");
        // 29 March 2026: the clocks go from 02:00 to 03:00 in Berlin; that day lasts 23 hours.
        var beforeMidnight = new DateTimeOffset(2026, 3, 28, 23, 59, 0, TimeSpan.FromHours(1));
        kit.Clock.SetUtcNow(beforeMidnight);
        kit.Unlock(beforeMidnight.AddDays(-60));
        kit.Season(3, beforeMidnight.AddDays(-5), beforeMidnight.AddDays(5));
        kit.Model.UpdateCurrentScrapbook();
        var h = Header();
        h.InitializeHeader();
        var updates = new List<int>();

        // In minutes after 23:59: 2 is 00:01 on the 29th, 60 × 23 is 23:59 that evening and 60 ×
        // 23 + 2 is 00:01 on the 30th. A day taken as 24 hours would end at minute 1441, after the
        // last sample at 1410, and miss the second refresh.
        foreach (var minutes in new[] { 0, 2, 60, 180, 60 * 23, 60 * 23 + 2, 60 * 23 + 30 })
        {
            kit.Clock.SetUtcNow(beforeMidnight.AddMinutes(minutes));
            h.UpdateTimer();
            updates.Add(pictureUpdates);
        }

        // Midnight of the 29th is 23:00 UTC on the 28th; that of the 30th is 22:00 UTC on the 29th (23 hours later).
        Assert.Equal([0, 1, 1, 1, 1, 2, 2], updates);
    }

    [Fact]
    public void The_header_opens_on_the_displayed_season()
    {
        var live = Seasons(TimeSpan.FromDays(3), 3, 3);
        Win(live, 3, 0);
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(3);

        Header().InitializeHeader();

        // Three wins out of six segments give 0.50. The whole list is compared, so an extra call,
        // such as one to attract the user to the right arrow, would fail the test.
        Assert.Equal(["progress 0.50", "look current", "caption "], header.Steps);
        Assert.Equal((3, 2), header.Dots);
        Assert.Equal((true, false), (header.Left, header.Right));
    }

    [Fact]
    public void A_past_season_opens_in_the_past_look_with_both_arrows()
    {
        Seasons(TimeSpan.FromDays(3), 3, 3);
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(2);

        Header().InitializeHeader();

        Assert.Contains("look past", header.Steps);
        // The dots count both past seasons and the live one, and season 2 is the middle dot at
        // index 1.
        Assert.Equal((3, 1), header.Dots);
        Assert.Equal((true, true), (header.Left, header.Right));
    }

    /// <summary>
    /// Nothing is displayed here, which stands for the empty page: it takes the last of three dots,
    /// after the two past seasons. From it only the left arrow leads on, so the two calls open
    /// season 2 and nothing else.
    /// </summary>
    [Fact]
    public void The_empty_page_without_a_live_season_offers_the_newest_past_one()
    {
        kit.Unlock(Noon.AddDays(-60));
        kit.Season(1, Noon.AddDays(-50), Noon.AddDays(-40));
        kit.Season(2, Noon.AddDays(-30), Noon.AddDays(-20));
        var h = Header();

        h.UpdateBreadcrumbs();
        h.UpdateNavigationArrows();
        h.ShowPreviousScrapbook();
        h.ShowNextScrapbook();

        Assert.Equal((3, 2), header.Dots);
        Assert.Equal((true, false), (header.Left, header.Right));
        Assert.Equal([2], opened);
    }

    /// <summary>
    /// The expected text is the id opened by the right arrow, a bar, then the id opened by the left
    /// one.
    /// </summary>
    [Theory]
    [InlineData(1, false, "2|none")]
    [InlineData(2, false, "3|1")]
    [InlineData(3, false, "none|2")] // on the live season the right arrow does nothing
    [InlineData(2, true, "none|none")] // page switches blocked
    public void The_arrows_open_the_neighbouring_seasons(int displayed, bool blocked, string expected)
    {
        Seasons(TimeSpan.FromDays(3), 3, 3);
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(displayed);
        if (blocked) kit.Blocks.SwitchBetweenScrapbooksBlock.Block("test");
        var h = Header();

        h.ShowNextScrapbook();
        var next = opened.Count > 0 ? opened[^1].ToString(CultureInfo.InvariantCulture) : "none";
        // Cleared so that the id from the right arrow is not taken for one opened by the left.
        opened.Clear();
        h.ShowPreviousScrapbook();
        var previous = opened.Count > 0 ? opened[^1].ToString(CultureInfo.InvariantCulture) : "none";

        Assert.Equal(expected, next + "|" + previous);
    }

    /// <summary>
    /// The clock alone does not open the way: until the screen is switched to its past state, the
    /// ended season is still treated as live and the right arrow does nothing.
    /// </summary>
    [Fact]
    public void After_the_season_ended_the_right_arrow_leads_to_the_more_adventures_page()
    {
        Seasons(TimeSpan.FromSeconds(10), 3, 3);
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(3);
        kit.Clock.Advance(TimeSpan.FromMinutes(1));
        var h = Header();
        h.ShowNextScrapbook(); // the screen has not noticed yet
        Assert.Empty(opened);

        h.SwitchScreenToPastScrapbookState();
        h.ShowNextScrapbook();

        // The more-adventures page has no season behind it and is opened with the id -1.
        Assert.Equal([-1], opened);
    }
}
