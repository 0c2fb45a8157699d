/*
 * Checks what follows the end of a daily-challenge game: the result screen's state, its buttons,
 * ads and logging, and the rewards a win queues. Each test builds a DcFinishKit, whose season (id
 * 3) has two pictures of two segments with the first already won, so the segment played has index
 * 1. Finish sends a result through the real finish flow, which pushes the screen read back as Top.
 * Effects are then read from the kit's recorders, the season's progress and the pending rewards.
 */
using Harborlin;
using Harborlin.Rewards;
using Harborlin.UI;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.Daily;
using Tiles.Tests.Progression;
using Tiles.Tests.UI;
using Xunit;

namespace Tiles.Tests.Screens.DailyChallenge;

/// <summary>
/// The kit replaces process-wide state such as SDK.Analytics and TileGameConfig, so these tests
/// share a collection, which xUnit does not run in parallel with itself.
/// </summary>
[Collection("Global")]
public sealed class DcResultTests
{
    /// <summary>
    /// Presses a button of the top screen by its object name. The search includes inactive buttons,
    /// so the filter picks one that is showing, and First throws when there is none.
    /// </summary>
    private static void Tap(DcFinishKit kit, string button)
    {
        kit.Host.Advance(TimeSpan.FromSeconds(1)); // the pop-up's opening
        kit.Host.Tap(kit.Top!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == button && b.GameObject.ActiveInHierarchy));
        kit.Host.Frames(2);
    }

    /// <summary>
    /// Yesterday's win already counts as one segment, so a victory gives 2 and both losses stay at
    /// 1. A revivable loss logs no game end yet, which the joined log shows as an empty string.
    /// </summary>
    public static TheoryData<GameCompletionResult, DailyChallengeResultScreenStates, string, int, bool> EndCases => new()
    {
        // result, screen state, game end logged, segments won, "Game_End_Options" logged
        { GameCompletionResult.Victory, DailyChallengeResultScreenStates.Victory, "Win", 2, false },
        { GameCompletionResult.Loss, DailyChallengeResultScreenStates.Loss, "Lose", 1, true },
        { GameCompletionResult.LossRevivable, DailyChallengeResultScreenStates.LossRevivable, "", 1, true },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void AGamesEndCompletesAWonSegmentLogsItAndOpensTheResultInItsState(GameCompletionResult result, DailyChallengeResultScreenStates state,
        string logged, int won, bool endOptions)
    {
        using var kit = new DcFinishKit();
        kit.Finish(result);

        Assert.Equal(state, kit.Top!.ResultScreenStateSwitch.CurrentKey);
        Assert.Equal(result == GameCompletionResult.Victory, kit.Top.Intent!.ShouldReturnToMap);
        Assert.Equal(logged, string.Join(",", kit.Logger.Ends));
        Assert.Equal(won, kit.Progress.Get(3).CompletedSegmentDates.Count);
        var options = kit.Analytics.Events.Where(e => e.ScreenName == GameFinishFlowDailyChallenge.GameEndOptionsScreen).ToList();
        Assert.Equal(endOptions, options.Count == 1);
        // The zero-based index of the segment played, while the snapshot counted it from 1.
        if (endOptions) Assert.Equal(("level_id", "1", "False"), (options[0].ArgumentType, options[0].ArgumentValue, options[0].Payload!["random_level"]));
    }

    [Fact]
    public void AWinShowsItsOverlayForItsTimeThenGoesBackByItselfAfterTheWonToHomeAd()
    {
        using var kit = new DcFinishKit();
        kit.Finish(GameCompletionResult.Victory);
        var screen = kit.Top!;
        Assert.True(screen.overlayAnimator!.GetBool(DailyChallengeResultScreen.OverlayOpenBool));
        Assert.Equal(DailyChallengeResultScreenTemplate.WinOverlayShowDurationMs, screen.winOverlayShowDurationMs);

        // Stops 200 ms short of the overlay's time, then the next step passes it by about 200 ms,
        // so the exit is pinned to that time without depending on an exact frame.
        kit.Host.Advance(TimeSpan.FromMilliseconds(screen.winOverlayShowDurationMs - 200));
        Assert.Empty(kit.Process.Calls);
        Assert.Same(screen, kit.Top);

        kit.Host.Advance(TimeSpan.FromMilliseconds(400));
        Assert.Equal(["dc_game_won_to_scrap"], kit.Ads.Interstitials);
        Assert.Equal(["exit Game_End"], kit.Process.Calls);
        // The ad and the exit come before the screen has left the stack, so its closing is waited
        // for separately.
        kit.Host.RunUntil(() => kit.Navigation.Stack.Count == 0, TimeSpan.FromSeconds(2), "the screen closed");
    }

    /// <summary>
    /// Back shows the interstitial itself and then exits, while replay shows none and hands its
    /// placement to the process. The replay button's name differs between the two loss states.
    /// </summary>
    public static TheoryData<GameCompletionResult, string, string[], string[]> ButtonCases => new()
    {
        { GameCompletionResult.Loss, "BackButton", ["dc_game_lost_to_scrap"], ["exit Game_End"] },
        { GameCompletionResult.Loss, "ReplayButton", [], ["replay Game_End dc_game_lost_to_replay"] },
        { GameCompletionResult.LossRevivable, "BackButton", ["dc_game_lost_to_scrap"], ["exit Game_End"] },
        { GameCompletionResult.LossRevivable, "ReplaySmallButton", [], ["replay Game_End dc_game_lost_to_replay"] },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void ALossWaitsForTheButtonsAndEachActsOnceWithTheFlowsPlacement(GameCompletionResult result, string button, string[] ads, string[] calls)
    {
        using var kit = new DcFinishKit();
        kit.Finish(result);
        kit.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.Empty(kit.Process.Calls); // nothing happens by itself

        var screen = kit.Top!;
        Tap(kit, button);
        // The handlers are called directly, so the screen itself must ignore them: one more exit,
        // replay or ad would lengthen the lists compared below.
        screen.OnClickBack(); // a second tap while it closes
        screen.OnClickReplay();

        Assert.Equal(ads, kit.Ads.Interstitials);
        Assert.Equal(calls, kit.Process.Calls);
    }

    [Fact]
    public void ARevivableLossRevivesAfterAVideoWatchedToTheEnd()
    {
        using var kit = new DcFinishKit();
        kit.Finish(GameCompletionResult.LossRevivable);
        kit.Host.Advance(TimeSpan.FromSeconds(1));
        kit.Top!.OnClickRevive();
        Assert.Equal(["dc_game_lost_to_revived"], kit.Ads.RewardedVideos);
        kit.Top.OnClickBack(); // held while the video runs
        Assert.Empty(kit.Process.Calls);

        // Ends the video as watched in full. The revive follows some frames later, hence the wait,
        // and the process must have counted it exactly once.
        kit.Ads.PendingVideo!(true);
        kit.Host.RunUntil(() => kit.Reviver.Revives == 1, TimeSpan.FromSeconds(3), "the revive");
        Assert.Equal(["revive counted"], kit.Process.Calls);
    }

    [Fact]
    public void AResultOutsideTheKnownOnesIsRefusedByName()
    {
        using var kit = new DcFinishKit();
        kit.Finish(GameCompletionResult.Loss);
        // The screen opens with a valid result first, and only then is its intent changed to a
        // value the enum lacks. GetState reads the intent again on each call, so it must throw.
        kit.Top!.Intent!.CompletionResult = (GameCompletionResult)7;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => kit.Top.GetState());
        Assert.Equal("CompletionResult", e.ParamName);
    }

    private static Reward Undo(int quantity) => new() { RewardType = "power_up_undo", Quantity = quantity };

    /// <summary>
    /// With "picture", winning index 1 ends the first picture and queues its five undos, while
    /// index 2 opens the second picture, which has none. With "segments", the win at index 1 queues
    /// only that segment's two.
    /// </summary>
    public static TheoryData<string, int, string> RewardCases => new()
    {
        // picture rewards, the win (segment index), what is queued
        { "picture", 1, "3/1 power_up_undo×5 picture" }, // the picture's last segment
        { "picture", 2, "" }, // the next picture has no rewards
        { "segments", 1, "3/1 power_up_undo×2 single" },
        { "none", 1, "" },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void AWinQueuesThePicturesRewardsAtItsLastSegmentOrEachSegmentsOwn(string rewards, int segment, string queued)
    {
        // The callback changes the season before its progress is first read. Only the first
        // picture gets rewards, and "none" leaves the season as it was built.
        using var kit = new DcFinishKit(season =>
        {
            var first = season.Data!.Levels![0];
            if (rewards == "picture") first.Rewards = [Undo(5)];
            if (rewards == "segments") foreach (var config in first.Config!.Segments!) config!.Rewards = [Undo(2)];
        });
        // Moves progress on to the wanted index without the finish flow, so nothing is queued on
        // the way. Index 0 was won yesterday, so the loop runs zero times for 1 and once for 2.
        for (var i = 1; i < segment; i++) kit.Progress.Get(3).CompleteLevel();
        kit.Finish(GameCompletionResult.Victory);

        var pending = kit.Rewards.PendingRewards.Select(p =>
            $"{p.ScrapbookId}/{p.SegmentIndex} {p.Reward!.RewardType}×{p.Reward.Quantity} {(p.IsForSingleSegment ? "single" : "picture")}");
        Assert.Equal(queued, string.Join(";", pending));
    }

    /// <summary>
    /// Wins a segment, takes its completion back as if the process had died before saving it, and
    /// wins it again. The reward queue must still hold one entry.
    /// </summary>
    [Fact]
    public void A_segment_whose_completion_a_kill_lost_is_won_again_without_queueing_its_rewards_twice()
    {
        using var kit = new DcFinishKit(season =>
        {
            foreach (var config in season.Data!.Levels![0].Config!.Segments!) config!.Rewards = [Undo(2)];
        });
        var progress = kit.Progress.Get(3);
        var completed = progress.CompletedSegmentDates.Count;
        var saves = new List<(int Queued, int Completed)>();
        var store = new Platform.Testing.RecordingPreferenceStore();
        // The store is static, so the finally block must take the recorder out again even when an
        // assertion fails.
        Platform.Storage.PlayerPrefs.Use(store);
        try
        {
            kit.Finish(GameCompletionResult.Victory);
            Assert.Single(kit.Rewards.PendingRewards);
            // The rewards and their mark were one save, before the segment's own file was written.
            Assert.Equal(1, store.Saves.Count(s => s.ContainsKey(DailyChallengeRewards.KeyPendingRewards2)));

            // The kill came before the season's file took the completion: the next run reads the segment as not won.
            progress.CompletedSegmentDates.RemoveAt(progress.CompletedSegmentDates.Count - 1);
            progress.Save();
            // Reads the queue back from the preferences, as a new run would, so the second win
            // meets the rewards saved by the first.
            kit.Rewards.LoadPendingRewards();
            kit.Finish(GameCompletionResult.Victory);
        }
        finally
        {
            Platform.Storage.PlayerPrefs.Use(null);
        }

        // Two wins of the same segment add one completion in all: from 1 to 2.
        Assert.Equal(completed + 1, progress.CompletedSegmentDates.Count);
        Assert.Equal("3/1 power_up_undo×2", string.Join(";", kit.Rewards.PendingRewards.Select(p => $"{p.ScrapbookId}/{p.SegmentIndex} {p.Reward!.RewardType}×{p.Reward.Quantity}")));
    }
}
