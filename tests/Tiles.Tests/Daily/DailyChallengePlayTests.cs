/*
 * Runs PlayGame and UnlockNextLevel against fakes and checks both their result and their side
 * effects. The navigation, live-ops, pop-up and scene-loading fakes write to one shared journal,
 * so comparing it with a list proves the order of the steps, and an empty journal proves that a
 * refused request started none of them. The constructor builds the DailyChallenge over the kit's
 * model, and LiveSeason adds the season most cases start from. Loader keeps the data handed to the
 * game scene and can hold a load open. The last class starts the whole game instead and looks into
 * the map scene's container.
 */
using Harborlin.Notifications;
using Platform;
using Platform.Testing;
using Tiles.Tests.Core;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>Starting a daily-challenge segment and unlocking one after an ad, with the checks that keep stale requests out.</summary>
[Collection("Global")]
public sealed class DailyChallengePlayTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);
    private readonly DailyChallengeKit kit = new(T0);
    private readonly List<string> journal = new();
    private readonly Loader loader;
    private readonly DailyChallenge dailyChallenge;

    public DailyChallengePlayTests()
    {
        loader = new Loader(journal);
        var service = new NotificationService(null, new NotificationScheduler(() => new RecordingNotificationPackage()));
        var reminders = new DailyChallengeReminders(kit.Model,
            new DailyChallengeUnlocker(kit.Model, kit.Records, new DailyChallengeKit.NoUnlockedMessage(), kit.Blocks), service, new FakeFocus());
        var flows = new GameTypeFlowHelperProvider(GameTypeFlowHelpers.Create(new SagaAdPlacements(), new SagaRandomAdPlacements(),
            new DcCurrentAdPlacements(), new SagaLevelNumberProvider(), new SagaLevelNumberProvider()));
        dailyChallenge = new DailyChallenge(kit.Model, LevelTestKit.NewConverter(), flows, new FakeNavigation(journal), loader,
            new FakeLiveOps(journal), new FakePopups(journal), new FakeNavigationHelper(journal), reminders);
        // Lies before the end of the seasons used here, the oldest of which ended ten days ago, so
        // the unlock hides none of them.
        kit.Unlock(T0.AddDays(-30));
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Comes from the repository the model was built with, so DailyChallenge sees what a test
    /// changes here.
    /// </summary>
    private ScrapbookProgressData Progress(int id) => kit.Progress.Get(id);

    /// <summary>Season 3, live from yesterday for a week, two pictures of two segments, the first segment won yesterday.</summary>
    private void LiveSeason()
    {
        // The 0 is the priority; the counts 2 and 2 give segment ids 0 and 1 in the first picture,
        // 100 and 101 in the second.
        kit.Season(3, T0.AddDays(-1), T0.AddDays(7), 0, 2, 2);
        // Dated yesterday so that it does not use up today's free segment: the segment at index 1
        // is next and open to play.
        Progress(3).CompletedSegmentDates.Add(T0.AddDays(-1));
        // Makes season 3 both current and displayed. The play and unlock checks compare against
        // this state, so it has to come after the season is added.
        kit.Model.UpdateCurrentScrapbook();
    }

    [Fact]
    public void ASegmentStartsAfterTheGamePopUpsAndTheCreativeAsADailyChallengeGameOfItsIndex()
    {
        LiveSeason();

        Assert.Equal(DailyChallengeCallResult.Done, dailyChallenge.PlayGame());

        Assert.Equal(["popups Game_Screen True", "live ops", "load GameScene True MetaToGame Daily_Challenge"], journal);
        var data = loader.Data!;
        // One segment is won, so the next has zero-based index 1, and its id in the first picture
        // is 100 * 0 + 1 = 1.
        Assert.Equal((1, 1, 0, "Daily_Challenge", GameTypeFlow.DcCurrentScrapbook, "dc_scrap_to_game"),
            (data.LevelNumber, data.Level!.Id, data.IconsOffset, data.GameSourceScreenName, data.GameTypeFlowHelper!.GameTypeFlow, data.ToGameAdPlacement));
        Assert.Single(Progress(3).AttemptDates);
        // The loader's task is already complete when it is returned, so the launch is over by the
        // time PlayGame returns.
        Assert.False(dailyChallenge.IsLaunching);
    }

    [Fact]
    public void AfterTodaysFreeSegmentOnlyAnUnlockOpensTheNextOne()
    {
        LiveSeason();
        Progress(3).CompleteLevel(); // today's free segment won

        Assert.Equal(DailyChallengeCallResult.WrongSegmentState, dailyChallenge.PlayGame());
        Assert.Equal(DailyChallengeCallResult.Done, dailyChallenge.UnlockNextLevel());
        Assert.Single(Progress(3).UnlockedSegmentDates);
        // A second unlock (a repeated ad reward) finds the segment already playable and unlocks nothing more.
        Assert.Equal(DailyChallengeCallResult.WrongSegmentState, dailyChallenge.UnlockNextLevel());
        Assert.Single(Progress(3).UnlockedSegmentDates);

        Assert.Equal(DailyChallengeCallResult.Done, dailyChallenge.PlayGame());
        // Two segments are won, so index 2 comes next, which is the first segment of the second
        // picture.
        Assert.Equal(2, loader.Data!.LevelNumber);
    }

    /// <summary>
    /// The flag chooses the call: true for PlayGame, false for UnlockNextLevel. An open free
    /// segment appears only with false, because it is exactly what PlayGame needs.
    /// </summary>
    public static TheoryData<string, bool, DailyChallengeCallResult> StaleCases => new()
    {
        { "no season", true, DailyChallengeCallResult.NoCurrentSeason },
        { "no season", false, DailyChallengeCallResult.NoCurrentSeason },
        { "season ended", true, DailyChallengeCallResult.SeasonChanged },
        { "season ended", false, DailyChallengeCallResult.SeasonChanged },
        { "another season live", true, DailyChallengeCallResult.SeasonChanged },
        { "another season live", false, DailyChallengeCallResult.SeasonChanged },
        { "past season displayed", true, DailyChallengeCallResult.NotTheDisplayedSeason },
        { "past season displayed", false, DailyChallengeCallResult.NotTheDisplayedSeason },
        { "today's segments done", true, DailyChallengeCallResult.WrongSegmentState },
        { "today's segments done", false, DailyChallengeCallResult.WrongSegmentState },
        { "season won", true, DailyChallengeCallResult.WrongSegmentState },
        { "free segment open", false, DailyChallengeCallResult.WrongSegmentState },
    };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void ARequestThatNoLongerHoldsChangesNothingAndIsReported(string situation, bool play, DailyChallengeCallResult expected)
    {
        if (situation != "no season") LiveSeason();
        // An unlock is accepted only once today's free segment is won. The "free segment open"
        // case leaves that out, since it is the reason for the refusal it expects.
        if (play is false && situation != "free segment open") Progress(3).CompleteLevel(); // make the unlock otherwise valid
        switch (situation)
        {
            case "season ended":
                // The season ends seven days after T0, so eight days pass its end. No update
                // follows, so the model still holds season 3 when the request arrives.
                kit.Clock.Advance(TimeSpan.FromDays(8)); // the screen is still open on the old season
                break;
            case "another season live":
                // Priority 5 beats season 3's 0, but the model is not updated, so the request
                // itself has to notice the change.
                kit.Season(4, T0.AddHours(-1), T0.AddDays(3), 5, 1);
                break;
            case "past season displayed":
                kit.Season(2, T0.AddDays(-20), T0.AddDays(-10), 0, 1);
                kit.Model.DisplayedScrapbook = kit.Model.GetScrapbook(2);
                break;
            case "today's segments done":
                // Both variants end with one unlock and two wins today. For an unlock request the
                // free win was already added above, so only a play request needs the second
                // CompleteLevel.
                Progress(3).UnlockLevel();
                Progress(3).CompleteLevel();
                if (play) Progress(3).CompleteLevel();
                break;
            case "season won":
                // Three wins on top of yesterday's make four, the full count of two pictures with
                // two segments.
                Progress(3).CompletedSegmentDates.AddRange([T0, T0, T0]);
                break;
        }
        // Taken after the setup above, which changes these counts itself, so that the comparison
        // covers only the request.
        var before = (Progress(3).AttemptDates.Count, Progress(3).UnlockedSegmentDates.Count, Progress(3).CompletedSegmentDates.Count);
        using var log = Log.Capture();

        var result = play ? dailyChallenge.PlayGame() : dailyChallenge.UnlockNextLevel();

        Assert.Equal(expected, result);
        Assert.Empty(journal);
        Assert.Equal(before, (Progress(3).AttemptDates.Count, Progress(3).UnlockedSegmentDates.Count, Progress(3).CompletedSegmentDates.Count));
        Assert.True(log.Contains(LogLevel.Warning, play ? "Did not play a segment" : "Did not unlock a segment"));
    }

    [Fact]
    public void ALevelThisVersionCannotPlayShowsTheIncompatibleLevelPopUpAndCountsNoAttempt()
    {
        LiveSeason();
        // Changes the segment at index 1, the one PlayGame is about to start; an altered segment
        // elsewhere would not be reached by this call.
        kit.Manager.Events[3].Data!.Levels![0].Config!.Segments![1]!.Type = "Spiral";

        Assert.Equal(DailyChallengeCallResult.InvalidLevel, dailyChallenge.PlayGame());

        Assert.Equal(["push IncompatibleLevelScreen True"], journal);
        Assert.Empty(Progress(3).AttemptDates);
    }

    [Fact]
    public void ASecondPlayWhileTheFirstIsOnItsWayIsRefusedAndTheNextAfterItsEndIsTaken()
    {
        LiveSeason();
        // An unfinished load keeps the launch open. PlayGame still returns Done, because its
        // result says that the launch began, not that the scene has loaded.
        loader.Hold = new TaskCompletionSource();

        Assert.Equal(DailyChallengeCallResult.Done, dailyChallenge.PlayGame());
        Assert.Equal(DailyChallengeCallResult.Busy, dailyChallenge.PlayGame());
        Assert.Single(Progress(3).AttemptDates);

        // The switch failed (the scene did not load): the launch ends and a new tap is taken.
        loader.Hold.SetException(new InvalidOperationException("no scene"));
        // Read right after the failure. The source was created without
        // RunContinuationsAsynchronously, so code waiting on the load can run inside SetException,
        // before this line.
        Assert.False(dailyChallenge.IsLaunching);
        loader.Hold = null;
        Assert.Equal(DailyChallengeCallResult.Done, dailyChallenge.PlayGame());
        // Three calls give two loads: the one that failed and the last. The refused call never
        // reached the loader.
        Assert.Equal(2, journal.Count(e => e.StartsWith("load", StringComparison.Ordinal)));
    }

    [Fact]
    public void OpenedFromAReminderTheLiveSeasonsScreenComesBeforeTheStartUpPopUps()
    {
        var helper = new OrderHelper(journal);
        var service = new NotificationService(null, new NotificationScheduler(() => new RecordingNotificationPackage()));
        var reminders = new DailyChallengeReminders(kit.Model,
            new DailyChallengeUnlocker(kit.Model, kit.Records, new DailyChallengeKit.NoUnlockedMessage(), kit.Blocks), service, new FakeFocus());
        // Left empty because this test only starts the app and launches no segment.
        var flows = new GameTypeFlowHelperProvider([]);
        var opened = new DailyChallenge(kit.Model, LevelTestKit.NewConverter(), flows, new FakeNavigation(journal), loader,
            new FakeLiveOps(journal), new FakePopups(journal), helper, reminders);

        opened.AppStart();

        // The helper and the pop-ups share the journal, so the comparison fixes their order and
        // also fails if another journal-writing fake is called.
        Assert.Equal(["daily challenge screen -1", "popups App_Start False"], journal);
    }

    /// <summary>
    /// Writes the request for the screen to the journal so that its place among the other steps can
    /// be compared. ShowMap throws because going to the map is not part of the sequence under test.
    /// </summary>
    private sealed class OrderHelper(List<string> journal) : INavigationHelper
    {
        public event Action? MapShown { add { } remove { } }

        public Task ShowMap(string? screenSource, int levelNumber) => throw new NotSupportedException();

        public Task ShowDailyChallengesScreen(int scrapbookId)
        {
            journal.Add("daily challenge screen " + scrapbookId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Stands in for scene switching: it records each request, keeps the game data of the latest
    /// one and loads nothing.
    /// </summary>
    private sealed class Loader(List<string> journal) : ISceneLoader
    {
        public TaskCompletionSource? Hold { get; set; }

        public GameModelData? Data { get; private set; }

        public event Action? SceneChanging { add { } remove { } }

        /// <summary>
        /// Constant, so the Busy result in the tests comes from DailyChallenge's own launch state
        /// and not from the loader.
        /// </summary>
        public bool IsDuringTransition => false;

        public string? ActiveScene => TileGameScenes.MetaScene;

        public Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext)
        {
            // A load without an activation context or game data is still written to the journal,
            // but sets Data back to null.
            var game = activationContext?.gameSceneActivationContextData;
            journal.Add($"load {sceneName} {showTransition} {activationContext?.transitionDirection} {game?.gameType}");
            Data = game?.gameModelData;
            // With no Hold the load is finished at once. With one, the caller waits until the test
            // completes or fails it.
            return Hold?.Task ?? Task.CompletedTask;
        }
    }
}

/// <summary>The daily challenge's launch in the whole game, headless and offline.</summary>
[Collection("Global")]
public sealed class DailyChallengeInGameTests
{
    [Fact]
    public void TheMapSceneHasOneDailyChallengeWithEverythingItNeeds()
    {
        using var kit = new Tiles.Tests.App.GameStartKit();
        kit.StartToHome();
        var scene = kit.SceneContainer!;
        // Resolving twice must give the same object: with two instances each would keep its own
        // launch state, and a second tap could get past the Busy check.
        Assert.Same(scene.Resolve<DailyChallenge>(), scene.Resolve<DailyChallenge>());
        // Looked at last, so it covers errors logged during the start as well as while resolving.
        Assert.Empty(kit.Host.Log.Errors);
    }
}
