/*
 * Runs finished map games through ResultKit and checks what the result screen does with taps,
 * revive videos, input locks and the chest bar. A test sets earlier wins where it needs them,
 * calls Finish and takes the screen from the flow's LastResultScreen. Frames are run by hand, so a
 * test can stop while a lock is held or a video is pending. Outcomes are read from the kit's
 * recorders, the screen itself and Navigation.InputEnabled.
 */
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.Screens;

[Collection("Global")]
public class ResultScreenTests
{
    [Theory]
    [InlineData(GameCompletionResult.Victory, "Next level", "next Game_End game_won_to_next_level")]
    [InlineData(GameCompletionResult.Loss, "Try again", "replay Game_End game_lost_to_replay")]
    [InlineData(GameCompletionResult.Victory, "HomeButton", "interstitial game_won_to_saga, exit Game_End")]
    [InlineData(GameCompletionResult.Loss, "HomeButton", "interstitial game_lost_to_saga, exit Game_End")]
    public void A_tap_on_a_button_closes_the_screen_and_does_its_part_once(GameCompletionResult result, string button, string expected)
    {
        using var kit = new ResultKit();
        kit.WonUpTo(5);
        kit.Finish(3, result);
        var screen = kit.Flow.LastResultScreen!;
        kit.Host.RunUntil(() => kit.Navigation.InputEnabled && screen.AfterMatchFlow.IsCompleted, TimeSpan.FromSeconds(3), "the screen settles");
        kit.Host.Frames(30);
        // The target is looked up once, before the first tap; the second tap on the same object
        // then checks that a closing screen does not act twice.
        var target = button == "HomeButton" ? Named(screen, button) : kit.Host.ByText(button);
        kit.Host.Tap(target);
        kit.Host.Tap(target);
        kit.Host.RunUntilComplete(screen.CloseTask, TimeSpan.FromSeconds(2));
        kit.Host.Frames(5);

        // Calls are grouped by recorder and not by time: next level, then interstitials, then
        // process calls. The expected texts follow that grouping, as in "interstitial
        // game_won_to_saga, exit Game_End".
        var done = kit.NextLevel.Calls.Select(c => "next " + c)
            .Concat(kit.Ads.Interstitials.Select(p => "interstitial " + p))
            .Concat(kit.Process.Calls);
        Assert.Equal(expected, string.Join(", ", done));
        Assert.Empty(kit.Navigation.Stack);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_revive_holds_input_for_its_video_and_revives_only_when_it_was_watched_to_the_end(bool watched)
    {
        using var kit = new ResultKit();
        kit.Finish(3, GameCompletionResult.LossRevivable);
        var screen = kit.Flow.LastResultScreen!;
        kit.Host.Frames(40);
        kit.Host.Tap(kit.Host.ByText("Revive"));
        Assert.Equal(["game_lost_to_revived"], kit.Ads.RewardedVideos);
        Assert.False(kit.Navigation.InputEnabled);
        kit.Host.Tap(kit.Host.ByText("Revive"));
        Assert.Single(kit.Ads.RewardedVideos);

        // The test ends the video itself. With true there is one revive, one counted call and the
        // screen is gone; with false there is neither call and the screen stays. Input comes back
        // in both cases.
        kit.Ads.PendingVideo!(watched);
        kit.Host.Frames(60);
        Assert.True(kit.Navigation.InputEnabled);
        Assert.Equal(watched ? 1 : 0, kit.Reviver.Revives);
        Assert.Equal(watched ? ["revive counted"] : [], kit.Process.Calls);
        Assert.Equal(watched, !screen.Exists);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void A_screen_gone_while_its_chest_bar_or_revive_video_ran_gives_its_input_locks_back()
    {
        var map = new MapConfig { shouldShowProgressToNextReward = true };
        using var kit = new ResultKit(map);
        kit.WonUpTo(2);
        kit.Finish(3, GameCompletionResult.Victory);
        var screen = kit.Flow.LastResultScreen!;
        // Three frames in, the win lock is still held, so the screen is destroyed in the middle of
        // its after-match flow.
        kit.Host.Frames(3);
        Assert.True(screen.IsWinLockHeld);
        Assert.False(kit.Navigation.InputEnabled);
        Platform.Scene.GameObject.Destroy(screen.GameObject);
        kit.Host.Frames(2);
        Assert.True(kit.Navigation.InputEnabled);

        kit.Finish(3, GameCompletionResult.LossRevivable);
        var revivable = kit.Flow.LastResultScreen!;
        kit.Host.Frames(40);
        Assert.True(revivable.TryToRevive("game_lost_to_revived"));
        Assert.False(kit.Navigation.InputEnabled);
        Platform.Scene.GameObject.Destroy(revivable.GameObject);
        kit.Host.Frames(2);
        Assert.True(kit.Navigation.InputEnabled);
        // The video outlives its screen; its late completion, though watched to the end, must not
        // revive.
        kit.Ads.PendingVideo!(true);
        Assert.Equal(0, kit.Reviver.Revives);
    }

    [Fact]
    public void The_chest_bar_fills_from_the_previous_progress_after_its_pause_and_a_reshow_starts_empty_without_a_lock()
    {
        var map = new MapConfig { shouldShowProgressToNextReward = true };
        using var kit = new ResultKit(map);
        kit.WonUpTo(2);
        kit.Finish(3, GameCompletionResult.Victory);
        var screen = kit.Flow.LastResultScreen!;
        var bar = screen.ProgressBarAnimator!;
        kit.Host.Frames(2);
        var before = bar.Value;
        kit.Host.RunUntil(() => screen.AfterMatchFlow.IsCompleted, TimeSpan.FromSeconds(3), "the bar filled");
        Assert.True(bar.Value > before, $"the bar moved from {before} to {bar.Value}");
        // Level 3 is won and the next chest is at level 5, so the bar rises but must stop short of
        // full.
        Assert.True(bar.Value < 1f);

        var reshow = new ResultIntent
        {
            CompletionResult = GameCompletionResult.Victory, IsReshow = true, ShouldAutoClose = true,
            RewardProgressData = screen.Intent!.RewardProgressData, ChapterProgressData = screen.Intent.ChapterProgressData,
        };
        var again = kit.Navigation.Push<ResultScreen, ResultIntent>(reshow);
        kit.Host.Frames(2);
        Assert.Equal(ResultScreenStates.VictoryToNewGame, again.GetState());
        Assert.Equal(again.ProgressBarAnimator!.Remap(0f), again.ProgressBarAnimator.Value); // empty: the bar's sliver
        Assert.False(again.IsWinLockHeld);
        // The intent has ShouldAutoClose set, yet the reshown screen must still be there after 180
        // more frames.
        kit.Host.Frames(180);
        Assert.True(again.Exists);
    }

    private static Platform.Scene.GameObject Named(ResultScreen screen, string name) =>
        screen.GetComponentsInChildren<Platform.UI.Button>(true).First(b => b.GameObject.Name == name).GameObject;
}
