/*
 * Runs the real game through GameStartKit to check debug play and the two difficulty tab models.
 * The debug-play tests enter a seed and win rate on the pre-game screen, compare the boards dealt,
 * and check that the overrides end with the play. The tab tests seed the level usage journal and
 * the highest level won first, then build DebugDdaModel or DebugEditDdaModel directly and read
 * their element lists instead of opening the debug screen. The order matters, because the models
 * take their starting level and figures from that state.
 */
using Harborlin.UI.DebugElements;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>Debug play before a game (win rate and seed for one play) and the difficulty tabs of the debug screen.</summary>
[Collection("Global")]
public class DebugPlayAndDdaTests
{
    /// <summary>Taps Play on the home screen with debug play on and runs until the debug-play screen is up.</summary>
    private static DebugPlayScreen PlayToDebugPlay(GameStartKit kit)
    {
        // Starting from an idle map lets this be called again for a second round, right after the
        // previous play has returned there.
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.MapIdle, TimeSpan.FromSeconds(5), "the home screen");
        kit.TapPlay();
        // The screen being on top is not enough: the scene load and the transition must also be
        // over before the caller uses it.
        kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.ActiveScene == TileGameScenes.GameScene && kit.TopScreen is DebugPlayScreen && !kit.Loader.IsDuringTransition && !kit.Tree.Transitions!.IsShowing,
            TimeSpan.FromSeconds(20), "the debug-play screen");
        kit.Host.Frames(30);
        return (DebugPlayScreen)kit.TopScreen!;
    }

    /// <summary>
    /// Writes the board as text, one "x,y,z:icon" entry per tile. The entries are sorted ordinally,
    /// so two boards compare equal whenever the same icons lie at the same positions, whatever
    /// order the board iterates in.
    /// </summary>
    private static string Deal(GameStartKit kit) =>
        string.Join(";", kit.Project.Resolve<IGameModel>().Game!.Board.IterateFromTopToBottom(_ => true)
            .Select(t => $"{t.Position.X},{t.Position.Y},{t.Position.Z}:{t.TileIcon}").Order(StringComparer.Ordinal));

    [Fact]
    public void DebugPlayFixesTheSeedAndWinRateOfOnePlay()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        // Without this override Play would not be expected to stop at the debug-play screen that
        // each round waits for.
        TileGameConfig.EnableDebugPlayOverride.Value = true;
        var deals = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            var screen = PlayToDebugPlay(kit);
            // Numbers are clamped to the seed range: 1500 becomes 999 and -4 becomes 0. Empty text
            // gives -1, the value that asks for a random seed. 42 comes last because it is the
            // seed both rounds then play with.
            foreach (var (text, seed, shown) in (ReadOnlySpan<(string, int, string)>)[("1500", 999, "999"), ("", -1, ""), ("-4", 0, "0"), ("42", 42, "42")])
            {
                screen.OnInputFieldSeedEditEnd(text);
                Assert.Equal(seed, screen.Seed);
                if (text.Length > 0) Assert.Equal(shown, screen.SeedText);
            }
            // Text that is no number logs an error and keeps the previous seed, so the play below
            // still uses 42.
            screen.OnInputFieldSeedEditEnd("seven");
            Assert.Equal(42, screen.Seed);
            Assert.Contains(kit.Host.Log.Errors, e => e.Message == "It's not possible to parse seven to int");
            // The slider's label shows whole percents, but the value is kept unrounded: the
            // numbers screen further down still reports 73.4%.
            screen.OnSliderWinRateChanged(73.4f);
            Assert.Equal("73", screen.textWinRate!.Text);
            kit.Host.Tap(kit.Host.ByText("Play"));

            kit.Host.RunUntil(() => !kit.DismissOverlays() && kit.TopScreen is DebugPlayInfoScreen, TimeSpan.FromSeconds(20), "the debug-play numbers");
            var debug = kit.SceneContainer!.Resolve<TileGameDebug>();
            Assert.True(debug.IsDebugPlayMode);
            // While the mode is on, the count of game results reads as the largest int instead of
            // the player's recorded count; the next test checks that it returns to the recorded
            // one.
            Assert.Equal(int.MaxValue, debug.GameResultsCount);
            var difficulty = kit.Project.Resolve<IDifficultyAdjustment>();
            Assert.Equal($"WR: 73.4%\nIcons: {difficulty.TileIconsCountAdjusted}\nDefault Icons: {difficulty.TileIconsCountDefault}",
                ((DebugPlayInfoScreen)kit.TopScreen!).textLabel!.Text);
            // The deal is taken before the numbers screen closes and the play is left, while the
            // model still holds this round's game.
            deals.Add(Deal(kit));
            ((DebugPlayInfoScreen)kit.TopScreen!).Close();
            kit.Host.RunUntil(() => kit.TopScreen is GameScreen, TimeSpan.FromSeconds(2), "the game screen");
            kit.BackToMap();
            Assert.False(debug.IsDebugPlayMode);
        }
        // The same seed and win rate must deal the same board twice. The check after it rules out
        // two empty strings passing as equal.
        Assert.Equal(deals[0], deals[1]);
        Assert.NotEmpty(deals[0]);
    }

    /// <summary>
    /// Calls the debug mode directly, without a play. Seed -1 draws a random seed, so the range
    /// check is repeated twenty times rather than trusting one draw. Stopping the game must hand
    /// the result count and win rate back to the player's records and remove the override from the
    /// attempts strategy.
    /// </summary>
    [Fact]
    public void ARandomDebugSeedStaysWithinTheSeedRangeAndTheModeEndsWithThePlay()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var debug = kit.SceneContainer!.Resolve<TileGameDebug>();
        var records = kit.Project.Resolve<IRecords>();
        for (var i = 0; i < 20; i++)
        {
            debug.EnableDebugPlayMode(10f, -1);
            Assert.InRange(debug.GetSeed(), 0, TileGameDebug.MaxSeed);
            Assert.Equal(10f, debug.WinRatePercent);
        }
        debug.OnGameStopped();
        Assert.Equal(records.GameResultsCount, debug.GameResultsCount);
        Assert.Equal(records.WinRatePercent, debug.WinRatePercent);
        Assert.Null(kit.Project.Resolve<AttemptsDdaStrategy>().RecordsOverride);
    }

    /// <summary>
    /// Keeps only the labels, in tab order, so an index into these lines is also the index of the
    /// same label in the tab's own list.
    /// </summary>
    private static IEnumerable<string> Lines(IEnumerable<IElementModel> models) =>
        models.OfType<Label>().Select(l => l.TextToCopy);

    [Fact]
    public void TheDdaTabExplainsTheUsageOfTheLevelAndThePastLevels()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        // With level 2 as the highest won, Play opens level 3, which makes levels 2 and 1 the past
        // levels in the report.
        kit.Project.Resolve<Records>().MaxLevelNumberWon = 2;
        var journal = kit.Project.Resolve<LevelUsageJournal>();
        journal.SetLevelUsageData(2, new LevelUsageData { RetryUsage = 2, UndoUsage = 1 });
        journal.SetLevelUsageData(1, new LevelUsageData { ShuffleUsage = 2 });
        kit.PlayFromHome();
        var model = kit.Project.Resolve<IGameModel>();
        Assert.Equal(3, model.LevelNumber);

        var dda = NewDdaModel(kit);
        var lines = Lines(dda.TabList).ToList();
        // Level 2 used 2 retries and 1 undo: 2 * 0.5 + 1 * 0.1 = 1.1, halved to a pain of 0.55.
        // Level 1 used 2 shuffles: 2 * 0.15 = 0.3, halved to 0.15. Their mean is 0.35, and since
        // level 3 has no usage yet the total stays there, leaving a win rate of 65.
        Assert.Equal(
        [
            "DDA Type: based on usage",
            "levelUsage (3) = 0 (rt) * 0.5 (wrt) + 0 (pu) * 0.1 (wu) + 0 (pm) * 0.15 (wm) + 0 (ps) * 0.15 (ws) + 0 (rv) * 0.1 (wrv) = 0",
            "levelUsage (2) = 2 (rt) * 0.5 (wrt) + 1 (pu) * 0.1 (wu) + 0 (pm) * 0.15 (wm) + 0 (ps) * 0.15 (ws) + 0 (rv) * 0.1 (wrv) = 1.1",
            "levelUsage (1) = 0 (rt) * 0.5 (wrt) + 0 (pu) * 0.1 (wu) + 0 (pm) * 0.15 (wm) + 2 (ps) * 0.15 (ws) + 0 (rv) * 0.1 (wrv) = 0.3",
            "",
            "levelPain (3) = min(0/3) = 0",
            "levelPain (2) = min(1.1/2) = 0.55",
            "levelPain (1) = min(0.3/2) = 0.15",
            "",
            // Single-precision sums written as the runtime writes them.
            "pastPain = 1/2 * (0.55 + 0.15) = 0.35000002",
            "totalPain = 0.35000002 + (1 - 0.35000002) * 0 = 0.35000002",
            "trueWinRate = (1 - 0.35000002) * 100% = 65",
        ], lines.Take(12));
        Assert.Equal($"Total amount of tile icons pre-DDA: {model.Level!.TileIcons.Count}", lines[12]);
        Assert.Equal($"Total amount of tile icons post-DDA: {model.GetGameStateData()!.TileIconsCount}", lines[13]);
        // This heading is compared by its format text, not its copy text; the icon entries start
        // on the label after it.
        Assert.Equal("Tile icons:", dda.TabList.OfType<Label>().ElementAt(15).LabelTextFormat);
        Assert.StartsWith("id: ", lines[16], StringComparison.Ordinal);
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Message == "Dda config is null");
    }

    /// <summary>
    /// Needs a game in play: the journal is picked by the current game's type flow, so callers
    /// start a level first.
    /// </summary>
    private static DebugDdaModel NewDdaModel(GameStartKit kit)
    {
        var p = kit.Project;
        var model = p.Resolve<IGameModel>();
        var helper = new DebugHelper(p.Resolve<IRecords>(), p.Resolve<Inventory>(), model, p.Resolve<ITileGameChapterLevelManager>(), []);
        return new DebugDdaModel(p.Resolve<DdaHelper>(), p.Resolve<ITileGameChapterLevelManager>(),
            p.Resolve<LevelUsageJournalProvider>().GetJournal(model.TypeFlowHelper!.GameTypeFlow), p.Resolve<UsageDdaStrategy>(), p.Resolve<IRecords>(), model, helper);
    }

    /// <summary>
    /// With an empty journal the average over past levels must come out as a plain 0, not a
    /// division by zero, which leaves the win rate at 100.
    /// </summary>
    [Fact]
    public void TheFirstPlayOfALevelWithoutPastRecordsHasNoPastPain()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var lines = Lines(NewDdaModel(kit).TabList).ToList();
        Assert.Contains("pastPain = 0", lines);
        Assert.Contains("trueWinRate = (1 - 0) * 100% = 100", lines);
    }

    private static DebugEditDdaModel NewEditModel(GameStartKit kit) =>
        new(kit.SceneContainer!.Resolve<Harborlin.UI.INavigation>(), kit.Project.Resolve<LevelUsageJournal>(), kit.Project.Resolve<ITileGameChapterLevelManager>(),
            kit.Project.Resolve<IGameModel>(), kit.Project.Resolve<IRecords>());

    /// <summary>
    /// Single makes the lookup fail when a label is missing or appears twice, so a renamed field
    /// shows up here at once.
    /// </summary>
    private static InputField Input(DebugEditDdaModel edit, string label) => edit.TabList.OfType<InputField>().Single(f => f.LabelText == label);

    private static void Click(DebugEditDdaModel edit, string label) => edit.TabList.OfType<Button>().Single(b => b.LabelText == label).OnClick!();

    [Fact]
    public void TheEditDdaTabEditsStoresAndClearsTheRecordOfALevel()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        // The editor opens on the highest level won, so this has to be set before the model is
        // built; Next then leads from 4 to the seeded level 5.
        kit.Project.Resolve<Records>().MaxLevelNumberWon = 4;
        var journal = kit.Project.Resolve<LevelUsageJournal>();
        journal.SetLevelUsageData(5, new LevelUsageData { RetryUsage = 3, RevivesUsage = 1 });
        var edit = NewEditModel(kit);
        Assert.Equal(4, edit.CurrentLevelNumber);
        Click(edit, "Next");
        Assert.Equal(["3", "0", "0", "0", "1"], edit.UsageTexts);

        var undo = Input(edit, "Undo");
        undo.Text = "6";
        undo.OnEndEditHandler!("6");
        Assert.Equal(6, journal.GetLevelUsageData(5, false)!.UndoUsage);
        // A negative count is rejected, not clamped to zero: the journal keeps the 6 stored just
        // before.
        undo.Text = "-2";
        undo.OnEndEditHandler!("-2");
        Assert.Equal(6, journal.GetLevelUsageData(5, false)!.UndoUsage);

        var level = Input(edit, "Level #");
        // Numbers outside the levels and unreadable text all fall back to level 1; 100000 does not
        // become the last level.
        foreach (var text in (string[])["0", "100000", "many"])
        {
            level.OnEndEditHandler!(text);
            Assert.Equal("1", level.Text);
            Assert.Equal(1, edit.CurrentLevelNumber);
        }
        // Stepping stops at both ends without wrapping: Previous stays on level 1, and Next stays
        // on the last shipped level.
        Click(edit, "Previous");
        Assert.Equal(1, edit.CurrentLevelNumber);
        level.OnEndEditHandler!(BuiltInChapterLevels.ShippedLevelsCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Click(edit, "Next");
        Assert.Equal(BuiltInChapterLevels.ShippedLevelsCount, edit.CurrentLevelNumber);

        level.OnEndEditHandler!("5");
        Click(edit, "Clear this level");
        Assert.Equal(["0", "0", "0", "0", "0"], edit.UsageTexts);
        // Clearing one level leaves a record with zero counts, so the lookup must still find one.
        // Clearing all levels, tested below, may also leave none.
        var cleared = journal.GetLevelUsageData(5, false)!;
        Assert.Equal((0, 0, 0), (cleared.RetryUsage, cleared.UndoUsage, cleared.RevivesUsage));
    }

    /// <summary>
    /// Cancel must leave the two seeded retries in place, while Erase must bring them to zero,
    /// whether the record is zeroed or gone.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void ClearingAllLevelsAsksFirst(bool yes, int retriesLeft)
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        var journal = kit.Project.Resolve<LevelUsageJournal>();
        journal.SetLevelUsageData(7, new LevelUsageData { RetryUsage = 2 });
        var edit = NewEditModel(kit);
        // Clearing cannot finish until the popup is answered, so the task is started and kept, and
        // its end is awaited only after the tap.
        var asked = kit.Host.Start(edit.ClearAllLevels, "clearing all levels");
        kit.Host.RunUntil(() => kit.TopScreen is Harborlin.UI.SimplePopup, TimeSpan.FromSeconds(2), "the question");
        kit.Host.Frames(30);
        Assert.True(kit.Host.ByText("Erase all data?").ActiveInHierarchy);
        kit.Host.Tap(kit.Host.ByText(yes ? "Erase" : "Cancel"));
        kit.Host.RunUntil(() => asked.IsCompleted, TimeSpan.FromSeconds(2), "the answer");
        Assert.Equal(retriesLeft, journal.GetLevelUsageData(7, false)?.RetryUsage ?? 0);
    }
}
