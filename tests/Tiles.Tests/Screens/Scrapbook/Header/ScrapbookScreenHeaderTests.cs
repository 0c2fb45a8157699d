/*
 * Exercises the scrapbook screen's header, page dots, arrows and play button on a real screen
 * opened through ScrapbookKit. A test first adds seasons, wins and the video state to the kit,
 * then opens the screen, then taps or lets the host's clock run and reads the resulting views.
 * Arrow taps end in a recording helper and do not navigate, so a test that wants the next page
 * opens it itself. The layout test walks one open screen through several languages and window
 * sizes and gathers the faults into a single message.
 */
using Platform.Testing;
using Xunit;
using static Tiles.DailyChallengeSegmentState;

namespace Tiles.Tests.Screens.Scrapbook.State;

/// <summary>The header, pages, play button and stored state on the real scrapbook screen, headless.</summary>
[Collection("Global")]
public sealed class ScrapbookScreenHeaderTests : IDisposable
{
    private readonly ScrapbookKit kit = new();

    /// <summary>
    /// The kit is a field initializer and so is built first, with the static state reset inside it;
    /// terms added here come after that reset.
    /// </summary>
    public ScrapbookScreenHeaderTests() => TileGameTerms.EnsureAdded();

    public void Dispose() => kit.Dispose();

    private CommonBlock PlayChallengeBlock => kit.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge)!;

    [Fact]
    public void The_live_season_opens_with_its_countdown_dots_and_arrows_and_stores_one_state_a_segment()
    {
        kit.LiveAndPastSeasons();
        kit.Won(12, 1);

        var screen = kit.Open();

        var top = screen.screenHeader!;
        Assert.Equal(DcHeaderStates.CurrentScrapbook, top.State);
        // The past season 7 is dot 0 and the live season 12 is dot 1, the last page, so only the
        // left arrow can be used.
        Assert.Equal((2, 1), (top.breadcrumbs!.Dots.Count, top.breadcrumbs.SelectedCrumb));
        Assert.True(top.leftArrow!.Button!.Interactable);
        Assert.False(top.rightArrow!.Button!.Interactable);
        // 10 days left, 1 + 1 a day and 4 segments to go: the count shows.
        Assert.Equal(DailyChallengeTimeFormat.FormatScrapbookTime(kit.Model.CurrentScrapbook!.TimeRemaining) + " · 4 challenges left", top.scrapbookTimerText!.Text);
        // One number for each of the 2 + 3 segments: 4 for the won one, 3 for the playable one
        // after it and 0 for the locked rest.
        Assert.Equal([4, 3, 0, 0, 0], ScrapbookChangeAnimationsTests.StoredStates(12));
        Assert.Equal(NavigationButtonsStates.DailyChallenge, screen.NavigationButtons!.UiState.CurrentKey);
        // The one win lies before today, so the next segment is playable without a video.
        Assert.Equal(DcPlayButtonView.DcPlayButtonState.NonRewarded, screen.NavigationButtons.GetButton(NavigationButtonType.PlayChallenge)!.GetComponent<DcPlayButtonView>()!.State);
        Assert.False(PlayChallengeBlock.IsBlocked);
    }

    [Fact]
    public void The_left_arrow_leads_to_the_past_season_which_shows_its_current_segment_locked()
    {
        kit.LiveAndPastSeasons();
        kit.Won(7, 1);
        var live = kit.Open();

        // The tap only records a call in FakeHelper; the past season is opened by hand below.
        kit.Host.Tap(live.screenHeader!.leftArrow!);
        Assert.Equal(["scrapbook 7"], kit.Helper.Calls);

        var past = kit.Open(7);
        var top = past.screenHeader!;
        Assert.Equal(DcHeaderStates.PastScrapbook, top.State);
        Assert.Equal(NavigationButtonsStates.PastScrapbook, past.NavigationButtons!.UiState.CurrentKey);
        Assert.Equal((2, 0), (top.breadcrumbs!.Dots.Count, top.breadcrumbs.SelectedCrumb));
        Assert.False(top.leftArrow!.Button!.Interactable);
        Assert.True(top.rightArrow!.Button!.Interactable);
        // One win puts the current segment at index 1. In a running season it could be played, but
        // here it has to be Locked.
        Assert.Equal(Locked, past.pictureListView.Cells[0].Segments[1].GetState());
        kit.Host.Tap(top.rightArrow);
        // The list still holds the call from the left arrow, so only its last entry is compared.
        Assert.Equal("scrapbook 12", kit.Helper.Calls[^1]);
    }

    [Fact]
    public void The_empty_page_without_a_live_season_has_a_dot_more_and_leads_back_to_the_newest_past_season()
    {
        kit.Model.UnlockingTime = kit.Now.AddDays(-60);
        // Both seasons are over, so the pages are 5, 7 and the empty one: three dots with index 2
        // selected, and the left arrow leads to 7, not 5.
        kit.Season(5, kit.Now.AddDays(-50), kit.Now.AddDays(-40), 2);
        kit.Season(7, kit.Now.AddDays(-30), kit.Now.AddDays(-20), 2);

        var screen = kit.Open();

        var top = screen.screenHeader!;
        Assert.Equal(NavigationButtonsStates.EmptyScrapbook, screen.NavigationButtons!.UiState.CurrentKey);
        Assert.Equal((3, 2), (top.breadcrumbs!.Dots.Count, top.breadcrumbs.SelectedCrumb));
        Assert.True(top.leftArrow!.Button!.Interactable);
        Assert.False(top.rightArrow!.Button!.Interactable);
        kit.Host.Tap(top.leftArrow);
        Assert.Equal(["scrapbook 7"], kit.Helper.Calls);
    }

    [Fact]
    public void One_second_after_the_season_ends_the_open_screen_takes_the_past_look()
    {
        kit.Model.UnlockingTime = kit.Now.AddDays(-60);
        // Twenty seconds leave room for the opening to finish while the season is still live,
        // which the first arrow check relies on.
        var end = kit.Now.AddSeconds(20);
        kit.Season(12, kit.Now.AddDays(-2), end, 2, 3);
        var screen = kit.Open();
        var top = screen.screenHeader!;
        Assert.False(top.rightArrow!.Button!.Interactable);

        kit.Host.RunUntil(() => screen.NavigationButtons!.UiState.CurrentKey == NavigationButtonsStates.PastScrapbook, TimeSpan.FromSeconds(40), "the past look");

        // The pass that finds under a second left comes before the end; the next, a second later, after it.
        Assert.InRange((kit.Now - end).TotalSeconds, 0.0, 1.05);
        Assert.True(top.rightArrow.Button.Interactable); // to the more-adventures page
        Assert.True(top.rightArrow.Animator!.GetBool(ScrapbookHeaderArrow.DoNoticeLoopBool));
        kit.Host.Tap(top.rightArrow);
        // The more-adventures page has no season, so the arrow asks for id -1, the same value
        // kit.Open uses by default.
        Assert.Equal(["scrapbook -1"], kit.Helper.Calls);
    }

    /// <summary>
    /// The play button's text reads on one line, at its full size, in every language and at every window shape,
    /// whatever the segment asks: play, watch a video to play (the German "Ansehen &amp; spielen" broke onto two lines),
    /// wait for the video, or wait for the next day; the button keeps clear of the back button and within the bar.
    /// </summary>
    [Theory]
    [InlineData("playable", 0, RewardedVideoState.AdReady)]
    [InlineData("unlockable with a video", 1, RewardedVideoState.AdReady)]
    [InlineData("unlockable while the video loads", 1, RewardedVideoState.AdLoading)]
    [InlineData("waiting for the next day", 2, RewardedVideoState.AdReady)]
    public void The_play_buttons_text_reads_on_one_line_in_every_language_at_every_window_shape(string what, int wonToday, RewardedVideoState video)
    {
        kit.LiveAndPastSeasons();
        kit.Won(12, 1);
        // Dated one and two hours back from the kit's 10:00 start, so they still count as today's.
        // With the earlier win that makes at most 3 of 5 segments, so the season is never
        // completed here.
        for (var i = 0; i < wonToday; i++) kit.Progress.Get(12).CompletedSegmentDates.Add(kit.Now.AddHours(-1 - i));
        // The cached flag and the provider's state are separate sources, so they are set to agree
        // before the screen opens.
        kit.Ads.HasCachedRewardedVideo = video == RewardedVideoState.AdReady;
        kit.VideoState.State = video;
        var screen = kit.Open();
        var button = screen.NavigationButtons!.GetButton(NavigationButtonType.PlayChallenge)!;
        // Faults are collected instead of asserted one by one, so a single run reports on all 5 ×
        // 4 = 20 combinations of language and window.
        var faults = new List<string>();
        foreach (var language in new[] { "en", "de", "fr", "es", "pt-BR" })
        {
            Platform.Localization.LocalizationManager.CurrentLanguageCode = language;
            foreach (var (w, h) in new[] { (540, 960), (1200, 800), (400, 1000), (768, 1024) })
            {
                kit.Host.Resize(w, h);
                // Lets the new language and size reach the layout before anything is measured.
                kit.Host.Frames(2);
                // Single is also a check: it throws unless exactly one active label with text is
                // found under the button.
                var label = button.GetComponentsInChildren<Platform.UI.Label>(false).Single(l => l.GameObject.ActiveInHierarchy && l.PlainText.Length > 0);
                var at = $"{what}, {language} {w}x{h}: '{label.PlainText}'";
                if (!label.Layout.Fits) faults.Add(at + " does not fit");
                // Tested apart from Fits, because text that wraps onto a second line can still fit
                // its box.
                if (label.Layout.Lines.Count != 1) faults.Add(at + $" breaks onto {label.Layout.Lines.Count} lines ({label.PreferredWidth:0} wide for {((Platform.UI.RectTransform)label.Transform).Rect.Width:0})");
                var face = ((Platform.UI.RectTransform)button.Transform).WorldRect;
                var back = ((Platform.UI.RectTransform)screen.NavigationButtons.GetButton(NavigationButtonType.BackToMap)!.Transform).WorldRect;
                var bar = ((Platform.UI.RectTransform)button.Transform.Parent!).WorldRect;
                if (face.Overlaps(back)) faults.Add(at + $": the button {face} runs into the back button {back}");
                // Only the horizontal edges are compared with the bar.
                if (face.X < bar.X || face.XMax > bar.XMax) faults.Add(at + $": the button {face} leaves the bar {bar}");
                // The label takes the size its longest translation fits at: every language shows at full size or none.
                if (label.RenderedFontSize < label.FontSizeMax - 0.5f) faults.Add(at + $" shrinks to {label.RenderedFontSize:0.#} from {label.FontSizeMax:0.#}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void An_unlockable_segment_without_a_video_blocks_the_play_button_until_one_is_ready()
    {
        kit.LiveAndPastSeasons();
        kit.Won(12, 1);
        kit.Progress.Get(12).CompletedSegmentDates.Add(kit.Now.AddHours(-1)); // one won today: the next wants a video
        // Set before Open, so the screen starts in the loading state and does not change into it
        // later.
        kit.Ads.HasCachedRewardedVideo = false;
        kit.VideoState.State = RewardedVideoState.AdLoading;

        var screen = kit.Open();

        Assert.Equal(Unlockable, screen.CurrentSegmentState);
        Assert.True(PlayChallengeBlock.IsBlocked);
        var view = screen.NavigationButtons!.GetButton(NavigationButtonType.PlayChallenge)!.GetComponent<DcPlayButtonView>()!;
        Assert.Equal(DcPlayButtonView.DcPlayButtonState.RewardedLoading, view.State);

        // The flag goes first because setting State raises StateUpdated at once, and a listener
        // that checks for a cached video during the event must already find one.
        kit.Ads.HasCachedRewardedVideo = true;
        kit.VideoState.State = RewardedVideoState.AdReady;
        kit.Host.Frames(2);

        Assert.False(PlayChallengeBlock.IsBlocked);
        Assert.Equal(DcPlayButtonView.DcPlayButtonState.RewardedReady, view.State);
    }
}
