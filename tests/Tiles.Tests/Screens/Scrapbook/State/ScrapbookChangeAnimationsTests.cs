/*
 * Plays ScrapbookChangeAnimations against a RecordingChangeView and checks which steps it asks of
 * the screen, in what order and with which models. A typical test stores the states of the last
 * visit, builds the season's facts and present models, runs InitializePictures and compares
 * view.Steps and the returned picture index, where -1 means that no picture counts as newly
 * finished. The view's tasks are complete from the start except the transition, so a test decides
 * when the sequence may pass from the old models to the new. The last class does the same over a
 * season from DailyChallengeKit and reads the saved file through StoredStates.
 */
using Harborlin;
using Newtonsoft.Json.Linq;
using Tiles.Tests.Daily;
using Xunit;
using static Tiles.DailyChallengeSegmentState;

namespace Tiles.Tests.Screens.Scrapbook.State;

public sealed class ScrapbookChangeAnimationsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with an
    /// empty data folder and Dispose removes it afterwards.
    /// </summary>
    private readonly StorageFolder storage = new();

    public void Dispose() => storage.Dispose();

    /// <summary>Runs the whole sequence: the view's transition is already over.</summary>
    private static (RecordingChangeView View, int Updated) Initialize(ScrapbookSeasonFacts season, string newStates)
    {
        var view = new RecordingChangeView(() => States.Models(newStates, season));
        // Set before the sequence starts, so awaiting the transition does not suspend it. The
        // recorded animation waits are complete too, and the whole run ends inside the
        // InitializePictures call.
        view.Transition.SetResult();
        var task = new ScrapbookChangeAnimations(view).InitializePictures(season);
        // Checked before Result is read, because Result on an unfinished task would block the test
        // instead of failing it.
        Assert.True(task.IsCompletedSuccessfully);
        return (view, task.Result);
    }

    [Fact]
    public void A_season_never_shown_is_shown_at_once_without_waiting_for_the_transition()
    {
        // Nothing is stored for this season. Current segment 3 is the first of picture 1, so
        // picture 0 is finished and appears as Clear at once; the focus goes to picture 1 because
        // lastFocused says so.
        var season = States.Season("LLL|LLL", 3, lastFocused: 1);
        var view = new RecordingChangeView(() => States.Models("CCC|PLL", season));

        var task = new ScrapbookChangeAnimations(view).InitializePictures(season);

        Assert.True(task.IsCompletedSuccessfully); // the transition never ended
        Assert.Equal(-1, task.Result);
        Assert.Equal(["set XXX*|PLL --3|--0", "button XXX*|PLL", "focus 1 at once", "subscribe"], view.Steps);
        Assert.Equal([4, 4, 4, 3, 0, 0], StoredStates(12)); // stored before it is shown clear
    }

    [Fact]
    public void A_state_stored_for_another_season_counts_as_a_first_visit()
    {
        storage.Store(12, "CCP|LLL");
        // The renamed file is read for season 13 but still holds ScrapbookId 12. Had its states
        // been used, picture 0 would go from CCP to CCC and the result would be 0 instead of -1.
        File.Move(storage.FileOf(12), storage.FileOf(13));

        var (view, updated) = Initialize(States.Season("LLL|LLL", 3, id: 13), "CCC|PLL");

        Assert.Equal(-1, updated);
        Assert.DoesNotContain("transition", view.Steps);
    }

    [Fact]
    public void A_won_segment_inside_a_picture_animates_without_a_completion()
    {
        // Segment 1 goes from P to C while segment 2 becomes current. The old models already give
        // segment 2 its present state U, so the refresh changes just the won segment, CPU to CCU.
        // Picture 0 is still unfinished, hence -1 and no completed or clear step.
        storage.Store(12, "CPL|LLL");

        var (view, updated) = Initialize(States.Season("LLL|LLL", 2, Unlockable), "CCU|LLL");

        Assert.Equal(-1, updated);
        Assert.Equal(
        [
            "sprites", "button CPU|LLL", "set CPU|LLL --1|--0", "focus 0 at once", "subscribe", "transition",
            "refresh CCU|LLL", "button CCU|LLL",
        ], view.Steps);
    }

    [Fact]
    public void The_old_state_shows_until_the_transition_ends()
    {
        storage.Store(12, "CPL|LLL");
        var season = States.Season("LLL|LLL", 2, Unlockable);
        var view = new RecordingChangeView(() => States.Models("CCU|LLL", season));

        var task = new ScrapbookChangeAnimations(view).InitializePictures(season);

        // The transition source is unset, so the sequence waits there with the old models on
        // screen. SetResult lets it go on to the refresh, which is last but one because the button
        // update follows it.
        Assert.False(task.IsCompleted);
        Assert.Equal("transition", view.Steps[^1]);
        view.Transition.SetResult();
        Assert.Equal(-1, task.Result);
        Assert.Equal("refresh CCU|LLL", view.Steps[^2]);
    }

    [Fact]
    public void The_last_segment_of_a_picture_with_a_pending_reward_completes_then_clears()
    {
        storage.Store(12, "CCC|CCC|CCP|LLL");
        // Nine segments are won, so the last won one is number 8, segment 2 of picture 2, which
        // gives the 2.2 in the steps. With the reward pending that picture ends as XXX without the
        // star, while the two before it are XXX* from the first set.
        var season = States.Season("LLL|LLL|LLL|LLL", 9, Unlockable, pending: true, rewards: true);

        var (view, updated) = Initialize(season, "CCC|CCC|CCC|ULL");

        Assert.Equal(2, updated);
        Assert.Equal(
        [
            "sprites", "button XXX*|XXX*|CCP|ULL", "set XXX*|XXX*|CCP|ULL b-3|b-3|b-2|b-0", "focus 0 at once", "subscribe", "transition",
            "refresh XXX*|XXX*|CCC|ULL", "completed 2.2",
            "stop shining", "refresh XXX*|XXX*|XXX|ULL", "clear 2.2",
            "button XXX*|XXX*|XXX|ULL",
        ], view.Steps);
    }

    [Fact]
    public void A_finished_picture_whose_reward_is_pending_is_played_again_from_clear()
    {
        // The last visit saw the win, but the reward was never given: the picture counts as unfinished.
        storage.Store(12, "CCC|PLL");
        var season = States.Season("LLL|LLL", 3, pending: true, rewards: true);

        var (view, updated) = Initialize(season, "CCC|PLL");

        // The file and the present models both have CCC, so there is no win to play and no
        // completed or clear step. Picture 0 is reported all the same, and it stays without the
        // star up to the last button update.
        Assert.Equal(0, updated);
        Assert.Contains("set XXX|PLL b-3|b-0", view.Steps);
        Assert.DoesNotContain(view.Steps, s => s.StartsWith("completed", StringComparison.Ordinal) || s.StartsWith("clear", StringComparison.Ordinal));
        Assert.Equal("button XXX|PLL", view.Steps[^1]);
    }

    [Fact]
    public void A_picture_finished_elsewhere_with_its_reward_given_animates_without_a_backpack()
    {
        storage.Store(12, "CCP|LLL");
        // Nothing is pending, so the reward of picture 0 is no longer to come: its backpack is
        // gone from the old models already (--2), while picture 1 keeps its own (b-0).
        var season = States.Season("LLL|LLL", 3, rewards: true);

        var (view, updated) = Initialize(season, "CCC|PLL");

        Assert.Equal(0, updated);
        Assert.Contains("set CCP|PLL --2|b-0", view.Steps); // the next segment shows its present state
        Assert.Contains("completed 0.2", view.Steps);
        Assert.False(view.Shown![0].HasRewards);
    }

    [Fact]
    public void A_pending_segment_reward_keeps_the_old_count_and_shows_the_counter()
    {
        storage.Store(12, "CPL|LLL");
        var season = States.Season("LLL|LLL", 2, Unlockable, pending: true, segmentRewards: true);

        var (view, _) = Initialize(season, "CCU|LLL");

        // Two segments are won by now, but the pending reward holds the count at the old 1. The
        // new number appears in the step recorded by TryUpdateSegmentRewardCounter.
        Assert.Equal(1, view.Shown![0].CompletedSegments);
        Assert.True(view.Shown[0].ShouldShowCounter);
    }

    [Fact]
    public void A_relocked_current_segment_shows_locked_from_the_start()
    {
        storage.Store(12, "CPL|LLL");
        // Segment 1 was stored as P and now waits for its timer. Showing the stored P first would
        // offer a segment that cannot be played, so the first set must already have T.
        var season = States.Season("LLL|LLL", 1, LockedWithTimer);

        var (view, _) = Initialize(season, "CTL|LLL");

        Assert.Contains("set CTL|LLL --1|--0", view.Steps);
    }

    [Fact]
    public void A_past_season_shows_its_playable_current_segment_locked_without_animation()
    {
        storage.Store(12, "CPL|LLL");
        // With isCurrent false, segment 1 turns from P to L in the old and the new models alike,
        // so set and refresh agree. The lock reaches the file too, where segment 1 is stored as 0.
        var season = States.Season("LLL|LLL", 1, Playable, isCurrent: false);

        var (view, updated) = Initialize(season, "CPL|LLL");

        Assert.Equal(-1, updated);
        Assert.Contains("set CLL|LLL --1|--0", view.Steps);
        Assert.Contains("refresh CLL|LLL", view.Steps);
        Assert.Equal([4, 0, 0, 0, 0, 0], StoredStates(12));
    }

    /// <summary>
    /// A finished and an unfinished picture are both tried: a pending reward alone does not touch
    /// the counter, the season must also use segment rewards.
    /// </summary>
    [Theory]
    [InlineData(3, "CCC|PLL")]
    [InlineData(2, "CCP|LLL")]
    public void Without_segment_rewards_the_counter_is_left_alone(int current, string states)
    {
        var season = States.Season("LLL|LLL", current, pending: true, rewards: true);
        var view = new RecordingChangeView(() => States.Models(states, season));

        Assert.True(new ScrapbookChangeAnimations(view).TryUpdateSegmentRewardCounter(season).IsCompletedSuccessfully);

        Assert.Empty(view.Steps);
    }

    /// <summary>
    /// The picture is the one with the last won segment: with current 3 that is segment 2 of
    /// picture 0, not the new picture 1. It keeps its counter during the hop (bn3) and is set again
    /// as finished, without the counter (b-3), only after the backpack animation.
    /// </summary>
    [Theory]
    [InlineData(2, "CCP|LLL", new[] { "model 0 CCP bn2", "hop 0" })]
    [InlineData(3, "CCC|PLL", new[] { "model 0 XXX bn3", "hop 0", "backpack done 0", "model 0 XXX* b-3" })]
    public void The_segment_reward_counter_hops_and_a_finished_picture_drops_its_backpack(int current, string states, string[] steps)
    {
        var season = States.Season("LLL|LLL", current, pending: true, segmentRewards: true);
        var view = new RecordingChangeView(() => States.Models(states, season));

        Assert.True(new ScrapbookChangeAnimations(view).TryUpdateSegmentRewardCounter(season).IsCompletedSuccessfully);

        Assert.Equal(steps, view.Steps);
    }

    /// <summary>
    /// InitializePictures can return -1, and 5 lies outside the two pictures; both must leave the
    /// view untouched. For 0 the model is set with its glare flag before the wait for the glare's
    /// end.
    /// </summary>
    [Theory]
    [InlineData(-1, new string[0])]
    [InlineData(5, new string[0])]
    [InlineData(0, new[] { "model 0 XXX* b-3 glare", "glare end 0" })]
    public void The_glare_plays_over_a_completed_picture(int index, string[] steps)
    {
        var season = States.Season("LLL|LLL", 3, rewards: true);
        var view = new RecordingChangeView(() => States.Models("CCC|PLL", season));

        Assert.True(new ScrapbookChangeAnimations(view).TryShowGlareForCompletePicture(index).IsCompletedSuccessfully);

        Assert.Equal(steps, view.Steps);
    }

    /// <summary>
    /// Parses the file itself, so the numbers checked are those on disk, for example 4 for
    /// Completed and 0 for Locked. It must run while the data folder is still in use; a missing
    /// file throws and fails the test.
    /// </summary>
    internal static int[] StoredStates(int id)
    {
        var file = Path.Combine(SimpleStorage.Instance.SavePath, ScrapbookScreenState.Key(id) + ".json");
        return JObject.Parse(File.ReadAllText(file))["value"]!["Segments"]!.Select(s => (int)s["State"]!).ToArray();
    }
}

/// <summary>The change animations over a season of the real model (the kit resets process-wide state).</summary>
[Collection("Global")]
public sealed class ScrapbookChangeAnimationsSeasonTests
{
    [Fact]
    public void After_a_visit_of_a_real_season_the_file_holds_one_state_per_segment()
    {
        using var kit = new DailyChallengeKit(new DateTimeOffset(2026, 5, 10, 12, 0, 0, TimeSpan.Zero));
        // The pictures have 2, 3 and 1 segments. The three levels won below make segment 3
        // current, and 3 - 2 = 1 is the second segment of picture 1.
        kit.Season(12, kit.Now.AddDays(-3), kit.Now.AddDays(3), 0, 2, 3, 1);
        var scrapbook = kit.Model.GetScrapbook(12)!;
        kit.Clock.SetUtcNow(kit.Now.AddDays(-1));
        scrapbook.ProgressStateData.CompleteLevel();
        kit.Clock.SetUtcNow(kit.Now.AddDays(1));
        scrapbook.ProgressStateData.CompleteLevel();
        scrapbook.ProgressStateData.CompleteLevel();
        var season = ScrapbookSeasonFacts.From(scrapbook, isCurrent: true, hasCurrentRewards: false);
        var view = new RecordingChangeView(scrapbook.GetPictureModels);

        var task = new ScrapbookChangeAnimations(view).InitializePictures(season);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal((1, 1), (season.CurrentPictureIndex, season.CurrentSegmentInPicture));
        Assert.Equal(LockedWithTimer, season.CurrentSegmentState); // two played today
        Assert.Equal([4, 4, 4, 1, 0, 0], ScrapbookChangeAnimationsTests.StoredStates(12));
        // The set step comes first because nothing was stored for this season: there are no old
        // models to show and no transition to wait for.
        Assert.Equal("set XX*|CTL|L --2|--1|--0", view.Steps[0]);
    }

}
