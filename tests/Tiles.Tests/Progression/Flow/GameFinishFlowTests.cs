/*
 * Checks how a finished map game is recorded, logged, queued and shown, by driving the finish flow
 * through a ResultKit. The first theory seeds earlier wins, finishes one level, takes a snapshot
 * while the result screen is fresh and lets the flow run out. It then folds snapshot and final
 * state into one summary line that must equal the row's text. The second theory finishes a loss
 * with several level types and checks the ribbon and the logged errors.
 */
using System.Globalization;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap
/// MapGameFlowTests, which changes static state such as NetworkReachability.
/// </summary>
[Collection("Global")]
public class GameFinishFlowTests
{
    /// <summary>
    /// In the chest part, the new progress stands before "&lt;-" and the previous one after it. The
    /// rows have a chest at level 5: winning level 3 gives 3/5 = 0.6 from 2/5 = 0.4, with 5 - 3 = 2
    /// levels left. The reshown row reads 0 from -0.2, one step below an empty bar, with five
    /// levels to go.
    /// </summary>
    public static TheoryData<string, int, int, GameCompletionResult, string, string?, string> Cases => new()
    {
        // name, levels won before, level played, result, flow, map "reward_flow"/"ftue" tweak, expected summary
        { "win mid chapter", 2, 3, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, null,
            "VictoryToNewGame auto=False chapter=win_popup/chapter_progress[3,10] chest=0.6<-0.4 until=2 ends=Win won=3 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "loss", 2, 3, GameCompletionResult.Loss, GameTypeFlow.SagaSequential, null,
            "Loss auto=False chapter=win_popup/chapter_progress[2,10] chest=none ends=Lose won=2 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "revivable loss", 2, 3, GameCompletionResult.LossRevivable, GameTypeFlow.SagaSequential, null,
            "LossRevivable auto=False chapter=win_popup/chapter_progress[2,10] chest=none ends= won=2 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "replay of a won level", 4, 2, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, null,
            "VictoryToNewGame auto=False chapter=win_popup/chapter_progress/random[2] chest=hidden ends=Win won=4 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "random flow", 20, 7, GameCompletionResult.Victory, GameTypeFlow.SagaRandom, null,
            "VictoryToNewGame auto=False chapter=win_popup/chapter_progress/random[7] chest=hidden ends=Win won=20 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "first win, map after level one", 0, 1, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, "ftue_map",
            "VictoryWithoutButtons auto=True chapter=win_popup/chapter_progress[1,10] chest=0.2<-0 until=4 ends=Win won=1 queued=0 chapter_complete=0 home=1 options=1 screens=0" },
        { "first win, new game after level one", 0, 1, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, null,
            "VictoryToNewGame auto=False chapter=win_popup/chapter_progress[1,10] chest=0.2<-0 until=4 ends=Win won=1 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "chest level, rewards on the map", 4, 5, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, null,
            "VictoryWithoutButtons auto=True chapter=win_popup/chapter_progress[5,10] chest=1<-0.8 until=0 ends=Win won=5 queued=1 chapter_complete=0 home=1 options=1 screens=0" },
        { "chest level, rewards on the game screen", 4, 5, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, "game_screen",
            "VictoryToNewGame auto=True reshow chapter=win_popup/chapter_progress[5,10] chest=0<--0.2 until=5 ends=Win won=5 queued=1 chapter_complete=0 home=0 options=0 screens=1 given=2,0" },
        { "chapter end, first win", 9, 10, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, null,
            "VictoryWithoutButtons auto=True chapter=win_popup/chapter_progress[10,10] chest=1<-0.8 until=0 ends=Win won=10 queued=1 chapter_complete=1 home=1 options=1 screens=0" },
        { "chapter end replayed", 12, 10, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, null,
            "VictoryToNewGame auto=False chapter=win_popup/chapter_progress/random[10] chest=hidden ends=Win won=12 queued=0 chapter_complete=0 home=0 options=1 screens=1" },
        { "chapter end, rewards on the game screen", 9, 10, GameCompletionResult.Victory, GameTypeFlow.SagaSequential, "game_screen",
            "VictoryWithoutButtons auto=True chapter=win_popup/chapter_progress[10,10] chest=1<-0.8 until=0 ends=Win won=10 queued=1 chapter_complete=1 home=1 options=1 screens=0 given=0,1" },
    };

    /// <summary>
    /// Each way a map game ends: what is recorded, logged and queued, the result screen's look and lines, whether it
    /// closes by itself, and what follows (home, the rewards over the game screen and the reshow).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_map_game_end_records_queues_and_shows_the_result(string name, int wonBefore, int level, GameCompletionResult result, string flow, string? tweak, string expected)
    {
        var map = new MapConfig { shouldShowProgressToNextReward = true };
        // The tweak must be applied before the kit is built from the config. A null tweak keeps
        // the config's own flows, under which a chest level goes home with its reward still
        // queued.
        if (tweak == "ftue_map") map.AfterFirstLevelFlow = MapGameAfterFirstLevelFlows.SagaMap;
        if (tweak == "game_screen") map.RewardFlow = MapGameRewardFlows.GameScreen;
        using var kit = new ResultKit(map);
        // Seeding comes before the finish because it decides between a first win and a replay:
        // with 4 levels won, winning level 2 leaves the record at 4 and hides the chest.
        kit.WonUpTo(wonBefore);
        kit.Finish(level, result, flow);
        // Keep this reference: a reshow puts another screen into LastResultScreen, and the closing
        // check below is about the first one.
        var first = kit.Flow.LastResultScreen!;
        var autoAtOpen = first.Intent!.ShouldAutoClose;
        var chapterComplete = kit.Logged("Chapter_Complete");
        var recordsAtOpen = kit.Records.MaxLevelNumberWon;
        // Read before the flow runs on, since rewards given over the game screen are handed out
        // later. That is how a row can show queued=1 together with given=2,0.
        var queuedAtOpen = kit.Rewards.Model.PendingRewards.Count;
        kit.Host.RunUntil(() => kit.Flow.Running!.IsCompleted, TimeSpan.FromSeconds(10), name + ": the finish flow ends");
        // The input lock can outlast the flow's own task, so it gets a separate wait before the
        // screens are counted.
        kit.Host.RunUntil(() => kit.Navigation.InputEnabled, TimeSpan.FromSeconds(5), name + ": the chest bar's input lock is given back");
        kit.Host.Frames(30);

        // Fetched again on purpose: state, auto, chapter and chest describe the last screen shown,
        // while won, queued and chapter_complete come from the snapshot at opening.
        var shown = kit.Flow.LastResultScreen!;
        var intent = shown.Intent!;
        var chapter = intent.ChapterProgressData;
        var chest = intent.RewardProgressData;
        var summary = string.Join(" ", new[]
        {
            shown.GetState().ToString(),
            "auto=" + intent.ShouldAutoClose + (intent.IsReshow ? " reshow" : string.Empty),
            "chapter=" + chapter?.LocalizationKey + "[" + string.Join(",", chapter?.LocalizationParams ?? []) + "]",
            "chest=" + (chest is null ? "none" : !shown.ShouldShowChestProgress() ? "hidden"
                : F(chest.ChestProgress) + "<-" + F(chest.PreviousChestProgress) + " until=" + chest.LevelsUntilNextChest),
            "ends=" + string.Join(",", kit.Logger.Ends),
            "won=" + recordsAtOpen,
            "queued=" + queuedAtOpen,
            "chapter_complete=" + chapterComplete,
            "home=" + kit.Process.Calls.Count(c => c == "exit Game_End"),
            "options=" + kit.ScreensShown("Game_End_Options"),
            "screens=" + kit.Navigation.Stack.Count,
        }) + (kit.RewardScreens.Shown.Count > 0
            ? " given=" + kit.Inventory.GetItemCount(InventoryItemIds.PowerUpUndo) + "," + kit.Inventory.GetItemCount(InventoryItemIds.PowerUpShuffle)
            : string.Empty);
        Assert.Equal(expected, summary);
        // Holds in both directions: a screen that opened with auto-close must be gone or closed by
        // now, and one without it must still be open. Exists is tested first, so CloseTask is read
        // only on a living screen.
        Assert.Equal(autoAtOpen, !first.Exists || first.CloseTask.IsCompleted);
        Assert.Empty(kit.Host.Log.Errors);
    }

    /// <summary>
    /// A missing level type counts as classic without complaint, whereas goals falls back to the
    /// classic ribbon and logs an error.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Classic, RibbonStates.Classic)]
    [InlineData(null, RibbonStates.Classic)]
    [InlineData(LevelType.Match4, RibbonStates.Match4)]
    [InlineData(LevelType.Goals, RibbonStates.Classic)]
    public void The_ribbon_follows_the_level_type_read_before_the_end_is_logged(string? levelType, RibbonStates ribbon)
    {
        using var kit = new ResultKit();
        kit.Finish(3, GameCompletionResult.Loss, levelType: levelType);
        var screen = kit.Flow.LastResultScreen!;
        kit.Host.Frames(5);
        // The intent carries the level type unchanged, even null or goals; the fallback shows only
        // in the ribbon.
        Assert.Equal(levelType, screen.Intent!.LevelType);
        Assert.Equal(ribbon, screen.RibbonStateSwitch.CurrentKey);
        var incorrect = kit.Host.Log.Errors.Where(e => e.Message.StartsWith("Incorrect LevelType value: ", StringComparison.Ordinal)).ToList();
        if (levelType == LevelType.Goals) Assert.Equal("Incorrect LevelType value: goals", Assert.Single(incorrect).Message);
        else Assert.Empty(kit.Host.Log.Errors);
    }

    /// <summary>
    /// Rounding hides float noise, so 0.6f prints as 0.6 and not 0.6000000238, and the invariant
    /// culture keeps the decimal point on every machine.
    /// </summary>
    private static string F(float value) => Math.Round(value, 3).ToString(CultureInfo.InvariantCulture);
}
