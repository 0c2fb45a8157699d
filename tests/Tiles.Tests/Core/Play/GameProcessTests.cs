/*
 * Runs GameProcess through whole plays (start, finish, revive, replay, exit and the report of an
 * abandoned game) against the fakes of a ProcessRig. The rig's Journal records the calls that
 * reach ads, navigation, logging and the generator as text, so comparing the list checks both
 * which steps ran and their order. PlayerPrefs is static state, so tests that build a rig first
 * install a store through Prefs and put the old one back on dispose. Further tests cover
 * AfterDealFlow, which holds the settings button until its overlay steps end, the navigation
 * helper and the game type flow helpers.
 */
using Harborlin.Analytics;
using Platform;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Core;

public class GameProcessTests
{
    /// <summary>
    /// Swaps the static preference store and returns a handle that puts the previous one back.
    /// Without an argument the test gets an empty in-memory store, so a saved game from another
    /// test cannot leak in. The caller must dispose the handle, even when an assertion fails, hence
    /// the using declarations.
    /// </summary>
    private static IDisposable Prefs(IPreferenceStore? store = null)
    {
        var previous = PlayerPrefs.Store;
        PlayerPrefs.Use(store ?? new MemoryPreferenceStore());
        return new Restore(() => PlayerPrefs.Use(previous));
    }

    private sealed class Restore(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    [Fact]
    public void AGameStartsThroughItsStepsInOrder()
    {
        using var prefs = Prefs();
        using var log = Log.Capture();
        var rig = new ProcessRig();
        // The pause, the left-over block and the 40 on the stopwatch are set before the start on
        // purpose: the new game must take over the current pause, while the block must be cleared
        // and the time reset to zero.
        rig.Pause.SetPause(true, GamePause.ReasonAd);
        rig.Harness.Blocks.TileInputBlocks.AllTilesBlock.Block("left_over");
        var initialized = new List<IGameModel>();
        rig.Harness.Events.GameModelInitialized += initialized.Add;
        rig.Harness.Stopwatches.RestartStopwatch(StopwatchIds.Game);
        rig.Harness.Stopwatches.Advance(40);

        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);

        Assert.Equal(
        [
            "ad home_to_game", "pop to root True", "navigate to GameScreen True True", "first screen rendered", "generated", "started",
            "log start Map level 3",
        ], rig.Journal);
        Assert.Equal([rig.Model], initialized);
        var game = rig.Game!;
        Assert.True(game.IsPaused);
        Assert.Equal(62.5f, game.InitialDdaWinrate);
        Assert.False(rig.Harness.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
        Assert.Same(game, rig.Navigation.LastIntent!.Game);
        Assert.Equal((false, "Classic"), (rig.Navigation.LastIntent.IsTutorial, rig.Navigation.LastIntent.GameType));
        Assert.Equal(0f, rig.Harness.Stopwatches.GetTime(StopwatchIds.Game));
        Assert.False(rig.Process.IsStarting);

        // The running game keeps following the shared pause after the start; it does not just copy
        // the value once.
        rig.Pause.SetPause(false, GamePause.ReasonAd);
        Assert.False(game.IsPaused);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With Deferred set, the fake holds back the end of the ad until Close, which leaves the
    /// process halfway through its start. The second PlayGame must then neither queue another ad
    /// nor replace the data: one ad stays pending and the level is still 3, not 9.
    /// </summary>
    [Fact]
    public void TheStartWaitsForTheAdAndASecondPlayMeanwhileIsIgnored()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Ads.Deferred = true;
        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        Assert.True(rig.Process.IsStarting);
        Assert.Null(rig.Game);
        using (var log = Log.Capture())
        {
            rig.Process.PlayGame(rig.Data(number: 9), GameType.SagaMap);
            Assert.Equal("A game is already being started. The second start is ignored.", Assert.Single(log.Messages));
        }

        Assert.Equal(1, rig.Ads.Pending);
        rig.Ads.Close();
        Assert.Single(rig.Journal, "started");
        Assert.Equal(3, rig.Model.LevelNumber);
        Assert.False(rig.Process.IsStarting);
    }

    /// <summary>
    /// Compared with a normal start, the journal lacks the ad and the start log. Debug play is
    /// switched on to show that a tutorial skips that screen as well.
    /// </summary>
    [Fact]
    public void ATutorialStartsAtOnceWithoutStartLog()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Config.EnableDebugPlay = true;
        rig.Process.PlayGame(rig.Data(tutorial: GameModel.TutorialSourceAppStart), GameType.SagaMap);
        Assert.Equal(["pop to root True", "navigate to GameScreen True True", "first screen rendered", "generated", "started"], rig.Journal);
        Assert.True(rig.Model.IsTutorialActive);
        Assert.True(rig.Model.IsFirstTimeTutorial);
        Assert.True(rig.Navigation.LastIntent!.IsTutorial);
    }

    [Fact]
    public void DebugPlayShowsItsScreenFirstAndWaitsForItToClose()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Config.EnableDebugPlay = true;
        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        // The journal holds nothing else yet, so even the ad waits for the debug screen. After
        // Close the start goes on along the usual path, with the ad as entry 1.
        Assert.Equal(["push DebugPlayScreen True"], rig.Journal);
        rig.Navigation.DebugScreen!.Close();
        Assert.Contains("started", rig.Journal);
        Assert.Equal("ad home_to_game", rig.Journal[1]);
    }

    /// <summary>
    /// The type is looked up before any start step: the only journal entry is the return to the
    /// map, with the source screen and level number from the data. IsStarting must end false, or
    /// later plays would be ignored as second starts.
    /// </summary>
    [Fact]
    public void AnUnknownGameTypeIsRefusedAndGoesHome()
    {
        using var prefs = Prefs();
        using var log = Log.Capture();
        var rig = new ProcessRig();
        rig.Process.PlayGame(rig.Data(), "Tournament");
        Assert.Equal(["show map Game_Screen 3"], rig.Journal);
        Assert.Equal("There is no GameTypeHelper for game mode Tournament", Assert.Single(log.Messages));
        Assert.False(rig.Process.IsStarting);
        Assert.Null(rig.Game);
    }

    /// <summary>
    /// One game can finish twice: a full hand first gives LossRevivable, and after the revive a
    /// second full hand gives the final Loss. Each finish must reach the finish handler exactly
    /// once, after its game end ad.
    /// </summary>
    [Fact]
    public void EveryFinishIsHandedOverOnceAlsoAfterARevive()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        var presenter = rig.Present();
        var game = rig.Game!;
        var settings = rig.Harness.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!;
        // Drops the start entries, so that the journal counts below cover only the finishes.
        rig.Journal.Clear();

        FillHand(rig, presenter);
        Assert.Equal(GameStates.LossRevivable, game.State);
        Assert.Equal(["ad saga_game_end", "finish LossRevivable SagaSequential"], rig.Journal);
        Assert.Equal(GameStates.LossRevivable, rig.Finish.Finished[0].GameStateData!.State);
        // The process's own finish handler holds all three with its reason.
        Assert.Contains(GameProcess.ReasonGameIsFinished, settings.Reasons);
        Assert.Contains(GameProcess.ReasonGameIsFinished, rig.Harness.Blocks.TileInputBlocks.AllTilesBlock.Reasons);
        Assert.True(rig.Harness.Blocks.PowerUpBlocks.IsAnyBlocked);

        // The revive must take back the finish reason from the settings button, the tiles and the
        // power-ups alike; if one stayed, the revived game could not be played fully.
        rig.Harness.Revive(game, presenter);
        rig.Process.IncrementRewardedReviveReceived();
        Assert.False(settings.IsBlocked);
        Assert.False(rig.Harness.Blocks.TileInputBlocks.AllTilesBlock.IsBlocked);
        Assert.False(rig.Harness.Blocks.PowerUpBlocks.IsAnyBlocked);
        Assert.Equal(1, game.RewardedRevivesReceived);

        FillHand(rig, presenter);
        Assert.Equal(GameStates.Loss, game.State);
        Assert.Equal([GameCompletionResult.LossRevivable, GameCompletionResult.Loss], rig.Finish.Finished.Select(f => f.Result));
        // Two entries for each finish, the ad and the hand-over. A doubled subscription after the
        // revive would give more.
        Assert.Equal(4, rig.Journal.Count);
    }

    [Fact]
    public void AVictoryIsHandedOverAfterTheGameEndAd()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Ads.Deferred = true;
        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        // This ends the ad before the game; the later Close ends the one after it. Between the
        // two, the game is already won but nothing has been handed over.
        rig.Ads.Close();
        var presenter = rig.Present();
        var taps = 0;
        while (!rig.Game!.IsFinished && GreedyPlayer.NextTap(rig.Game) is { } tile && taps++ < 100) presenter.Tap(tile.Position);
        Assert.Equal(GameStates.Victory, rig.Game.State);
        Assert.Empty(rig.Finish.Finished);
        rig.Ads.Close();
        Assert.Equal(GameCompletionResult.Victory, Assert.Single(rig.Finish.Finished).Result);
    }

    /// <summary>
    /// The first play starts as a tutorial so that the test can show the replay dropping that mark.
    /// Level, level number and icon offset carry over, while source screen and ad placement come
    /// from the ReplayGame arguments.
    /// </summary>
    [Fact]
    public void AReplayKeepsTheLevelTakesTheNewSourceAndIsNeverATutorial()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        var data = rig.Data(tutorial: GameModel.TutorialSourceSettings);
        rig.Process.PlayGame(data, GameType.SagaMap);
        var first = rig.Game!;
        rig.Journal.Clear();

        rig.Process.ReplayGame("Game_End", "lost_replay");

        // The replay is logged while the old game still exists, because its result, Incomplete, is
        // part of the entry. The old game is stopped only after the ad, and the new one is
        // generated after the navigation.
        Assert.Equal(
        [
            "log replay 3 Incomplete", "popups Game_Screen True", "live ops", "ad lost_replay", "stopped", "pop to root True",
            "navigate to GameScreen True True", "generated", "started", "log start Game_End level 3",
        ], rig.Journal);
        Assert.NotSame(first, rig.Game);
        Assert.Same(data.Level, rig.Model.Level);
        Assert.Equal((3, 2, "Game_End", "lost_replay"), (rig.Model.LevelNumber, rig.Model.IconsOffset, rig.Model.GameSourceScreenName, rig.Model.ToGameAdPlacement));
        Assert.False(rig.Model.IsTutorial);
        Assert.False(rig.Model.IsTutorialActive);
        Assert.Same(ProcessRig.SagaFlow, rig.Model.TypeFlowHelper);
    }

    /// <summary>
    /// What is logged depends on the state at the exit. A running game counts as abandoned, unless
    /// it is a tutorial, which logs nothing. A loss that could still be revived is logged in either
    /// case, since no final result was reported for it. A won game adds no entry.
    /// </summary>
    [Theory]
    [InlineData("running", null, "log end Abandon Incomplete")]
    [InlineData("running", GameModel.TutorialSourceMap, null)]
    [InlineData("revivable", null, "log replay 3 LossRevivable")]
    [InlineData("revivable", GameModel.TutorialSourceMap, "log replay 3 LossRevivable")]
    [InlineData("won", null, null)]
    public void ExitingLogsTheEndAsThePlayStands(string stand, string? tutorial, string? logged)
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Process.PlayGame(rig.Data(tutorial: tutorial), GameType.SagaMap);
        if (stand == "revivable") rig.Game!.ForceLoseGame();
        if (stand == "won") rig.Game!.ForceWinGame();
        rig.Journal.Clear();

        var exit = rig.Process.ExitGame("Settings");

        Assert.True(exit.IsCompletedSuccessfully);
        var expected = new List<string>();
        if (logged is not null) expected.Add(logged);
        // The level number 3 still reaches the home call, although the model is empty afterwards,
        // so it has to be read before the model is cleared.
        expected.AddRange(["stopped", "home Settings 3"]);
        Assert.Equal(expected, rig.Journal);
        Assert.Null(rig.Model.Game);
        Assert.Null(rig.Model.TypeHelper);
        Assert.Null(rig.Model.Level);
        Assert.False(rig.Model.IsTutorialActive);
        // In the won and revivable cases the finish handler had blocked this button; the exit must
        // free it for the next game.
        Assert.False(rig.Harness.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!.IsBlocked);
    }

    /// <summary>
    /// Plays an app restart with three stores opened one after another on the same file: the first
    /// process saves on focus loss, the second reports and deletes the saved game, and the third
    /// store proves that the deletion reached the disk. A loss waiting for a revive is reported as
    /// Lose, but a revived game is running again and counts as Abandon.
    /// </summary>
    [Theory]
    [InlineData("running", GameEndReason.Abandon)]
    [InlineData("revived", GameEndReason.Abandon)]
    [InlineData("revivable", GameEndReason.Lose)]
    public void AGameLeftInTheBackgroundIsReportedByTheNextProcess(string stand, GameEndReason reason)
    {
        var folder = Directory.CreateTempSubdirectory("tiles-saved-game").FullName;
        try
        {
            var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
            int seed;
            // Usings are released in reverse order, so PlayerPrefs gets its previous store back
            // before this file store is disposed.
            using (var store = new FilePreferenceStore(path))
            using (Prefs(store))
            {
                var rig = new ProcessRig();
                rig.Process.Initialize();
                rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
                // Kept to prove that the later report describes this very game and not a freshly
                // dealt one.
                seed = rig.Game!.Board.Seed;
                var presenter = rig.Present();
                // One tap on an uncovered tile gives the move count of 1 expected in the snapshot.
                presenter.Tap(rig.Game.Board.First(t => !t.HasTilesAbove).Position);
                if (stand != "running") rig.Game.ForceLoseGame();
                if (stand == "revived") rig.Game.ReviveGame();
                rig.Focus.Set(false);
                // Losing focus must also flush the store, because the app may be ended in the
                // background without another chance to save.
                Assert.False(store.HasUnsavedChanges);
            }

            using (var store = new FilePreferenceStore(path))
            using (Prefs(store))
            {
                // Checked before Initialize, which consumes the key.
                Assert.True(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
                var rig = new ProcessRig();
                rig.Process.Initialize();
                var (logged, snapshot) = Assert.Single(rig.Logger.Ends);
                Assert.Equal(reason, logged);
                Assert.Equal((GameType.SagaMap, 3, 1, seed), (snapshot.GameType, snapshot.LevelNumber, snapshot.MovesCount, snapshot.GameSeed));
                Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
                Assert.False(store.HasUnsavedChanges);
            }

            using (var store = new FilePreferenceStore(path))
            using (Prefs(store))
            {
                Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each of these cases has nothing left to report at the next start: a tutorial, a play with a
    /// final result, or no play at all. Focus is lost in the same way as in the test above, yet the
    /// key must stay absent.
    /// </summary>
    [Theory]
    [InlineData("tutorial")]
    [InlineData("won")]
    [InlineData("lost")]
    [InlineData("none")]
    public void NothingIsStoredForTutorialsFinishedPlaysOrNoPlay(string stand)
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Process.Initialize();
        if (stand != "none") rig.Process.PlayGame(rig.Data(tutorial: stand == "tutorial" ? GameModel.TutorialSourceAppStart : null), GameType.SagaMap);
        if (stand == "won") rig.Game!.ForceWinGame();
        if (stand == "lost")
        {
            // The first loss can still be revived and would be stored. Only the loss after the
            // revive is final, so the sequence needs both.
            rig.Game!.ForceLoseGame();
            rig.Game.ReviveGame();
            rig.Game.ForceLoseGame();
        }

        rig.Focus.Set(false);
        Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
    }

    [Fact]
    public void FocusGainedDeletesTheSavedGame()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Process.Initialize();
        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        rig.Focus.Set(false);
        Assert.True(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
        // The player is back in the same game, so the stored copy has to go; otherwise the next
        // process would report a game that was never abandoned.
        rig.Focus.Set(true);
        Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
        // The game is still running here, so the missing key shows that a disposed process no
        // longer reacts to focus changes.
        rig.Process.Dispose();
        rig.Focus.Set(false);
        Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
    }

    /// <summary>
    /// Covers two stages of failure: the first text is not valid JSON, the second parses but names
    /// a game type without a helper. Both log one error, report no game end and delete the key, so
    /// the same entry does not fail again at each start.
    /// </summary>
    [Theory]
    [InlineData("{not json", "Error trying to deserialize GameStateSave object.")]
    [InlineData("""{"GameType":"Tournament","State":0}""", "Can't find game event logger for game type Tournament!")]
    public void AnUnreadableSavedGameIsLoggedAndDeleted(string stored, string error)
    {
        using var prefs = Prefs();
        using var log = Log.Capture();
        PlayerPrefs.SetString(GameProcess.KeySavedGame, stored);
        var rig = new ProcessRig();
        rig.Process.Initialize();
        Assert.Equal(error, Assert.Single(log.Messages));
        Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
        Assert.Empty(rig.Logger.Ends);
    }

    [Fact]
    public void AFailureWhileReportingIsWrappedAndTheKeyStillGoes()
    {
        using var prefs = Prefs();
        using var log = Log.Capture();
        PlayerPrefs.SetString(GameProcess.KeySavedGame, """{"GameType":"Classic","State":2}""");
        var rig = new ProcessRig();
        // The second process shares the rig's parts but gets only this helper, so reporting the
        // stored Classic game must run into the throwing logger. rig.Process is never initialized
        // here and leaves the stored text alone.
        var throwing = new GameTypeHelper(GameType.SagaMap, new ThrowingLogger(), rig.Home, new NoBackground(), rig.Finish);
        var process = new GameProcess(rig.Harness.Factory, rig.Navigation, rig.Harness.Stopwatches, rig.Pause, rig.Harness.Blocks, [throwing],
            rig.Records, rig.Model, rig.Harness.Events, new GameProcessScreens(rig.Navigation, rig.AppEvents), rig.LiveOps, rig.Ads, rig.Popups, rig.Config, rig.Focus);
        process.Initialize();
        var entry = Assert.Single(log.Entries);
        var wrapped = Assert.IsType<LogAbandonedGameException>(entry.Exception);
        // The wrapper puts the inner type name in front of the inner message and passes on the
        // inner stack trace and HResult, so the log entry points to the place that really failed.
        Assert.Equal("InvalidOperationException: logger down", wrapped.Message);
        Assert.Equal(wrapped.InnerException!.StackTrace, wrapped.StackTrace);
        Assert.Equal(wrapped.InnerException.HResult, wrapped.HResult);
        Assert.False(PlayerPrefs.HasKey(GameProcess.KeySavedGame));
    }

    /// <summary>
    /// The exception ends in the log instead of reaching the caller of PlayGame. The starting mark
    /// must be taken back on this path too: the second PlayGame with valid data would otherwise be
    /// ignored.
    /// </summary>
    [Fact]
    public void AFailingStartIsLoggedAndAllowsTheNextStart()
    {
        using var prefs = Prefs();
        using var log = Log.Capture();
        var rig = new ProcessRig();
        var data = rig.Data();
        // A level type that makes the start fail.
        data.Level!.Type = "bonus";
        rig.Process.PlayGame(data, GameType.SagaMap);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message == "Game process: starting the game failed");
        Assert.False(rig.Process.IsStarting);
        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        Assert.NotNull(rig.Game);
    }

    /// <summary>
    /// The rules of a goals level listen to the match event only while the game is active. The
    /// first event lowers the goal by 3; after ResetGame the same event must change nothing, where
    /// a rule still listening would have brought it to 6 below the initial count.
    /// </summary>
    [Fact]
    public void StartsAndStopsSwitchTheLevelTypeRules()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        rig.Process.PlayGame(rig.Data(LevelType.Goals), GameType.SagaMap);
        var goals = rig.Game!.GameModeStates.Goals!;
        var goal = goals.EnumerateGoals().First();
        rig.Harness.Events.InvokeTilesMatched(goal.TileIcon);
        Assert.Equal(goal.InitialTilesCount - 3, goal.TilesCount);
        rig.Process.ResetGame();
        rig.Harness.Events.InvokeTilesMatched(goal.TileIcon);
        Assert.Equal(goal.InitialTilesCount - 3, goal.TilesCount);
    }

    /// <summary>
    /// The steps are passed as 2, 0, 1, 3 to show that the number decides, not the position. Step 0
    /// runs, step 1 throws, and step 2 is then skipped, which leaves only 0 in the list. The error
    /// is logged and the settings button is released all the same.
    /// </summary>
    [Fact]
    public void TheAfterDealFlowRunsItsStepsInOrderAndAlwaysGivesBackTheButton()
    {
        using var prefs = Prefs();
        using var log = Log.Capture();
        var rig = new ProcessRig();
        var presenter = new FakePresenter();
        var ran = new List<int>();
        var steps = new[]
        {
            new OrderedGameOverlayFlow(2, new Step(() => ran.Add(2))),
            new OrderedGameOverlayFlow(0, new Step(() => ran.Add(0))),
            new OrderedGameOverlayFlow(1, new Step(() => throw new InvalidOperationException("tutorial broke"))),
            new OrderedGameOverlayFlow(3, null),
        };
        using var flow = new AfterDealFlow(steps, rig.Harness.Blocks, rig.Process, presenter);
        var settings = rig.Harness.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!;

        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        // The hold begins with the game start, before the presenter reports the end of the deal;
        // the steps wait for that event.
        Assert.Contains(AfterDealFlow.BlockReason, settings.Reasons);
        presenter.Finish();

        Assert.Equal([0], ran);
        Assert.False(settings.IsBlocked);
        Assert.Contains(log.Entries, e => e.Exception?.Message == "tutorial broke");
    }

    [Fact]
    public void TheAfterDealHoldEndsWithTheSceneWhenItsStepsNeverRan()
    {
        using var prefs = Prefs();
        var rig = new ProcessRig();
        // Stays incomplete until the end of the test, so the overlay step, and with it the hold on
        // the button, cannot end by itself.
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var steps = new[] { new OrderedGameOverlayFlow(0, new Waiting(never.Task)) };
        var presenter = new FakePresenter();
        var flow = new AfterDealFlow(steps, rig.Harness.Blocks, rig.Process, presenter);
        var settings = rig.Harness.Blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings)!;

        rig.Process.PlayGame(rig.Data(), GameType.SagaMap);
        presenter.Finish();
        Assert.Contains(AfterDealFlow.BlockReason, settings.Reasons);

        // Disposing must release the hold although the step is still waiting. It must also end the
        // listening to game starts, which the replay below checks: a new start would otherwise
        // block the button again with nobody left to free it.
        flow.Dispose();
        Assert.DoesNotContain(AfterDealFlow.BlockReason, settings.Reasons);
        rig.Process.ReplayGame("Game_End", "p");
        Assert.DoesNotContain(AfterDealFlow.BlockReason, settings.Reasons);

        // The tutorial that was left waiting ends late; it must not take the button again.
        never.SetResult();
        Assert.False(settings.IsBlocked);
    }

    /// <summary>
    /// The same failure as with unreadable text in memory, but through a real file, to show that
    /// the deletion is saved and that other keys survive it.
    /// </summary>
    [Fact]
    public void ACorruptSavedGameInThePreferenceFileIsDeletedAfterItsError()
    {
        var folder = Directory.CreateTempSubdirectory("tiles-saved-game").FullName;
        try
        {
            var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
            using (var store = new FilePreferenceStore(path))
            {
                // Cut off after the colon, like a write that was interrupted.
                store.SetString(GameProcess.KeySavedGame, "{\"GameType\":\"Classic\",\"State\":");
                store.SetString("other", "kept");
                store.Save();
            }

            using (var store = new FilePreferenceStore(path))
            using (Prefs(store))
            using (var log = Log.Capture())
            {
                var rig = new ProcessRig();
                rig.Process.Initialize();
                Assert.Equal("Error trying to deserialize GameStateSave object.", Assert.Single(log.Errors).Message);
                Assert.Empty(rig.Logger.Ends);
                Assert.False(store.HasUnsavedChanges);
            }

            using (var store = new FilePreferenceStore(path))
            {
                Assert.False(store.HasKey(GameProcess.KeySavedGame));
                Assert.Equal("kept", store.GetString("other"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Both screens live in the same scene, so only the direction tells the scene which one to
    /// show. MapShown is raised for the map alone, which is why two loads give a count of 1.
    /// </summary>
    [Fact]
    public void TheNavigationHelperLoadsTheMapSceneWithItsDirection()
    {
        var loader = new FakeSceneLoader();
        var helper = new GameNavigationHelper(loader);
        var shown = 0;
        helper.MapShown += () => shown++;
        Assert.True(helper.ShowMap("Game_End", 4).IsCompleted);
        Assert.True(helper.ShowDailyChallengesScreen(7).IsCompleted);
        Assert.Equal([("MetaScene", true, SceneTransitionDirection.GameToMeta), ("MetaScene", true, SceneTransitionDirection.GameToDailyChallenge)], loader.Loads);
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// Taps tiles until the hand is full, which ends the game as lost. A third tile of one icon
    /// would make a match and empty slots, so only icons held fewer than two times qualify: with
    /// two of an icon in hand, the next such tile is passed over. The board must still offer a
    /// fitting uncovered tile, or First throws.
    /// </summary>
    private static void FillHand(ProcessRig rig, ScriptedPresenter presenter)
    {
        var game = rig.Game!;
        while (!game.Hand.IsFull)
        {
            var hand = game.Hand.Tiles;
            var tile = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove && hand.Count(h => h.TileIcon == t.TileIcon) < 2).First();
            Assert.True(presenter.Tap(tile.Position));
        }
    }

    /// <summary>
    /// Fails in each logging method, while GetStateDataForGame still answers, so the failure comes
    /// from the reporting itself.
    /// </summary>
    private sealed class ThrowingLogger : IGameEventLogger
    {
        public void LogGameStart(string? screenSource, GameStateData gameStateData) => throw new InvalidOperationException("logger down");

        public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData) => throw new InvalidOperationException("logger down");

        public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData) => throw new InvalidOperationException("logger down");

        public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new();
    }

    /// <summary>
    /// Lets the test choose the moment at which the deal and its ad are over; without a subscriber
    /// Finish does nothing.
    /// </summary>
    private sealed class FakePresenter : ITileGamePresenter
    {
        public event Action? PostDealAdFinished;

        public void Finish() => PostDealAdFinished?.Invoke();
    }

    /// <summary>
    /// Runs its action synchronously. An action that throws does so straight out of DisplayFlow,
    /// before a task is returned.
    /// </summary>
    private sealed class Step(Action action) : IGameOverlayFlow
    {
        public Task DisplayFlow()
        {
            action();
            return Task.CompletedTask;
        }
    }

    private sealed class Waiting(Task task) : IGameOverlayFlow
    {
        public Task DisplayFlow() => task;
    }

    /// <summary>
    /// Notes each load and completes at once, so callers can check the returned task without
    /// waiting. An activation context is required, because its direction is read without a null
    /// check.
    /// </summary>
    private sealed class FakeSceneLoader : ISceneLoader
    {
        public event Action? SceneChanging { add { } remove { } }

        public bool IsDuringTransition => false;

        public string? ActiveScene => null;

        public List<(string, bool, SceneTransitionDirection)> Loads { get; } = new();

        public Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext)
        {
            Loads.Add((sceneName, showTransition, activationContext!.transitionDirection));
            return Task.CompletedTask;
        }
    }
}

public class GameTypeFlowHelperTests
{
    /// <summary>
    /// Adds a fixed step, so the provider in use can be told from its result: with step 1, level 4
    /// leads to 5, while step 0 would give 4 again.
    /// </summary>
    private sealed class Next(int step) : ILevelNumberProvider
    {
        public int GetNextLevelNumber(int levelNumber) => levelNumber + step;
    }

    /// <summary>
    /// Each placement set carries its own prefix, which shows the set a flow received. Both
    /// scrapbook flows must share the same dc instance, and the past one has no level number
    /// provider, so callers have to expect null there. An unknown flow throws, unlike an unknown
    /// game type in PlayGame, which is logged.
    /// </summary>
    [Fact]
    public void EveryFlowHasAHelperAndAPastScrapbookPlaysWithTheDailyChallengePlacements()
    {
        var dc = new Placements("dc");
        var provider = new GameTypeFlowHelperProvider(GameTypeFlowHelpers.Create(new Placements("saga"), new Placements("random"), dc, new Next(1), new Next(0)));
        Assert.Equal("saga_game_end", provider.Get(GameTypeFlow.SagaSequential).AdPlacements.GameEnd);
        Assert.Equal(5, provider.Get(GameTypeFlow.SagaSequential).LevelNumberProvider!.GetNextLevelNumber(4));
        Assert.Equal("random_game_end", provider.Get(GameTypeFlow.SagaRandom).AdPlacements.GameEnd);
        Assert.Same(dc, provider.Get(GameTypeFlow.DcCurrentScrapbook).AdPlacements);
        Assert.Same(dc, provider.Get(GameTypeFlow.DcPastScrapbook).AdPlacements);
        Assert.Null(provider.Get(GameTypeFlow.DcPastScrapbook).LevelNumberProvider);
        Assert.Throws<KeyNotFoundException>(() => provider.Get("Tournament"));
    }
}
