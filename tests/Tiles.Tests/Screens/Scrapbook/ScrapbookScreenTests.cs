/*
 * Tests the scrapbook screen as a whole: which season it opens, how taps lead to a game or a
 * rewarded video, the way back to the map and the change of day. The tests prepare a ScrapbookKit,
 * open the screen and compare the segment pictures, the bar and the fakes' recorded calls. A
 * recurring concern is the holds on play, update, navigation and scrolling: they must be given
 * back after the opening and after a failed attempt, but kept once a game starts. Segments turns
 * the pictures into a short string so that a full page can be compared at once.
 */
using Platform;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.Screens.Scrapbook;

[Collection("Global")]
public sealed class ScrapbookScreenTests : IDisposable
{
    private readonly ScrapbookKit kit = new();

    public void Dispose() => kit.Dispose();

    private bool PlayHeld => kit.Blocks.PlayDailyChallengeBlock.IsBlocked;

    private bool UpdateHeld => kit.Blocks.ScrapbookUpdateBlock.IsBlocked;

    private bool NavigationHeld => kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.IsBlocked;

    /// <summary>
    /// Uses the state's numeric value as an index, one letter a segment and a bar between pictures:
    /// L locked, T waiting on the timer, U unlockable, P playable, C won in an unfinished picture,
    /// X won in a finished one. "CP|LLL" is one win out of 2 + 3. Reordering the enumeration would
    /// change the letters without a compile error.
    /// </summary>
    private static string Segments(ScrapbookScreen screen) =>
        string.Join("|", screen.pictureListView.Cells.Select(c => string.Concat(c.Segments.Select(s => "LTUPCX"[(int)s.GetState()]))));

    [Fact]
    public void TheLiveSeasonOpensWithItsPicturesAndGivesInputBackWhenItsShowingEnds()
    {
        kit.LiveAndPastSeasons();
        kit.Won(12, 1);

        var screen = kit.Open();

        Assert.Equal(12, screen.DisplayedScrapbook!.Id);
        Assert.Equal("CP|LLL", Segments(screen));
        // Opening the season is enough to mark the player as notified.
        Assert.True(screen.DisplayedScrapbook.IsPlayerNotified);
        Assert.False(screen.scrapbookAnimator!.GetBool(ScrapbookScreen.ScrapbookEmptyParam));
        Assert.Equal(NavigationButtonsStates.DailyChallenge, screen.NavigationButtons!.UiState.CurrentKey);
        Assert.Equal(DailyChallengeSegmentState.Playable, screen.CurrentSegmentState);
        // Joined in one check: a single hold left over from the opening would keep the player from
        // playing, leaving or scrolling.
        Assert.False(PlayHeld || NavigationHeld || kit.Blocks.ScrapbookScrollBlock.IsBlocked);
        Assert.True(screen.PicturesScrollRect!.Vertical);
        Assert.Empty(kit.Messages.Shown);
    }

    /// <summary>
    /// Without wins the live season begins "PL|LLL", while the past season 7 has nothing to play
    /// and shows "LL|LL". An unknown id, a past season alone and an invalid season all end on the
    /// empty page without a message; only being offline with no season shows one.
    /// </summary>
    public static TheoryData<string, int, string?, NavigationButtonsStates, string> Openings => new()
    {
        // What is set up, the id asked for, the message shown, the bar, what the list shows ("-" for the empty page).
        { "live", 12, null, NavigationButtonsStates.DailyChallenge, "PL|LLL" },
        { "live", 7, null, NavigationButtonsStates.PastScrapbook, "LL|LL" },
        { "live", 99, null, NavigationButtonsStates.EmptyScrapbook, "-" },
        { "past only", -1, null, NavigationButtonsStates.EmptyScrapbook, "-" },
        { "nothing offline", -1, "internet", NavigationButtonsStates.EmptyScrapbook, "-" },
        { "invalid", -1, null, NavigationButtonsStates.EmptyScrapbook, "-" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheScreenOpensTheAskedSeasonOrStaysOnTheEmptyPage(string setup, int id, string? message, NavigationButtonsStates bar, string shown)
    {
        // Set for all setups, since only the live one gets an unlocking time from
        // LiveAndPastSeasons.
        kit.Model.UnlockingTime = kit.Now.AddDays(-60);
        switch (setup)
        {
            case "live":
                kit.LiveAndPastSeasons();
                break;
            case "past only":
                kit.Season(7, kit.Now.AddDays(-40), kit.Now.AddDays(-20), 2, 2);
                break;
            case "nothing offline":
                kit.Online = false;
                break;
            case "invalid":
                // The second picture has no segments. The season's dates are live, yet the screen
                // treats it as if there were none.
                kit.Season(12, kit.Now.AddDays(-2), kit.Now.AddDays(10), 2, 0);
                break;
        }

        var screen = kit.Open(id);

        Assert.Equal(message is null ? [] : [message], kit.Messages.Shown);
        Assert.Equal(bar, screen.NavigationButtons!.UiState.CurrentKey);
        Assert.Equal(shown, screen.pictureListView.Cells.Count == 0 ? "-" : Segments(screen));
        // The animator's empty flag has to agree with the list: set exactly when no picture is
        // shown.
        Assert.Equal(shown == "-", screen.scrapbookAnimator!.GetBool(ScrapbookScreen.ScrapbookEmptyParam));
        if (id == 99) Assert.Contains(kit.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Failed to open scrapbook with id 99");
        // Offline without a season the player is sent back to the map through the interstitial of the way back.
        Assert.Equal(message is null ? [] : ["map Scrapbook -1"], kit.Helper.Calls);
        Assert.False(PlayHeld || NavigationHeld || UpdateHeld, "every hold of the opening was given back");
    }

    [Fact]
    public void APlayableSegmentStartsItsGameOnceEvenWhenTappedTwiceAndKeepsTheHoldsForTheGame()
    {
        kit.LiveAndPastSeasons();
        var screen = kit.Open();
        var tile = screen.pictureListView.Cells[0].Segments[0];

        kit.Host.Tap(tile.GameObject);
        kit.Host.Tap(tile.GameObject);
        // Calls the screen directly as well, so the protection against a second start cannot rest
        // on the tile alone.
        screen.TryPlayChallenge(DailyChallengeSegmentState.Playable);

        Assert.Equal(1, kit.Play.Plays);
        // The game scene takes over; the next scrapbook screen clears these when it loads.
        Assert.True(PlayHeld && UpdateHeld);
        // A single reason after three attempts: the later ones added no hold of their own.
        Assert.Equal(new[] { ScrapbookScreen.PlayingGameReason }, kit.Blocks.PlayDailyChallengeBlock.Reasons);
    }

    /// <summary>
    /// Covers the ways out of an attempt that do not end in a running game; each must leave the
    /// play and update blocks free.
    /// </summary>
    public static TheoryData<string> FailurePaths => new()
    {
        "video skipped", "video failed to show", "play refused", "play throws", "unlock refused", "locked segment",
    };

    [Theory]
    [MemberData(nameof(FailurePaths))]
    public void EveryFailedPlayOrUnlockGivesBothHoldsBack(string path)
    {
        kit.LiveAndPastSeasons();
        kit.Won(12, 1);
        var screen = kit.Open();
        // The state is handed to TryPlayChallenge directly, so the video paths run although the
        // season's current segment is really playable.
        var state = DailyChallengeSegmentState.Playable;
        switch (path)
        {
            case "video skipped":
            case "video failed to show":
            case "unlock refused":
                state = DailyChallengeSegmentState.Unlockable;
                // The three video cases share this branch, and the unlock is refused in only one
                // of them.
                kit.Play.AcceptUnlock = path != "unlock refused";
                if (path == "video failed to show") kit.Ads.ShowFailure = new InvalidOperationException("the ad network is gone");
                break;
            case "play refused":
                kit.Play.AcceptPlay = false;
                break;
            case "play throws":
                kit.Play.PlayFailure = new InvalidOperationException("the scene loader is gone");
                break;
            case "locked segment":
                state = DailyChallengeSegmentState.Locked;
                break;
        }

        screen.TryPlayChallenge(state);
        // True only for the refused unlock, which is reached after a watched video. The skipped
        // video answers false, and for the one that failed to show there is no stored callback, so
        // the answer has no effect.
        if (state == DailyChallengeSegmentState.Unlockable) kit.Ads.Answer(path == "unlock refused");
        kit.Host.Frames(2);

        Assert.False(PlayHeld, path + ": play held by " + string.Join(", ", kit.Blocks.PlayDailyChallengeBlock.Reasons));
        Assert.False(UpdateHeld, path);
        if (path == "locked segment")
            Assert.Contains(kit.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Trying to interact with a segment with not interactable state: Locked");
        // And the screen takes the next tap.
        kit.Play.AcceptPlay = true;
        kit.Play.PlayFailure = null;
        // Free blocks alone do not prove recovery, so a second attempt has to get through and take
        // the play hold again.
        screen.TryPlayChallenge(DailyChallengeSegmentState.Playable);
        Assert.True(PlayHeld);
    }

    [Fact]
    public void AWatchedVideoUnlocksOnceEvenWhenItsEndIsReportedTwiceThenRefreshesAndStartsTheGame()
    {
        kit.LiveAndPastSeasons();
        // Today's free segment is won: the next one is bought with a video.
        var progress = kit.Progress.Get(12);
        // Five minutes before the kit's 10:00 start is still today, so the first segment reads C
        // and the second U, not P.
        progress.CompletedSegmentDates.Add(kit.Now.AddMinutes(-5));
        progress.Save();
        var screen = kit.Open();
        Assert.Equal("CU|LLL", Segments(screen));
        var tile = screen.pictureListView.Cells[0].Segments[1];

        kit.Host.Tap(tile.GameObject);
        Assert.Equal(["rewarded dc_purchase_segment"], kit.Ads.Placements);
        // The unlock the flow records makes the segment playable.
        progress.UnlockLevel();
        // FakePlayFlow only counts the unlock, so the progress was changed by hand above. Both
        // answers reach the same stored callback, and the second must not unlock or play again.
        kit.Ads.Answer(true);
        kit.Ads.Answer(true);
        kit.Host.Frames(2);

        Assert.Equal(1, kit.Play.Unlocks);
        Assert.Equal(1, kit.Play.Plays);
        // The second segment went from U to P, which shows that the pictures were refreshed after
        // the unlock.
        Assert.Equal("CP|LLL", Segments(screen));
        Assert.True(PlayHeld);
    }

    [Fact]
    public void AnUnlockableSegmentWithoutAVideoCannotBeTappedUntilOneIsReady()
    {
        kit.LiveAndPastSeasons();
        var progress = kit.Progress.Get(12);
        progress.CompletedSegmentDates.Add(kit.Now.AddMinutes(-5));
        progress.Save();
        kit.Ads.HasCachedRewardedVideo = false;
        kit.VideoState.State = RewardedVideoState.AdLoading;
        var screen = kit.Open();
        var tile = screen.pictureListView.Cells[0].Segments[1];
        var playButton = kit.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge)!;

        kit.Host.Tap(tile.GameObject);
        // No placement was recorded, so the tap did not get as far as asking for an ad.
        Assert.Empty(kit.Ads.Placements);
        Assert.True(playButton.IsBlocked);

        // Goes before State, whose setter notifies listeners immediately; they must already find
        // the cached video.
        kit.Ads.HasCachedRewardedVideo = true;
        kit.VideoState.State = RewardedVideoState.AdReady;
        kit.Host.Frames(1);
        Assert.False(playButton.IsBlocked);
        // The same tile that ignored the first tap now asks for the video, without the screen
        // being reopened.
        kit.Host.Tap(tile.GameObject);
        Assert.Equal(["rewarded dc_purchase_segment"], kit.Ads.Placements);
    }

    [Fact]
    public void AFailureInsideTheShowingSequenceStillGivesEveryHoldBack()
    {
        kit.LiveAndPastSeasons();
        // The creative is awaited within the showing sequence, so this breaks the sequence after
        // its holds were taken.
        kit.Creatives.Failure = new InvalidOperationException("the creative broke");

        var screen = kit.Open();

        Assert.Contains(kit.Host.Log.Entries, e => e.Message.Contains("Showing the scrapbook failed", StringComparison.Ordinal));
        Assert.False(PlayHeld || NavigationHeld || kit.Blocks.ScrapbookScrollBlock.IsBlocked);
        // The failure is logged but does not cost the player the season: it is still displayed.
        Assert.Equal(12, screen.DisplayedScrapbook!.Id);
    }

    [Fact]
    public void BackGoesToTheMapThroughTheInterstitialExceptWhileTheButtonsAreHeld()
    {
        kit.LiveAndPastSeasons();
        var screen = kit.Open();

        kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Block("test");
        // The Escape key and the Android back call are two routes to the same exit, and both must
        // respect the hold.
        kit.Host.Key(Platform.Input.Key.Escape);
        screen.OnAndroidBackPressed();
        Assert.Empty(kit.Helper.Calls);

        // A hold is released by the reason it was taken with, so the text has to match the one
        // above.
        kit.Blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.Unblock("test");
        kit.Host.Tap(screen.NavigationButtons!.GetButton(NavigationButtonType.BackToMap)!.GameObject);
        // The fake interstitial completes at once, so the map call that follows it is already
        // recorded when the tap returns.
        Assert.Equal(["interstitial dc_scrap_to_saga"], kit.Ads.Placements);
        Assert.Equal(["map Scrapbook -1"], kit.Helper.Calls);
    }

    [Fact]
    public void AllSegmentsPassedShowsTheCompletedBarAndTheMoreAdventuresNote()
    {
        kit.LiveAndPastSeasons();
        // Five wins cover all 2 + 3 segments of season 12.
        kit.Won(12, 5);

        var screen = kit.Open();

        Assert.Equal(NavigationButtonsStates.DailyChallengeCompleted, screen.NavigationButtons!.UiState.CurrentKey);
        Assert.Equal(["more_adventures"], kit.Messages.Shown);
        Assert.Equal("XX|XXX", Segments(screen));
    }

    [Fact]
    public void AWaitingSegmentReachingMidnightRefreshesThePicturesWithTheNewDay()
    {
        // Two kits cannot overlap, because both replace the global clock and synchronization
        // context. The default one is removed before the late one is created.
        kit.Dispose();
        // Ten seconds before midnight: the opening has to end within them, or the waiting state
        // checked below would already be gone.
        using var late = new ScrapbookKit(new DateTime(2026, 12, 27, 23, 59, 50, DateTimeKind.Utc));
        late.LiveAndPastSeasons();
        var progress = late.Progress.Get(12);
        // The free win, the unlock and the win it bought all fall within the last half hour of the
        // day. That uses up the day, so the third segment waits on the timer.
        progress.CompletedSegmentDates.Add(late.Now.AddMinutes(-30));
        progress.UnlockedSegmentDates.Add(late.Now.AddMinutes(-20));
        progress.CompletedSegmentDates.Add(late.Now.AddMinutes(-10));
        progress.Save();
        var screen = late.Open();
        Assert.Equal("XX|TLL", string.Join("|", screen.pictureListView.Cells.Select(c => string.Concat(c.Segments.Select(s => "LTUPCX"[(int)s.GetState()])))));
        Assert.Equal(NavigationButtonsStates.DailyChallenge, screen.NavigationButtons!.UiState.CurrentKey);
        Assert.True(late.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge)!.IsBlocked);

        // Twelve seconds carry the clock past midnight from anywhere within the last ten seconds
        // of the day.
        late.Host.Advance(TimeSpan.FromSeconds(12));

        // The new day turns T into P, and the checks below show that the current segment and the
        // button's hold followed without the screen being reopened.
        Assert.Equal("XX|PLL", string.Join("|", screen.pictureListView.Cells.Select(c => string.Concat(c.Segments.Select(s => "LTUPCX"[(int)s.GetState()])))));
        Assert.Equal(DailyChallengeSegmentState.Playable, screen.CurrentSegmentState);
        Assert.False(late.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge)!.IsBlocked);
    }
}
