/*
 * Checks how the play button on the scrapbook's bottom bar follows the current segment: the bar
 * state, the text term with its parameter, the look, and the hold on the PlayChallenge button.
 * Live builds the seasons and wins on a test clock fixed at noon, Button wires the object under
 * test to a RecordingBar, and the tests then compare what the bar recorded. Wins are dated by
 * moving the clock, so Live has to run before the button is updated.
 */
using System.Globalization;
using Tiles.Tests.Daily;
using Xunit;
using static Tiles.DailyChallengeSegmentState;

namespace Tiles.Tests.Screens.Scrapbook.State;

/// <summary>
/// Test classes that share this collection do not run in parallel with one another, which matters
/// for tests that replace process-wide state.
/// </summary>
[Collection("Global")]
public sealed class ScrapbookPlayButtonTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2026, 5, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly DailyChallengeKit kit = new(Noon);
    private readonly RecordingBar bar = new();
    /// <summary>
    /// Read through a lambda at the moment the button asks, so a test can change it after the
    /// button is built.
    /// </summary>
    private bool adReady;

    public void Dispose() => kit.Dispose();

    private CommonBlock Block => kit.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.PlayChallenge)!;

    /// <summary>
    /// The formatter is a plain count of seconds in the invariant culture, so the expected
    /// parameters do not depend on the game's own time format or on the machine.
    /// </summary>
    private ScrapbookPlayButton Button() =>
        new(kit.Model, bar, kit.Blocks, () => adReady, t => ((int)t.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s");

    /// <summary>The live season 3 of two pictures of three, displayed, with wins yesterday and today.</summary>
    private Tiles.Scrapbook Live(int yesterday, int today, TimeSpan? left = null)
    {
        kit.Unlock(Noon.AddDays(-60));
        kit.Season(2, Noon.AddDays(-30), Noon.AddDays(-20));
        kit.Season(3, Noon.AddDays(-5), Noon + (left ?? TimeSpan.FromDays(3)));
        // Has to follow the added seasons, because CurrentScrapbook is read straight after it and
        // must not be null.
        kit.Model.UpdateCurrentScrapbook();
        var scrapbook = kit.Model.CurrentScrapbook!;
        // The clock goes back a day for the first loop and returns to noon for the second, so the
        // same CompleteLevel call produces wins of two different days.
        kit.Clock.SetUtcNow(Noon.AddDays(-1));
        for (var i = 0; i < yesterday; i++) scrapbook.ProgressStateData.CompleteLevel();
        kit.Clock.SetUtcNow(Noon);
        for (var i = 0; i < today; i++) scrapbook.ProgressStateData.CompleteLevel();
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(3);
        return kit.Model.DisplayedScrapbook!;
    }

    /// <summary>
    /// The season has 2 × 3 = 6 segments, so 4 + 2 wins complete it. With fewer, today's wins
    /// decide: none gives Playable, one gives Unlockable, two give LockedWithTimer. The timer runs
    /// from noon to midnight, 12 × 3600 = 43200 seconds. In the two completed rows the hold stays
    /// as it was, whether taken or free.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, DailyChallengeSegmentState, string, string, string, bool> Cases => new()
    {
        // case, wins yesterday, today, ad ready, block held before, state, bar state, term, param, block held after
        { "playable", 1, 0, false, true, Playable, "", ScrapbookPlayButton.PlayTerm, "", false },
        { "unlockable with no video", 1, 1, false, false, Unlockable, "", ScrapbookPlayButton.WatchAdTerm, "", true },
        { "unlockable with a video", 1, 1, true, true, Unlockable, "", ScrapbookPlayButton.WatchAdTerm, "", false },
        { "waiting for the next day", 1, 2, true, false, LockedWithTimer, "", ScrapbookPlayButton.TimerTemplateTerm, "Param0=43200s", true },
        { "every segment won", 4, 2, false, true, Completed, "DailyChallengeCompleted", "", "", true },
        { "every segment won, block free", 4, 2, false, false, Completed, "DailyChallengeCompleted", "", "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_play_button_follows_the_current_segment(string name, int yesterday, int today, bool ad, bool heldBefore, DailyChallengeSegmentState state,
        string barState, string term, string param, bool heldAfter)
    {
        var scrapbook = Live(yesterday, today);
        adReady = ad;
        // Uses the button's own block reason, so the button is able to release it.
        if (heldBefore) Block.Block(ScrapbookPlayButton.PlayChallengeUnavailableBlockReason);
        var button = Button();

        button.UpdateCurrentSegmentStateAndPlayChallengeButton(scrapbook.GetPictureModels());

        Assert.True(state == button.CurrentSegmentState, name + ": " + button.CurrentSegmentState);
        Assert.Equal(barState, bar.State?.ToString() ?? "");
        Assert.Equal(term, bar.Term);
        Assert.Equal(param, bar.Param);
        Assert.Equal(heldAfter, Block.IsBlocked);
        // A completed season changes the bar's state instead, so no look is recorded.
        Assert.Equal(state is Completed ? null : (DailyChallengeSegmentState?)state, bar.Look);
    }

    [Fact]
    public void A_season_ending_before_midnight_locks_the_bar_and_leaves_the_block()
    {
        // The season ends in 3 hours while midnight is 12 hours away, so no further day will come
        // to wait for and the segment is Locked, not LockedWithTimer.
        var scrapbook = Live(1, 2, TimeSpan.FromHours(3));
        Block.Block(ScrapbookPlayButton.PlayChallengeUnavailableBlockReason);
        var button = Button();

        button.UpdateCurrentSegmentStateAndPlayChallengeButton(scrapbook.GetPictureModels());

        Assert.Equal(Locked, button.CurrentSegmentState);
        Assert.Equal(NavigationButtonsStates.DailyChallengeLocked, bar.State);
        Assert.True(Block.IsBlocked);
        Assert.Null(bar.Look);
    }

    [Fact]
    public void A_past_season_takes_the_past_bar_only()
    {
        var live = Live(1, 0);
        // Only the displayed season changes; the pictures passed below still belong to the live
        // one, so the past bar must come from the model's DisplayedScrapbook.
        kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(2);

        Button().UpdateCurrentSegmentStateAndPlayChallengeButton(live.GetPictureModels());

        Assert.Equal(["bar PastScrapbook"], bar.Steps);
        Assert.Equal("", bar.Term);
    }

    [Fact]
    public void The_button_frees_itself_when_a_video_becomes_ready()
    {
        var scrapbook = Live(1, 1);
        var button = Button();
        button.UpdateCurrentSegmentStateAndPlayChallengeButton(scrapbook.GetPictureModels());
        Assert.True(Block.IsBlocked);

        adReady = true;
        // The state is still Unlockable; only the video's readiness differs, and this call alone
        // has to release the hold.
        Assert.False(button.OnSegmentStateChanged(Unlockable));

        Assert.False(Block.IsBlocked);
        Assert.Equal(Unlockable, bar.Look);
    }

    [Fact]
    public void A_waiting_segment_drives_the_button_text_each_second()
    {
        var scrapbook = Live(1, 2);
        var button = Button();
        button.UpdateCurrentSegmentStateAndPlayChallengeButton(scrapbook.GetPictureModels());

        // True here, against false for Unlockable in the test above: a waiting segment goes on to
        // feed its countdown through SetButtonPlayInText.
        Assert.True(button.OnSegmentStateChanged(LockedWithTimer));
        button.SetButtonPlayInText("11:59:59");

        Assert.Equal(ScrapbookPlayButton.TimerTemplateTerm, bar.Term);
        Assert.Equal("Param0=11:59:59", bar.Param);
        Assert.True(Block.IsBlocked);
    }

    [Fact]
    public void A_state_outside_the_enumeration_fails_with_an_argument_error()
    {
        Live(1, 0);
        var button = Button();
        // An undefined enum value prints as its number, hence the 9 in the expected messages.
        var state = (DailyChallengeSegmentState)9;

        var text = Assert.Throws<ArgumentException>(() => button.UpdatePlayChallengeButtonText(state));
        var block = Assert.Throws<ArgumentException>(() => button.UpdatePlayChallengeButtonInteractability(state));

        Assert.StartsWith("Incorrect state for the current DC picture segment 9!", text.Message, StringComparison.Ordinal);
        Assert.StartsWith("Incorrect state for the current DC picture segment 9!", block.Message, StringComparison.Ordinal);
    }
}
