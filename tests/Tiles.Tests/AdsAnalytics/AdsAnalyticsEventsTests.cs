/*
 * Pins down the analytics events the game sends: name, argument, game type, screen, subgame and
 * payload, down to the order of keys and the form of numbers. The constructor installs a
 * RecordingAnalytics as SDK.Analytics, the tests call static methods of TileGameAnalytics, and
 * Describe turns a recorded event into one line of text to compare. Snapshot provides a game state
 * with known values. The marker values FacadeType and facade_sub show which events take their game
 * type or subgame from the analytics object instead of from the call.
 */
using Harborlin;
using Harborlin.Analytics;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Tiles.ChapterManagement;
using Xunit;

namespace Tiles.Tests.AdsAnalytics;

/// <summary>
/// Works on static SDK state, so it has to stay in the collection whose classes xUnit runs one
/// after another.
/// </summary>
[Collection("Global")]
public sealed class AdsAnalyticsEventsTests : IDisposable
{
    private readonly RecordingAnalytics analytics = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with an empty list of
    /// events. The reset has to come first, as it would otherwise clear the analytics object
    /// installed after it.
    /// </summary>
    public AdsAnalyticsEventsTests()
    {
        StaticState.ResetAll();
        analytics.Init();
        SDK.Analytics = analytics;
        // These markers are easy to tell from the values in Snapshot. An expected text with
        // FacadeType means the event was sent without a game type of its own, while a null there
        // means the call cleared it on purpose.
        analytics.GameType = "FacadeType";
        analytics.Subgame = "facade_sub";
    }

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// Builds a new state on each call, so a test may change its copy freely. The zeros are
    /// deliberate: one undo count and the revive count are 0 to show that the payload writes them
    /// as empty text. Without a levelType, LevelTypesData stays null.
    /// </summary>
    private static GameStateData Snapshot(string? gameType = "Classic", string? flow = "SagaSequential", string? levelType = null) => new()
    {
        GameType = gameType,
        LevelNumber = 12,
        LevelHash = "h12",
        GameSeed = 345,
        TileIconsCount = 9,
        GameDurationSecs = 61,
        MovesCount = 40,
        PowerUpsUsage = new Dictionary<string, int> { [PowerUpConstants.Shuffle] = 2, [PowerUpConstants.Undo] = 0 },
        TimeToTap = 1500,
        TimeToMatch = 4200,
        GameConfigId = 7,
        InitialDdaWinrate = 0.5f,
        TileTypesAdjustment = -1,
        RewardedPowerUpsReceived = 1,
        RewardedRevivesReceived = 0,
        GameTypeFlow = flow,
        BoardDimensions = new Vector2Int(8, 10),
        BoardTileSize = TileSize.Big,
        IsHardLevelVisuals = true,
        LevelTypesData = levelType is null ? null : new LevelTypesData { LevelType = levelType },
    };

    private static string Text(Dictionary<string, string?>? payload) =>
        payload is null ? "<none>" : string.Join(";", payload.Select(p => p.Key + "=" + (p.Value ?? "<null>")));

    /// <summary>
    /// Fails on no event as well as on two, so tests that use it also prove that a call logs just
    /// once.
    /// </summary>
    private Event Single() => Assert.Single(analytics.Events);

    /// <summary>
    /// Six parts split by bars. A null argument type and value print as nothing, which leaves a
    /// bare equals sign, whereas a null game type, screen or subgame is spelled out as
    /// "&lt;null&gt;".
    /// </summary>
    private static string Describe(Event e) =>
        $"{e.Name}|{e.ArgumentType}={e.ArgumentValue}|{e.GameType ?? "<null>"}|{e.ScreenName ?? "<null>"}|{e.Subgame ?? "<null>"}|{Text(e.PayloadString)}";

    [Fact]
    public void The_game_payload_has_every_key_in_order_with_its_text()
    {
        // Zero or missing counts come out as empty text: undo was used 0 times, magic match is not
        // in the dictionary, and no revive was rewarded. The win rate 0.5 loses its leading zero,
        // and the two times travel as a JSON object of strings inside details.
        Assert.Equal(
            "level=12;game_subtype=h12;seed=345;difficulty=9;score=;game_length=61;move_count=40;details={\"time_to_tap\":\"1500\",\"time_to_match\":\"4200\"};" +
            "game_config_id=7;win_rate=.5;powerup_rewarded=1;revive_rewarded=;random_level=False;grid_dimension=8x10;tiles_size=True;hard_level=True;" +
            "powerup_magicmatch=;powerup_shuffle=2;powerup_undo=",
            Text(TileGameAnalytics.GetGamePayload(Snapshot())));

        // The opposite of the first snapshot: a random flow, no win rate, no power-up dictionary
        // at all and normal tiles. A null dictionary must give three empty counts, not an
        // exception.
        var plain = Snapshot(flow: "SagaRandom");
        plain.InitialDdaWinrate = 0f;
        plain.PowerUpsUsage = null;
        plain.BoardTileSize = TileSize.Normal;
        var payload = TileGameAnalytics.GetGamePayload(plain);
        Assert.Equal(("", "True", "False", "", "", ""), (payload["win_rate"], payload["random_level"], payload["tiles_size"],
            payload["powerup_magicmatch"], payload["powerup_shuffle"], payload["powerup_undo"]));
        plain.InitialDdaWinrate = 0.456f;
        // Rounded to two decimals, again without the leading zero: 0.456 becomes .46.
        Assert.Equal(".46", TileGameAnalytics.GetGamePayload(plain)["win_rate"]);
    }

    /// <summary>
    /// Flow and level type decide together. Both saga flows are adjusted with a missing or a known
    /// level type, but the daily challenge flow is not, and an unknown level type switches the
    /// adjustment off even in a saga flow.
    /// </summary>
    [Theory]
    [InlineData("SagaSequential", null, true)]
    [InlineData("SagaRandom", "goals", true)]
    [InlineData("DcCurrentScrapbook", null, false)]
    [InlineData("SagaSequential", "unknown_type", false)]
    public void The_start_payload_carries_the_tile_kinds_adjustment_only_for_adjusted_games(string flow, string? levelType, bool adjusted)
    {
        var payload = TileGameAnalytics.GetGameStartPayload(Snapshot(flow: flow, levelType: levelType));
        var keys = new List<string> { "level", "game_subtype", "seed", "difficulty", "game_config_id", "random_level", "grid_dimension", "tiles_size", "hard_level" };
        if (adjusted) keys.Add("tile_types_adjustment");
        // Compares only as many keys as expected, because fields of the level type may follow. The
        // line below looks the adjustment up in the whole payload, so it would also be noticed
        // further back.
        Assert.Equal(keys, payload.Keys.Take(keys.Count));
        Assert.Equal(adjusted ? "-1" : null, payload.GetValueOrDefault("tile_types_adjustment"));
    }

    [Fact]
    public void A_teleporting_start_adds_its_level_type_fields()
    {
        var state = Snapshot(levelType: LevelType.TeleportingTiles);
        state.LevelTypesData!.TeleportingTilesStateData = new TeleportingTilesStateData { TeleportingMode = "random", TeleportingTilesAtTheStart = "6", TeleportingTilesCleared = "0" };
        var payload = TileGameAnalytics.GetGameStartPayload(state);
        // Skips the nine keys that each start payload has. The number of cleared tiles is set in
        // the state but must not appear, since a start reports only the mode and the amount at the
        // start.
        Assert.Equal(["tile_types_adjustment", "teleporting_amount", "teleporting_mode"], payload.Keys.Skip(9));
    }

    /// <summary>
    /// A classic game is the plain case and is reported by leaving game type and level type out.
    /// MakeGameStateAnalyticsCompliant changes the state it is given, so it has to run before the
    /// event is logged.
    /// </summary>
    [Fact]
    public void A_classic_map_game_travels_without_game_type_and_subgame()
    {
        var state = Snapshot(levelType: LevelType.Classic);
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        Assert.Null(state.GameType);
        Assert.Null(state.GetLevelTypeBackwardCompatible());
        TileGameAnalytics.LogGameStart(true, "Map", state);
        // Cuts off the sixth part, the payload, which other tests cover.
        Assert.Equal("Game_Start|game_start_type=new|<null>|Map|<null>", string.Join("|", Describe(Single()).Split('|').Take(5)));
        // Logging the start also writes the nulls to the analytics object, replacing the markers
        // set in the constructor.
        Assert.Null(analytics.GameType);
        Assert.Null(analytics.Subgame);

        var old = Snapshot(gameType: "Daily_Challenge");
        old.LevelType = LevelType.Classic; // a snapshot from before the level-type part
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(old);
        // Only the classic level type is cleared here; a game type other than the classic one
        // stays. In this older form the level type sits on the state itself, with no
        // LevelTypesData.
        Assert.Equal(("Daily_Challenge", (string?)null), (old.GameType, old.LevelType));
    }

    /// <summary>
    /// Each event is read as the last in the list, as three are logged in turn. The checks look at
    /// both ends of the text, where the event's own parts and the fields of its level type stand,
    /// and leave the common middle to the payload test.
    /// </summary>
    [Fact]
    public void Game_start_middle_and_end_set_the_facade_and_carry_their_payloads()
    {
        TileGameAnalytics.LogGameStart(false, "Game_End", Snapshot(gameType: "Daily_Challenge", flow: "DcCurrentScrapbook", levelType: "goals"));
        Assert.StartsWith("Game_Start|game_start_type=replay|Daily_Challenge|Game_End|goals|level=12;", Describe(analytics.Events[^1]));
        // A start stores the game's type and level type on the analytics object, so that later
        // events sent without their own inherit them.
        Assert.Equal(("Daily_Challenge", "goals"), (analytics.GameType, analytics.Subgame));

        var state = Snapshot(levelType: LevelType.Match4);
        state.LevelTypesData!.Match4StateData = new Match4StateData { Match4TilesInHand = 2 };
        TileGameAnalytics.LogGameMiddle(state);
        Assert.StartsWith("Game_Mid|reason=mid|Classic|Game_Screen|match_four|level=12;", Describe(analytics.Events[^1]));
        // The level type's field follows directly on the common payload. The end event below puts
        // the tile kinds adjustment between the two, which the middle event does not carry.
        Assert.EndsWith(";powerup_undo=;match_four_in_hand=2", Describe(analytics.Events[^1]));

        TileGameAnalytics.LogGameEnd(GameEndReason.Abandon, state);
        Assert.StartsWith("Game_End|reason=abandon|Classic|Game_Screen|match_four|", Describe(analytics.Events[^1]));
        Assert.EndsWith(";powerup_undo=;tile_types_adjustment=-1;match_four_in_hand=2", Describe(analytics.Events[^1]));
    }

    /// <summary>
    /// An event is sent only for a win on a milestone level, so a win on 9 and a loss on 100 send
    /// nothing. A win that is not legit gets the suffix _Cheat at level 10 but not at level 5.
    /// </summary>
    [Theory]
    [InlineData(10, GameEndReason.Win, false, "GameComplete_10_Cheat")]
    [InlineData(10, GameEndReason.Win, true, "GameComplete_10")]
    [InlineData(9, GameEndReason.Win, false, null)]
    [InlineData(5, GameEndReason.Win, false, "GameComplete_5")]
    [InlineData(100, GameEndReason.Lose, true, null)]
    [InlineData(1000, GameEndReason.Win, true, "GameComplete_1000")]
    public void Won_milestone_levels_are_counted(int level, GameEndReason reason, bool legit, string? expected)
    {
        var state = Snapshot(gameType: "Daily_Challenge");
        state.LevelNumber = level;
        TileGameAnalytics.LogGameWonCount(reason, state, legit);
        if (expected is null)
        {
            Assert.Empty(analytics.Events);
            return;
        }
        // The count takes its game type from the state and its subgame from the analytics object,
        // and has neither argument, screen nor payload.
        Assert.Equal(expected + "|=|Daily_Challenge|<null>|facade_sub|<none>", Describe(Single()));
    }

    [Fact]
    public void A_chest_lists_its_items_as_a_json_object_of_texts()
    {
        // A reward without items must still give an empty JSON object, not a missing value.
        TileGameAnalytics.LogChestAnimationShown(30, "ch3", new RewardResultData(), "Map", isDailyChallenge: false);
        TileGameAnalytics.LogChestAnimationShown(4, "dc", new RewardResultData
        {
            Items = [new ItemData { Id = "powerup_undo", Count = 2 }, new ItemData { Id = "powerup_shuffle", Count = 1 }],
        }, "Scrapbook", isDailyChallenge: true);
        Assert.Equal("Chest_Animation_Shown|=|<null>|Chest_Animation|facade_sub|source=Map;level=30;chapter=ch3;items={}", Describe(analytics.Events[0]));
        // Counts are written as strings inside the object, in the order of the items. The daily
        // challenge flag sets the game type; without it the game type is null, not the inherited
        // marker.
        Assert.Equal("Chest_Animation_Shown|=|Daily_Challenge|Chest_Animation|facade_sub|source=Scrapbook;level=4;chapter=dc;items={\"powerup_undo\":\"2\",\"powerup_shuffle\":\"1\"}",
            Describe(analytics.Events[1]));
    }

    /// <summary>
    /// The list of unfinished steps also decides the timeout: null means that all went well, while
    /// a text is passed on unchanged and sets timeout to True.
    /// </summary>
    [Theory]
    [InlineData(null, "timeout=False;api_left=<null>")]
    [InlineData("game_server_init, download_levels", "timeout=True;api_left=game_server_init, download_levels")]
    public void App_start_reports_its_times_and_the_unfinished_steps(string? apiLeft, string expected)
    {
        using var host = new TestHost();
        // The stored start count is cleared before Stats.Init, so that this start is reported as
        // the first one whatever earlier tests left behind.
        PlayerPrefs.SetInt(SDKStats.AppStartCountPrefsKey, 0);
        SDK.Stats.Init();
        host.Advance(TimeSpan.FromSeconds(1.25));
        TileGameAnalytics.LogAppStart(apiLeft);
        var e = Single();
        // The 1.25 seconds advanced on the host's clock arrive as 1250 milliseconds, both as the
        // argument and as game_time.
        Assert.Equal(("App_Start", "time", "1250", (string?)null, "Map"), (e.Name, e.ArgumentType, e.ArgumentValue, e.GameType, e.ScreenName));
        Assert.Equal("game_time=1250;" + expected + ";first_startup=True", Text(e.PayloadString));
    }

    /// <summary>
    /// One row per event: a label, the call and the text Describe should give. The calls are stored
    /// as lambdas because they must run only after the constructor has installed the recorder. Some
    /// rows show conversions: using an item logs the amount -1 next to the balance left, chest
    /// index 0 becomes subtype 1, tutorial step 0 is "start" while 3 is "complete_3", a scrapbook
    /// id of -1 becomes null, and an unknown notification category gives an empty type.
    /// </summary>
    public static TheoryData<string, Action, string> SimpleEvents => new()
    {
        { "revive", () => TileGameAnalytics.LogRevive(14, "SagaRandom", false),
            "Screen_Interaction|screen_element=revive|FacadeType|Game_End_Options|facade_sub|details=14;random_level=True;hard_level=False" },
        { "chapter", () => TileGameAnalytics.LogChapterComplete(new ChapterConfig<object> { Id = 3, Name = "Harbor" }),
            "Chapter_Complete|reason=win|<null>|Game_Screen|facade_sub|chapter=Harbor;id=3" },
        { "first tap", () => TileGameAnalytics.LogFirstTime("First_Tap", Snapshot(gameType: null)),
            "First_Tap|=|<null>|Game_Screen|facade_sub|level=12;" },
        { "power-up use", () => TileGameAnalytics.LogPowerUpUsage("powerup_undo", 3, "Game_Screen", Snapshot()),
            "Item_Transaction|amount=-1|Classic|Game_Screen|facade_sub|type=in_game;subtype=12;itemtype=powerup_undo;balance=3;random_level=False;hard_level=True;tutorial=False" },
        { "revive use", () => TileGameAnalytics.LogPowerUpUsageFromRevive("powerup_shuffle", 1, 0, Snapshot()),
            "Item_Transaction|amount=1|Classic|Game_End_Options|facade_sub|type=in_game;subtype=12;itemtype=powerup_shuffle;balance=0;random_level=False;hard_level=True;tutorial=False" },
        { "revive reward", () => TileGameAnalytics.LogReceivePowerUpFromRevive("powerup_undo", 3, 5, Snapshot()),
            "Item_Transaction|amount=3|Classic|Game_End_Options|facade_sub|type=ad;subtype=12;itemtype=powerup_undo;balance=5;random_level=False;hard_level=True;tutorial=False" },
        { "ad reward", () => TileGameAnalytics.LogRewardedAdWatchedForPowerUp("powerup_magicmatch", 1, 2, Snapshot()),
            "Item_Transaction|amount=1|Classic|Game_Screen|facade_sub|type=ad;subtype=12;itemtype=powerup_magicmatch;balance=2;random_level=False;hard_level=True;tutorial=False" },
        { "tutorial items", () => TileGameAnalytics.LogPowerUpCountChangedTutorial("powerup_undo", 2, 2, Snapshot()),
            "Item_Transaction|amount=2|<null>|Game_Screen|facade_sub|type=ftue;subtype=12;itemtype=powerup_undo;balance=2;random_level=False;hard_level=True;tutorial=True" },
        { "chest item", () => TileGameAnalytics.LogReceivePowerUpFromChest("powerup_shuffle", 2, 20, 4, "Map", "SagaSequential", false),
            "Item_Transaction|amount=2|<null>|Map|facade_sub|type=chest;subtype=20;itemtype=powerup_shuffle;balance=4;random_level=False;hard_level=False;tutorial=False" },
        { "dc chest item", () => TileGameAnalytics.LogRewardItemReceivedDailyChallenge(new ItemData { Id = "powerup_undo", Count = 2 }, 0, 7),
            "Item_Transaction|amount=2|Daily_Challenge|Scrapbook|facade_sub|type=dc_chest;subtype=1;itemtype=powerup_undo;balance=7;random_level=False" },
        { "reminder", () => TileGameAnalytics.LogPowerUpReminderShown("powerup_shuffle"),
            "Game_Event|animation=animation_shown_powerup_shuffle|<null>|Game_Screen|facade_sub|<none>" },
        { "after reminder", () => TileGameAnalytics.LogPowerUpUsedAfterReminder("powerup_shuffle"),
            "Screen_Interaction|screen_element=powerup_shuffle|<null>|Game_Screen|facade_sub|<none>" },
        { "button state", () => TileGameAnalytics.LogPowerUpAdButtonStateChanged("powerup_undo", RewardedVideoState.AdLoading, Snapshot(levelType: "goals")),
            "Screen_Shown|button_state_powerup_undo=loading|<null>|Game_Screen|goals|<none>" },
        { "watch-ad tap", () => TileGameAnalytics.LogPowerUpForAdButtonInteraction("powerup_undo", "wifi", "Game_Screen", Snapshot(flow: "SagaRandom", levelType: "goals")),
            "Screen_Interaction|screen_element=powerup_undo_watch_ad|<null>|Game_Screen|goals|ad_shown=False;random_level=True;button_state=wifi" },
        { "screen shown", () => TileGameAnalytics.LogScreenShown("Settings", "type", "native", "Map", null),
            "Screen_Shown|type=native|FacadeType|Settings|facade_sub|source=Map" },
        { "screen shown as", () => TileGameAnalytics.LogScreenShown("Scrapbook", null, null, "Daily_Challenge", null, null),
            "Screen_Shown|=|Daily_Challenge|Scrapbook|<null>|<none>" },
        { "pop-up shown", () => TileGameAnalytics.LogPopupShown("Rate_Us", "pre_emptive", "Map"),
            "Screen_Shown|type=pre_emptive|FacadeType|Rate_Us|facade_sub|source=Map" },
        { "interaction from", () => TileGameAnalytics.LogScreenInteraction("Settings", "screen_element", "close", "Map"),
            "Screen_Interaction|screen_element=close|FacadeType|Settings|facade_sub|source=Map" },
        { "interaction as", () => TileGameAnalytics.LogScreenInteraction("Journal", "screen_element", "open", "Daily_Challenge", "x", null),
            "Screen_Interaction|screen_element=open|Daily_Challenge|Journal|x|<none>" },
        { "pop-up answer", () => TileGameAnalytics.LogPopupInteraction("Allow_Notifications", "native", false),
            "Screen_Interaction|accept=decline|FacadeType|Allow_Notifications|facade_sub|type=native" },
        { "map shown", () => TileGameAnalytics.LogMapShown("Game_End", "2", 17),
            "Map_Shown|chapter=2|<null>|Map|facade_sub|source=Game_End;level=17" },
        { "map scroll", () => TileGameAnalytics.LogMapInteraction(false),
            "Screen_Interaction|screen_element=down|FacadeType|Map|facade_sub|<none>" },
        { "all levels", () => TileGameAnalytics.LogAllLevelsCompletedScreenInteraction(true),
            "Screen_Interaction|screen_element=random_level|FacadeType|All_Levels_Completed|facade_sub|<none>" },
        { "setting", () => TileGameAnalytics.LogSettingsChangedBool(TileGameAnalytics.SettingTypeMusic, false, true),
            "Settings_Change|music=off|<null>|Settings|facade_sub|original_value=on" },
        { "language", () => TileGameAnalytics.LogSettingsChanged("language", "de", "en", "Language_Menu"),
            "Settings_Change|language=de|<null>|Language_Menu|facade_sub|original_value=en" },
        { "language button", () => TileGameAnalytics.LogLanguageButtonPressed(),
            "Screen_Interaction|screen_element=language|<null>|Settings|<null>|<none>" },
        { "language pop-up", () => TileGameAnalytics.LogLanguagePopupShown(),
            "Screen_Shown|=|FacadeType|Language_Menu|facade_sub|source=Settings" },
        { "dc pop-up", () => TileGameAnalytics.LogUserInteractedWithDailyChallengePopup("Daily_Challenge_Unlocked", true),
            "Screen_Interaction|screen_element=play|FacadeType|Daily_Challenge_Unlocked|facade_sub|<none>" },
        { "scrapbook tap", () => TileGameAnalytics.LogScrapbookTapInteraction("segment", "locked"),
            "Screen_Interaction|screen_element=segment|Daily_Challenge|Scrapbook|<null>|element_state=locked" },
        { "scrapbook scroll", () => TileGameAnalytics.LogScrapbookScrollInteraction(8, true),
            "Screen_Interaction|screen_element=up|Daily_Challenge|Scrapbook|<null>|game_config_id=8" },
        { "scrapbook next", () => TileGameAnalytics.LogNavigatedBetweenScrapbooks(8, true),
            "Screen_Interaction|screen_element=next_scrapbook|Daily_Challenge|Scrapbook|facade_sub|game_config_id=8" },
        { "scrapbook none", () => TileGameAnalytics.LogNavigatedBetweenScrapbooks(-1, false),
            "Screen_Interaction|screen_element=previous_scrapbook|Daily_Challenge|Scrapbook|facade_sub|game_config_id=<null>" },
        { "picture", () => TileGameAnalytics.LogDailyChallengePictureCompleted(),
            "Chapter_Complete|reason=win|Daily_Challenge|Scrapbook|facade_sub|<none>" },
        { "dc completed", () => TileGameAnalytics.LogDailyChallengeCompleted(8),
            "Event_Complete|event_id=8|Daily_Challenge|Scrapbook|facade_sub|<none>" },
        { "dc started", () => TileGameAnalytics.LogDailyChallengeStarted(8),
            "Event_Start|event_id=8|Daily_Challenge|Map|facade_sub|<none>" },
        { "dc ended", () => TileGameAnalytics.LogDailyChallengeEnded(8),
            "Event_End|event_id=8|Daily_Challenge|Game_Screen|facade_sub|<none>" },
        { "reminder scheduled", () => TileGameAnalytics.LogDailyChallengeNotificationScheduled("dc_new_challenge_reminder", "Scrapbook", 8),
            "PushNotification_Scheduled|type=client|Daily_Challenge|Scrapbook|facade_sub|notification_type=after_reset;game_config_id=8" },
        { "reminder opened", () => TileGameAnalytics.LogDailyChallengeNotificationOpened("other", "Map", 8),
            "PushNotification_Opened|type=client|Daily_Challenge|Map|facade_sub|notification_type=;game_config_id=8" },
        { "first tutorial", () => TileGameAnalytics.LogFirstTimeTutorialStep("Tutorial", 0, false),
            "User_Funnel|ftue=start|<null>|Tutorial|<null>|source=Game_Screen" },
        { "tutorial again", () => TileGameAnalytics.LogFirstTimeTutorialStep("Tutorial", 3, true),
            "User_Funnel|in-game=complete_3|<null>|Tutorial|<null>|source=Settings" },
        { "power-up tutorial", () => TileGameAnalytics.LogPowerUpTutorialStep("Tutorial_Undo", 2, Snapshot(levelType: LevelType.Classic)),
            "User_Funnel|ftue=complete_2|<null>|Tutorial_Undo|<null>|source=Game_Screen" },
        { "deep link", () => TileGameAnalytics.LogDeeplinkActivated("Map", "tiles://daily"),
            "DeepLink_Opened|=|FacadeType|Map|facade_sub|details=tiles://daily" },
    };

    /// <summary>
    /// xUnit cannot serialise an Action, so a runner may show all rows as a single test; the label
    /// in the first column then tells which row failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(SimpleEvents))]
    public void Each_event_has_its_name_argument_game_type_screen_and_payload(string what, Action log, string expected)
    {
        log();
        var logged = Describe(Single());
        // The first tap carries the whole game payload, which has a test of its own, so only the
        // beginning is compared here.
        if (what == "first tap") Assert.StartsWith(expected, logged);
        else Assert.Equal(expected, logged);
    }

    /// <summary>
    /// The counterpart of the "watch-ad tap" row, which runs without a game ad manager and reports
    /// ad_shown=False. Debug ads make the manager claim a cached video, so no ad has to be loaded.
    /// </summary>
    [Fact]
    public void The_watch_ad_tap_reports_a_cached_video_of_the_games_ad_manager()
    {
        var manager = new TileGameAdManager();
        manager.InjectConfig(new AdsConfig { DebugAds = true });
        SDK.Ads = manager;
        TileGameAnalytics.LogPowerUpForAdButtonInteraction("powerup_shuffle", "available", "Game_Screen", Snapshot());
        Assert.Equal("True", Single().PayloadString!["ad_shown"]);
        // Unlike a game start, this event sends a subgame without storing it, so later events
        // still inherit the earlier one.
        Assert.Equal("facade_sub", analytics.Subgame); // this event's subgame is its own
    }

    /// <summary>
    /// The two known reminder categories are translated; null gives an empty text, not null, so the
    /// payload value is never missing.
    /// </summary>
    [Theory]
    [InlineData("dc_new_challenge_reminder", "after_reset")]
    [InlineData("dc_current_challenge_reminder", "before_end")]
    [InlineData(null, "")]
    public void Notification_categories_have_their_analytics_texts(string? category, string text) =>
        Assert.Equal(text, TileGameAnalytics.GetAnalyticsCompliantNotificationType(category));

    [Fact]
    public void The_small_helpers_give_their_texts()
    {
        // A missing level type is reported as classic.
        Assert.Equal("classic", TileGameAnalytics.GetLevelTypeBasedOnStringForAnalytics(null));
        Assert.Equal("goals", TileGameAnalytics.GetLevelTypeBasedOnStringForAnalytics("goals"));
        Assert.Equal(("on", "off"), (TileGameAnalytics.GetSettingValueString(true), TileGameAnalytics.GetSettingValueString(false)));
        Assert.True(TileGameAnalytics.IsRandomLevel("SagaRandom"));
        // What counts is the random saga flow; a past daily challenge is not a random level.
        Assert.False(TileGameAnalytics.IsRandomLevel("DcPastScrapbook"));
        // Guards the list of milestone levels behind the won-level events: adding or removing one
        // has to be confirmed by changing this number.
        Assert.Equal(28, TileGameAnalytics.GameCompleteLevels.Count);
    }
}
