using System.Globalization;
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// The daily challenge on the map scene: starts the current segment's game (after the start-up pop-ups of a game and a
/// live-operations creative, into the game scene) and unlocks an extra segment after a rewarded ad. Both first check,
/// from the season's stored progress, that the request still holds: a live season that the screen shows, and a segment
/// in the state the request needs. A request that no longer holds changes nothing, is logged and is reported to the
/// caller, which gives back what it holds and refreshes. One per map scene.
/// </summary>
public sealed partial class DailyChallenge
{
    public const string SourceScreen = "Daily_Challenge";
    public const string ScreenNameAppStart = "App_Start";
    private const string LogTag = "[DailyChallenge] ";

    private readonly DailyChallengeModel model;
    private readonly LevelConverter levelConverter;
    private readonly GameTypeFlowHelperProvider flows;
    private readonly INavigation navigation;
    private readonly ISceneLoader sceneLoader;
    private readonly ILiveOpsCreativesQueue creatives;
    private readonly IPopupManagerHelper popupManager;
    private readonly INavigationHelper navigationHelper;
    private readonly DailyChallengeReminders reminders;
    private bool isLaunching;

    public DailyChallenge(
        DailyChallengeModel model,
        LevelConverter levelConverter,
        GameTypeFlowHelperProvider flows,
        INavigation navigation,
        ISceneLoader sceneLoader,
        ILiveOpsCreativesQueue creatives,
        IPopupManagerHelper popupManager,
        INavigationHelper navigationHelper,
        DailyChallengeReminders reminders)
    {
        this.model = model;
        this.levelConverter = levelConverter;
        this.flows = flows;
        this.navigation = navigation;
        this.sceneLoader = sceneLoader;
        this.creatives = creatives;
        this.popupManager = popupManager;
        this.navigationHelper = navigationHelper;
        this.reminders = reminders;
    }

    /// <summary>"DcCurrentScrapbook" while the live season is the one displayed (or none is), else "DcPastScrapbook".</summary>
    public string Flow => model.IsCurrentScrapbookDisplayed ? GameTypeFlow.DcCurrentScrapbook : GameTypeFlow.DcPastScrapbook;

    /// <summary>The daily challenge is unlocked, or enabled with its unlock level reached.</summary>
    public bool ShouldShowNotifications => reminders.ShouldShowNotifications;

    /// <summary>True from an accepted <see cref="PlayGame"/> until its scene switch has completed or failed.</summary>
    public bool IsLaunching => isLaunching;

    /// <summary>
    /// Starts the current segment's game: counts one attempt, awaits the start-up pop-ups of a game ("Game_Screen") and
    /// a creative, then switches to the game scene. Anything but <see cref="DailyChallengeCallResult.Done"/> started
    /// nothing and recorded nothing; the launch itself runs on and reports its errors to the log.
    /// </summary>
    public DailyChallengeCallResult PlayGame()
    {
        if (isLaunching || sceneLoader.IsDuringTransition) return Refuse(DailyChallengeCallResult.Busy, "play", "a launch or a scene switch is under way");
        var (result, season) = Check(DailyChallengeSegmentState.Playable, "play");
        if (result != DailyChallengeCallResult.Done) return result;

        var segment = season!.CurrentSegmentIndex;
        var level = levelConverter.ConvertFromLevelConfig(season.GetLevelConfigForSegment(segment));
        if (level is not { IsValid: true })
        {
            Log.Warning(LogTag + string.Format(CultureInfo.InvariantCulture,
                "Segment {0} of season {1} cannot be played: its level is {2}.", segment, season.Id, level is null ? "missing" : "invalid"));
            navigation.Push<IncompatibleLevelScreen>(animated: true);
            return DailyChallengeCallResult.InvalidLevel;
        }

        season.ProgressStateData.ScoreAttempt();
        var flow = flows.Get(Flow);
        var data = new GameModelData
        {
            GameTypeFlowHelper = flow,
            Level = level,
            LevelNumber = segment,
            IconsOffset = 0,
            GameSourceScreenName = SourceScreen,
            ToGameAdPlacement = flow.AdPlacements.HomeToGame,
        };
        isLaunching = true;
        Launch(data).Forget("launching a daily-challenge game");
        return DailyChallengeCallResult.Done;
    }

    /// <summary>
    /// Unlocks one more segment of the live season for today (after a rewarded ad watched to the end). Anything but
    /// <see cref="DailyChallengeCallResult.Done"/> unlocked nothing.
    /// </summary>
    public DailyChallengeCallResult UnlockNextLevel()
    {
        var (result, season) = Check(DailyChallengeSegmentState.Unlockable, "unlock");
        if (result != DailyChallengeCallResult.Done) return result;
        season!.ProgressStateData.UnlockLevel();
        Log.Info(LogTag + string.Format(CultureInfo.InvariantCulture, "Segment {0} of season {1} unlocked.", season.CurrentSegmentIndex, season.Id));
        return DailyChallengeCallResult.Done;
    }

    /// <summary>
    /// The developer's start straight into today's segment ("--play-dc"), once per process: unlocks the daily challenge
    /// when it is locked, shows the live season and plays it. False (logged) when nothing could start; the map shows.
    /// </summary>
    public bool TryPlayFromCommandLine()
    {
        if (!DailyChallengeLaunch.PlayOnStart) return false;
        DailyChallengeLaunch.PlayOnStart = false;
        if (!model.IsUnlocked)
        {
            model.UnlockingTime = Clock.Provider.GetUtcNow();
            Log.Info(LogTag + "Unlocked for --play-dc.");
        }
        model.UpdateCurrentScrapbook();
        model.DisplayedScrapbook = model.CurrentScrapbook;
        var result = PlayGame();
        if (result == DailyChallengeCallResult.Done) return true;
        Log.Warning(LogTag + "--play-dc started nothing (" + result + "); the map shows.");
        return false;
    }

    /// <summary>The app was opened from a daily-challenge reminder: the live season's screen, then the start-up pop-ups.</summary>
    public void AppStart() => AppStartFlow().Forget("opening the daily challenge at start");

    private async Task AppStartFlow()
    {
        await navigationHelper.ShowDailyChallengesScreen(-1);
        await popupManager.ShowPopups(ScreenNameAppStart, incrementGameStartCount: false);
    }

    /// <summary>A fresh view of the model's live season when the request still holds for it.</summary>
    private (DailyChallengeCallResult, Scrapbook?) Check(DailyChallengeSegmentState needed, string what)
    {
        if (model.CurrentScrapbook is not { } current)
            return (Refuse(DailyChallengeCallResult.NoCurrentSeason, what, "no season is live"), null);
        var liveId = model.GetScrapbookId(Clock.Provider.GetUtcNow());
        if (liveId != current.Id)
        {
            var why = liveId < 0
                ? string.Format(CultureInfo.InvariantCulture, "season {0} has ended", current.Id)
                : string.Format(CultureInfo.InvariantCulture, "season {0} is live instead of {1}", liveId, current.Id);
            return (Refuse(DailyChallengeCallResult.SeasonChanged, what, why), null);
        }
        if (model.DisplayedScrapbook is { } displayed && displayed.Id != current.Id)
            return (Refuse(DailyChallengeCallResult.NotTheDisplayedSeason, what,
                string.Format(CultureInfo.InvariantCulture, "season {0} is displayed, {1} is live", displayed.Id, current.Id)), null);
        if (model.GetScrapbook(current.Id) is not { } fresh)
            return (Refuse(DailyChallengeCallResult.SeasonChanged, what, "the season is gone"), null);
        var state = fresh.GetCurrentSegmentState();
        if (state != needed)
            return (Refuse(DailyChallengeCallResult.WrongSegmentState, what,
                string.Format(CultureInfo.InvariantCulture, "segment {0} of season {1} is {2}, not {3}", fresh.CurrentSegmentIndex, fresh.Id, state, needed)), null);
        return (DailyChallengeCallResult.Done, fresh);
    }

    private static DailyChallengeCallResult Refuse(DailyChallengeCallResult result, string what, string why)
    {
        Log.Warning(LogTag + "Did not " + what + " a segment: " + why + ".");
        return result;
    }

    private async Task Launch(GameModelData data)
    {
        try
        {
            await MapGame.LaunchIntoGameScene(popupManager, creatives, navigation, sceneLoader, GameType.DailyChallenge, data);
        }
        finally
        {
            isLaunching = false;
        }
    }
}

/// <summary>
/// The daily-challenge day: the local calendar day of the clock's zone, from local midnight to the next. Boundaries
/// are instants; where midnight does not exist (a daylight-saving gap) the day starts at the first valid instant,
/// where it occurs twice at the first occurrence.
/// </summary>
public sealed partial class DailyChallenge
{
    public static DateTimeOffset DailyStartTime => MidnightOf(LocalToday);

    public static DateTimeOffset NextDayStartTime => MidnightOf(LocalToday.AddDays(1));

    public static DateTimeOffset PreviousDayStartTime => MidnightOf(LocalToday.AddDays(-1));

    public static TimeSpan TodayTimeRemaining => NextDayStartTime - Clock.Provider.GetUtcNow();

    public static bool IsToday(DateTimeOffset time) => time >= DailyStartTime && time < NextDayStartTime;

    private static DateTime LocalToday => TimeZoneInfo.ConvertTime(Clock.Provider.GetUtcNow(), Clock.LocalZone).Date;

    /// <summary>The instant of local midnight starting <paramref name="date"/> in the clock's zone.</summary>
    public static DateTimeOffset MidnightOf(DateTime date)
    {
        var zone = Clock.LocalZone;
        var midnight = DateTime.SpecifyKind(date.Date, DateTimeKind.Unspecified);
        TimeSpan offset;
        if (zone.IsInvalidTime(midnight))
            offset = zone.GetUtcOffset(midnight.AddTicks(-1)); // the offset before the gap: its instant is the gap's end
        else if (zone.IsAmbiguousTime(midnight))
            offset = zone.GetAmbiguousTimeOffsets(midnight).Max(); // the larger offset is the earlier occurrence
        else
            offset = zone.GetUtcOffset(midnight);
        return new DateTimeOffset(midnight.Ticks - offset.Ticks, TimeSpan.Zero);
    }
}
