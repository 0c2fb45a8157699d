/*
 * Turns what happens in games, item counts, screens, the daily challenge and tutorials into named
 * analytics events and hands them to the object in SDK.Analytics. Callers pass plain values or a
 * GameStateData; the helpers at the end format the values and build the payload dictionaries that
 * the event methods send. Without an Analytics object the events are dropped silently. Several
 * methods write the facade's GameType and Subgame, which later events read, and some rewrite the
 * caller's snapshot through MakeGameStateAnalyticsCompliant, so the order of calls can change what
 * a later event carries.
 */
using System.Globalization;
using System.Text;
using Harborlin;
using Harborlin.Analytics;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>
/// The game's vocabulary of analytics events: names, arguments, screens and payloads of every event of the game
/// proper, built from the game snapshot where one is given and handed to the SDK's analytics facade. Game events
/// set the facade's current game type and subgame, which later events without their own inherit. Payload values are
/// texts: integers in decimal, booleans "True" or "False".
/// </summary>
public static class TileGameAnalytics
{
    public const string SettingTypeSound = "sound";
    public const string SettingTypeMusic = "music";
    public const string SettingTypeLanguage = "language";
    public const string SettingTypeHaptic = "haptic";
    public const string PopupTypePreEmptive = "pre_emptive";
    public const string PopupTypeNative = "native";
    public const string ArgumentTypeAmount = "amount";
    public const string ArgumentTypeScreenElement = "screen_element";
    public const string PayloadKeyType = "type";
    public const string PayloadKeySource = "source";
    public const string PayloadKeyClient = "client";
    public const string PayloadKeyBalance = "balance";
    public const string PayloadKeyItemType = "itemtype";
    public const string PayloadKeyNotificationType = "notification_type";
    public const string PayloadKeyGameConfigId = "game_config_id";
    public const string PayloadKeyRandomLevel = "random_level";
    public const string PayloadKeyGridDimensions = "grid_dimension";
    /// <summary>
    /// Carries "True" when the board's tile size is TileSize.Big and "False" otherwise, not a
    /// measure.
    /// </summary>
    public const string PayloadKeyTilesSize = "tiles_size";
    public const string NotificationAfterResetKey = "after_reset";
    public const string NotificationBeforeEndKey = "before_end";
    /// <summary>
    /// The placeholder takes the level number, so level 20 gives "GameComplete_20_Cheat".
    /// </summary>
    public const string GameWonCountCheatMask = "GameComplete_{0}_Cheat";
    public const string PayloadKeyHardLevel = "hard_level";
    public const string PayloadTileTypesAdjustment = "tile_types_adjustment";
    public const string TypeValueInGame = "in_game";
    /// <summary>
    /// Marks items gained by watching an ad; TypeValueInGame marks items spent in play or from the
    /// revive screen.
    /// </summary>
    public const string TypeValueAd = "ad";
    public const string PayloadKeyElementState = "element_state";
    public const string ScrollUpKey = "up";
    public const string ScrollDownKey = "down";
    public const string ConfigRefKey = "config_ref";
    public const string LevelKey = "level";
    /// <summary>
    /// The bound is inclusive. Among the milestone levels, 1 to 5 keep the plain event name even
    /// for a win that is not legitimate, and 10 is the first that can get the cheat name.
    /// </summary>
    public const int MinLevelForCheatCheck = 10;

    public const string FirstTapEvent = "First_Tap";
    public const string FirstMatchEvent = "First_Match";

    private const string GameScreen = ScreenNames.Game;

    /// <summary>The levels whose win is counted by a milestone event.</summary>
    public static readonly IReadOnlyList<int> GameCompleteLevels =
        [1, 2, 3, 4, 5, 10, 20, 25, 30, 40, 50, 60, 70, 75, 80, 90, 100, 110, 120, 125, 130, 140, 150, 200, 250, 300, 500, 1000];

    /// <summary>
    /// Looked up again on each use, so a replaced SDK.Analytics is picked up. It is null when
    /// nothing, or an object of another type, is installed. Methods then return early or use "?.",
    /// which also skips evaluating the arguments, so no payload is built for a dropped event.
    /// </summary>
    private static Analytics? Facade => SDK.Analytics as Analytics;

    /// <summary>
    /// The invariant culture keeps the text the same whatever the device's language; a negative
    /// value keeps its minus sign.
    /// </summary>
    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Capitalised on purpose of the payload format; settings events use "on" and "off" from
    /// GetSettingValueString instead.
    /// </summary>
    private static string Bool(bool value) => value ? "True" : "False";

    /// <summary>
    /// Zero and negative values give the empty text, so the key stays in the payload without a
    /// number: 3 gives "3", 0 gives "".
    /// </summary>
    private static string PositiveOrEmpty(int value) => value > 0 ? Int(value) : string.Empty;

    // ---- games ------------------------------------------------------------------------------------------------------

    public static void LogGameStart(bool isNewGame, string? screenName, GameStateData state)
    {
        // Leaves before anything is built or written when there is no facade.
        if (Facade is not { } facade) return;
        // Both values must be on the facade before LogGameStart, because that call is given
        // neither of them. They stay there for later events.
        facade.GameType = state.GameType;
        facade.Subgame = state.GetLevelTypeBackwardCompatible();
        facade.LogGameStart(isNewGame ? GameStartType.New : GameStartType.Replay, screenName, GetGameStartPayload(state));
    }

    public static void LogGameMiddle(GameStateData state)
    {
        if (Facade is not { } facade) return;
        facade.GameType = state.GameType;
        facade.Subgame = state.GetLevelTypeBackwardCompatible();
        var payload = GetGamePayload(state);
        // Takes the payload already filled by GetGamePayload, so it has to run after it and before
        // the event is sent.
        LevelTypesAnalytics.UpdateGameMidPayload(state, payload);
        // The call carries the game type but no subgame; the subgame comes from the facade value
        // set above.
        facade.LogEvent("Game_Mid", "reason", "mid", state.GameType, GameScreen, payload);
    }

    public static void LogGameEnd(GameEndReason reason, GameStateData state)
    {
        if (Facade is not { } facade) return;
        facade.GameType = state.GameType;
        facade.Subgame = state.GetLevelTypeBackwardCompatible();
        var payload = GetGamePayload(state);
        // Added here and not in GetGamePayload, so the mid and first-time events, which share that
        // base payload, do not get this key from it.
        AddTileTypesAdjustment(state, payload);
        LevelTypesAnalytics.UpdateGameEndPayload(reason, state, payload);
        facade.LogGameEnd(reason, GameScreen, payload);
    }

    /// <summary>"GameComplete_{level}" for a win of a milestone level ("_Cheat" appended for a win that is not legitimate from level 10 on).</summary>
    public static void LogGameWonCount(GameEndReason reason, GameStateData state, bool isLegit)
    {
        // Three conditions must hold: a win, a milestone level and a facade. A win of level 20
        // passes; a win of level 21 or a loss of level 20 sends nothing.
        if (reason != GameEndReason.Win || !GameCompleteLevels.Contains(state.LevelNumber) || Facade is not { } facade) return;
        // A win that is not legitimate on level 5 uses the plain mask, and on level 10 it becomes
        // "GameComplete_10_Cheat".
        var mask = !isLegit && state.LevelNumber >= MinLevelForCheatCheck ? GameWonCountCheatMask : AnalyticEvents.GameWonCountMask;
        // The game type is refreshed from the snapshot, while the event's Subgame is read from the
        // facade as an earlier call, such as LogGameStart or LogGameEnd, left it.
        facade.GameType = state.GameType;
        facade.LogEvent(new Event
        {
            Name = string.Format(CultureInfo.InvariantCulture, mask, state.LevelNumber),
            GameType = facade.GameType,
            Subgame = facade.Subgame,
        });
    }

    /// <summary>"First_Tap" or "First_Match" with the game payload.</summary>
    public static void LogFirstTime(string eventName, GameStateData state) =>
        Facade?.LogEvent(eventName, null, null, state.GameType, GameScreen, GetGamePayload(state));

    /// <summary>
    /// Works without a snapshot and passes null as the game type, so nothing here ties the event to
    /// a particular game.
    /// </summary>
    public static void LogChapterComplete<TConfig>(ChapterConfig<TConfig> chapterConfig) where TConfig : class =>
        Facade?.LogEvent("Chapter_Complete", "reason", "win", null, GameScreen, new Dictionary<string, string?>
        {
            // Here "chapter" holds the chapter's name and "id" its number, whereas LogMapShown and
            // LogChestAnimationShown send the chapter id they are given under "chapter".
            ["chapter"] = chapterConfig.Name,
            ["id"] = Int(chapterConfig.Id),
        });

    /// <summary>
    /// Gets no snapshot, so the game type is the one the last game event left on the facade; the
    /// level number travels as text under "details".
    /// </summary>
    public static void LogRevive(int levelNumber, string? gameTypeFlow, bool isHardLevelVisuals)
    {
        if (Facade is not { } facade) return;
        facade.LogEvent(AnalyticEvents.ScreenInteraction, ArgumentTypeScreenElement, "revive", facade.GameType, ScreenNames.GameEndOptions, new Dictionary<string, string?>
        {
            ["details"] = Int(levelNumber),
            [PayloadKeyRandomLevel] = Bool(IsRandomLevel(gameTypeFlow)),
            [PayloadKeyHardLevel] = Bool(isHardLevelVisuals),
        });
    }

    // ---- items ------------------------------------------------------------------------------------------------------

    private static void LogItemTransaction(string? itemId, int count, int countAfter, string type, string? screenName, string? gameType,
        int levelNumber, string? gameTypeFlow, bool isHardLevelVisuals, bool tutorial) =>
        Facade?.LogEvent(AnalyticEvents.ItemTransaction, ArgumentTypeAmount, Int(count), gameType, screenName, new Dictionary<string, string?>
        {
            [PayloadKeyType] = type,
            ["subtype"] = Int(levelNumber),
            [PayloadKeyItemType] = itemId,
            [PayloadKeyBalance] = Int(countAfter),
            [PayloadKeyRandomLevel] = Bool(IsRandomLevel(gameTypeFlow)),
            [PayloadKeyHardLevel] = Bool(isHardLevelVisuals),
            ["tutorial"] = Bool(tutorial),
        });

    /// <summary>
    /// Takes game type, level, flow and the hard-level flag from the snapshot at the moment of the
    /// call. A method that cleans the snapshot must do so before calling this.
    /// </summary>
    private static void LogItemTransaction(string? itemId, int count, int countAfter, string type, string screenName, GameStateData state, bool tutorial = false) =>
        LogItemTransaction(itemId, count, countAfter, type, screenName, state.GameType, state.LevelNumber, state.GameTypeFlow, state.IsHardLevelVisuals, tutorial);

    /// <summary>
    /// A use is reported as an amount of -1, and countAfter is the balance as the caller knows it;
    /// nothing is subtracted here. A use that leaves 2 sends amount "-1" and balance "2". A null
    /// screen falls back to the game screen.
    /// </summary>
    public static void LogPowerUpUsage(string itemId, int countAfter, string? screenName, GameStateData state) =>
        LogItemTransaction(itemId, -1, countAfter, TypeValueInGame, screenName ?? GameScreen, state);

    /// <summary>
    /// The count is sent as given, unlike in LogPowerUpUsage, so the caller decides its sign.
    /// </summary>
    public static void LogPowerUpUsageFromRevive(string itemId, int count, int countAfter, GameStateData state) =>
        LogItemTransaction(itemId, count, countAfter, TypeValueInGame, ScreenNames.GameEndOptions, state);

    /// <summary>
    /// Differs from the usage event on the same screen by its type, "ad" instead of "in_game".
    /// </summary>
    public static void LogReceivePowerUpFromRevive(string itemId, int count, int countAfter, GameStateData state) =>
        LogItemTransaction(itemId, count, countAfter, TypeValueAd, ScreenNames.GameEndOptions, state);

    public static void LogRewardedAdWatchedForPowerUp(string powerUp, int amountReceived, int amountAfter, GameStateData state) =>
        LogItemTransaction(powerUp, amountReceived, amountAfter, TypeValueAd, GameScreen, state);

    public static void LogPowerUpCountChangedTutorial(string itemId, int count, int countAfter, GameStateData state)
    {
        // Has to come before the transaction, which reads the snapshot's game type: a classic map
        // game is then sent with a null game type. The change stays in the caller's snapshot.
        MakeGameStateAnalyticsCompliant(state);
        LogItemTransaction(itemId, count, countAfter, "ftue", GameScreen, state, tutorial: true);
    }

    /// <summary>
    /// A chest may be opened without a game snapshot, so level, flow and the hard-level flag come
    /// as arguments and the game type is null.
    /// </summary>
    public static void LogReceivePowerUpFromChest(string itemId, int countInChest, int levelNumber, int countAfter, string? screenName,
        string? gameTypeFlow, bool isHardLevelVisuals) =>
        LogItemTransaction(itemId, countInChest, countAfter, "chest", screenName, null, levelNumber, gameTypeFlow, isHardLevelVisuals, false);

    /// <summary>
    /// The segment index counts from zero and is sent counting from one: index 0 gives subtype "1".
    /// This payload has no hard-level or tutorial key, unlike the other item transactions.
    /// </summary>
    public static void LogRewardItemReceivedDailyChallenge(ItemData itemData, int segmentIndex, int amountAfter) =>
        Facade?.LogEvent(AnalyticEvents.ItemTransaction, ArgumentTypeAmount, Int(itemData.Count), GameType.DailyChallenge, TileGameScreenNames.Scrapbook,
            new Dictionary<string, string?>
            {
                [PayloadKeyType] = "dc_chest",
                ["subtype"] = Int(segmentIndex + 1),
                [PayloadKeyItemType] = itemData.Id,
                [PayloadKeyBalance] = Int(amountAfter),
                [PayloadKeyRandomLevel] = Bool(false),
            });

    // ---- power-up views -------------------------------------------------------------------------------------------

    public static void LogPowerUpReminderShown(string powerUp) =>
        Facade?.LogEvent("Game_Event", "animation", ReminderShownName(powerUp), null, GameScreen, (Dictionary<string, string?>?)null);

    // The reminders' event names of the game's power-ups are constants: a reminder in steady play makes no text, and
    // reads no static field (the first would make every table of this class then).
    private static string ReminderShownName(string powerUp) => powerUp switch
    {
        PowerUpConstants.MagicMatch => "animation_shown_" + PowerUpConstants.MagicMatch,
        PowerUpConstants.Shuffle => "animation_shown_" + PowerUpConstants.Shuffle,
        PowerUpConstants.Undo => "animation_shown_" + PowerUpConstants.Undo,
        _ => "animation_shown_" + powerUp,
    };

    /// <summary>
    /// The cast gives the null payload a type, which settles the LogEvent overload to call.
    /// </summary>
    public static void LogPowerUpUsedAfterReminder(string powerUp) =>
        Facade?.LogEvent(AnalyticEvents.ScreenInteraction, ArgumentTypeScreenElement, powerUp, null, GameScreen, (Dictionary<string, string?>?)null);

    public static void LogPowerUpAdButtonStateChanged(string powerUp, RewardedVideoState state, GameStateData gameState)
    {
        if (Facade is not { } facade) return;
        // Cleaned before the two facade writes below. In the other order the classic values would
        // land on the facade and be inherited by later events.
        MakeGameStateAnalyticsCompliant(gameState);
        facade.GameType = gameState.GameType;
        facade.Subgame = gameState.GetLevelTypeBackwardCompatible();
        // The power-up is part of the argument type and the video state is the argument value, so
        // each power-up's button has its own argument type.
        facade.LogScreenShown(GameScreen, "button_state_" + powerUp, state.GetRewardedVideoStatusString(), (Dictionary<string, string?>?)null);
    }

    public static void LogPowerUpForAdButtonInteraction(string powerUpType, string? buttonState, string? screenName, GameStateData state)
    {
        // The check comes before the cleaning, so without a facade the caller's snapshot is left
        // as it was. LogPowerUpTutorialStep and LogPowerUpCountChangedTutorial clean it in either
        // case.
        if (Facade is not { } facade) return;
        MakeGameStateAnalyticsCompliant(state);
        // The event brings its own game type and subgame, so the facade's current values are not
        // written. The "ad_shown" value is asked of the ad manager at this moment: "False" when no
        // TileGameAdManager is installed, and "True" whenever debug ads are on.
        facade.LogEvent(new Event
        {
            Name = AnalyticEvents.ScreenInteraction,
            ArgumentType = ArgumentTypeScreenElement,
            ArgumentValue = PowerUpConstants.GetWatchAdArgumentValue(powerUpType),
            GameType = state.GameType,
            ScreenName = screenName,
            Subgame = state.GetLevelTypeBackwardCompatible(),
            PayloadString = new Dictionary<string, string?>
            {
                ["ad_shown"] = Bool(TileGameAdManager.Instance?.HasCachedRewardedVideo ?? false),
                [PayloadKeyRandomLevel] = Bool(IsRandomLevel(state.GameTypeFlow)),
                ["button_state"] = buttonState,
            },
        });
    }

    // ---- screen helpers --------------------------------------------------------------------------------------------

    public static void LogScreenShown(string screenName, string? argumentType, string? argumentValue, string? sourceScreenName, Dictionary<string, string?>? payload)
    {
        payload ??= new Dictionary<string, string?>();
        // Written into the caller's own dictionary when one is passed: an earlier "source" is
        // replaced, even by null, and the change is made with or without a facade. Do not pass a
        // shared dictionary that must stay unchanged.
        payload[PayloadKeySource] = sourceScreenName;
        Facade?.LogScreenShown(screenName, argumentType, argumentValue, payload);
    }

    /// <summary>
    /// Sends no payload at all, so there is no "source" key, unlike the overload above.
    /// </summary>
    public static void LogScreenShown(string screenName, string? argumentType, string? argumentValue) =>
        Facade?.LogScreenShown(screenName, argumentType, argumentValue, (Dictionary<string, string?>?)null);

    public static void LogScreenShown(string screenName, string? argumentType, string? argumentValue, string? gameType, string? subGame, Dictionary<string, string?>? payload)
    {
        if (Facade is not { } facade) return;
        // Both values stay on the facade after this event, nulls included, and later events
        // inherit them. The LogScreenInteraction overload with the same arguments does not do
        // this, because it goes through LogWith.
        facade.GameType = gameType;
        facade.Subgame = subGame;
        facade.LogScreenShown(screenName, argumentType, argumentValue, payload);
    }

    /// <summary>
    /// The popup's type travels as the argument value here, while LogPopupInteraction puts it in
    /// the payload under "type".
    /// </summary>
    public static void LogPopupShown(string screenName, string? screenType, string? source) =>
        Facade?.LogScreenShown(screenName, PayloadKeyType, screenType, new Dictionary<string, string?> { [PayloadKeySource] = source });

    public static void LogScreenInteraction(string screenName, string? argumentType, string? argumentValue, Dictionary<string, string?>? payload)
    {
        if (Facade is not { } facade) return;
        // The game type is the facade's current one, so it depends on which event last set it.
        facade.LogEvent(AnalyticEvents.ScreenInteraction, argumentType, argumentValue, facade.GameType, screenName, payload);
    }

    /// <summary>
    /// A bare null as fourth argument would fit both this overload and the one taking a payload and
    /// would not compile, which is why callers without a payload cast their null to the dictionary
    /// type.
    /// </summary>
    public static void LogScreenInteraction(string screenName, string? argumentType, string? argumentValue, string? sourceScreenName) =>
        LogScreenInteraction(screenName, argumentType, argumentValue, new Dictionary<string, string?> { [PayloadKeySource] = sourceScreenName });

    /// <summary>
    /// Carries the given game type and subgame on the event alone; passing null means the event has
    /// none of its own.
    /// </summary>
    public static void LogScreenInteraction(string screenName, string? argumentType, string? argumentValue, string? gameType, string? subGame, Dictionary<string, string?>? payload) =>
        LogWith(AnalyticEvents.ScreenInteraction, argumentType, argumentValue, gameType, subGame, screenName, payload);

    /// <summary>
    /// The argument type is "accept" for both answers, and a refusal shows in the value "decline".
    /// </summary>
    public static void LogPopupInteraction(string screenName, string? screenType, bool isAccepted) =>
        LogScreenInteraction(screenName, "accept", isAccepted ? "accept" : "decline", new Dictionary<string, string?> { [PayloadKeyType] = screenType });

    // An event with its own game type and subgame; the facade's current values are not changed.
    private static void LogWith(string name, string? argumentType, string? argumentValue, string? gameType, string? subGame, string? screenName,
        Dictionary<string, string?>? payload) =>
        Facade?.LogEvent(new Event
        {
            Name = name,
            ArgumentType = argumentType,
            ArgumentValue = argumentValue,
            GameType = gameType,
            Subgame = subGame,
            ScreenName = screenName,
            PayloadString = payload,
        });

    // ---- screens, daily challenge, settings, start-up ------------------------------------------------------------

    /// <summary>"App_Start" with the real and game times since start; <paramref name="apiLeft"/> names the unfinished start-up steps (null when all finished).</summary>
    public static void LogAppStart(string? apiLeft) =>
        Facade?.LogEvent("App_Start", "time", RoundedMilliseconds(Platform.Time.RealtimeSinceStartupAsDouble), null, ScreenNames.ProgressionEventMap,
            new Dictionary<string, string?>
            {
                ["game_time"] = RoundedMilliseconds(Platform.Time.GameTimeAsDouble),
                ["timeout"] = Bool(apiLeft is not null),
                ["api_left"] = apiLeft,
                ["first_startup"] = Bool(SDK.Stats.FirstStartup),
            });

    // Milliseconds to the nearest integer, halves to even.
    private static string RoundedMilliseconds(double seconds) =>
        Math.Round(seconds * 1000.0, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The chapter id is the argument value, and the level number goes into the payload as text.
    /// </summary>
    public static void LogMapShown(string? sourceScreenName, string? chapterId, int levelNumber) =>
        Facade?.LogEvent("Map_Shown", "chapter", chapterId, null, ScreenNames.ProgressionEventMap, new Dictionary<string, string?>
        {
            [PayloadKeySource] = sourceScreenName,
            [LevelKey] = Int(levelNumber),
        });

    public static void LogMapInteraction(bool scrollUp) =>
        LogScreenInteraction(ScreenNames.ProgressionEventMap, ArgumentTypeScreenElement, scrollUp ? ScrollUpKey : ScrollDownKey, (Dictionary<string, string?>?)null);

    public static void LogAllLevelsCompletedScreenInteraction(bool randomLevelRequested) =>
        LogScreenInteraction(TileGameScreenNames.AllLevelsCompleted, ArgumentTypeScreenElement, randomLevelRequested ? "random_level" : "back", (Dictionary<string, string?>?)null);

    /// <summary>
    /// The game type is the daily challenge's or null, so a chest opened on the map has no game
    /// type of its own in this event.
    /// </summary>
    public static void LogChestAnimationShown(int levelNumber, string? chapterId, RewardResultData? rewardResultData, string? screenName, bool isDailyChallenge) =>
        Facade?.LogEvent("Chest_Animation_Shown", null, null, isDailyChallenge ? GameType.DailyChallenge : null, TileGameScreenNames.ChestScreen,
            new Dictionary<string, string?>
            {
                [PayloadKeySource] = screenName,
                [LevelKey] = Int(levelNumber),
                ["chapter"] = chapterId,
                ["items"] = ItemsText(rewardResultData),
            });

    /// <summary>The items as a JSON object text of item id to count text, in their order ("{}" without items).</summary>
    private static string ItemsText(RewardResultData? reward)
    {
        var text = new StringBuilder("{");
        // A missing reward and a missing item list both become an empty list, so the loop is
        // skipped and the result is "{}".
        var items = reward?.Items ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            // The comma goes before each item but the first, so none trails at the end.
            if (i > 0) text.Append(',');
            // Counts are quoted like the ids. Items "a" with 2 and "b" with 1 give
            // {"a":"2","b":"1"}.
            text.Append('"').Append(items[i].Id).Append("\":\"").Append(Int(items[i].Count)).Append('"');
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Both values become "on" or "off". Nothing here checks that they differ, so the caller
    /// decides whether a change took place.
    /// </summary>
    public static void LogSettingsChangedBool(string settingType, bool settingValue, bool originalValue) =>
        LogSettingsChanged(settingType, GetSettingValueString(settingValue), GetSettingValueString(originalValue), ScreenNames.Settings);

    /// <summary>
    /// The setting's name is the argument type and the new value the argument value; the old value
    /// goes into the payload.
    /// </summary>
    public static void LogSettingsChanged(string settingType, string? settingValue, string? originalValue, string? screenName) =>
        Facade?.LogEvent(AnalyticEvents.SettingsChange, settingType, settingValue, null, screenName, new Dictionary<string, string?>
        {
            ["original_value"] = originalValue,
        });

    /// <summary>
    /// Goes through LogWith so that game type and subgame are null, where LogScreenInteraction
    /// without them would add the facade's game type.
    /// </summary>
    public static void LogLanguageButtonPressed() =>
        LogWith(AnalyticEvents.ScreenInteraction, ArgumentTypeScreenElement, SettingTypeLanguage, null, null, ScreenNames.Settings, null);

    public static void LogLanguagePopupShown() =>
        Facade?.LogScreenShown(ScreenNames.LanguagePopup, null, null, new Dictionary<string, string?> { [PayloadKeySource] = ScreenNames.Settings });

    public static void LogUserInteractedWithDailyChallengePopup(string screenName, bool userTappedPlayButton) =>
        LogScreenInteraction(screenName, ArgumentTypeScreenElement, userTappedPlayButton ? "play" : "close", (Dictionary<string, string?>?)null);

    /// <summary>
    /// A null state keeps its key in the payload with a null value.
    /// </summary>
    public static void LogScrapbookTapInteraction(string? argumentValue, string? state) =>
        LogWith(AnalyticEvents.ScreenInteraction, ArgumentTypeScreenElement, argumentValue, GameType.DailyChallenge, null, TileGameScreenNames.Scrapbook,
            new Dictionary<string, string?> { [PayloadKeyElementState] = state });

    /// <summary>Sent at the end of each drag of the scrapbook: its payload is filled again for each, nothing made.</summary>
    public static void LogScrapbookScrollInteraction(int scrapbookId, bool isScrollUp) =>
        Facade?.LogEvent(new Event
        {
            Name = AnalyticEvents.ScreenInteraction,
            ArgumentType = ArgumentTypeScreenElement,
            ArgumentValue = isScrollUp ? ScrollUpKey : ScrollDownKey,
            GameType = GameType.DailyChallenge,
            ScreenName = TileGameScreenNames.Scrapbook,
            Parameters = ScrollParameters.Clear().SetText(PayloadKeyGameConfigId, scrapbookId),
        });

    // The scroll event's payload, filled again for each event (the facade keeps nothing of it).
    private static readonly EventParameters ScrollParameters = new(1);

    /// <summary>
    /// An id of -1 stands for no scrapbook: the key is still sent, with null as its value, while 7
    /// is sent as "7".
    /// </summary>
    public static void LogNavigatedBetweenScrapbooks(int scrapbookId, bool isNext) =>
        DailyChallengeEvent(AnalyticEvents.ScreenInteraction, ArgumentTypeScreenElement, isNext ? "next_scrapbook" : "previous_scrapbook", TileGameScreenNames.Scrapbook,
            new Dictionary<string, string?> { [PayloadKeyGameConfigId] = scrapbookId == -1 ? null : Int(scrapbookId) });

    /// <summary>
    /// Shares the name "Chapter_Complete" with LogChapterComplete; the daily challenge game type,
    /// the scrapbook screen and the missing payload tell the two apart.
    /// </summary>
    public static void LogDailyChallengePictureCompleted() =>
        DailyChallengeEvent("Chapter_Complete", "reason", "win", TileGameScreenNames.Scrapbook, null);

    public static void LogDailyChallengeCompleted(int scrapbookId) =>
        DailyChallengeEvent("Event_Complete", "event_id", Int(scrapbookId), TileGameScreenNames.Scrapbook, null);

    public static void LogDailyChallengeStarted(int scrapbookId) =>
        DailyChallengeEvent("Event_Start", "event_id", Int(scrapbookId), ScreenNames.ProgressionEventMap, null);

    /// <summary>
    /// The three life-cycle events differ in screen as well as name: started on the map, completed
    /// on the scrapbook, ended on the game screen.
    /// </summary>
    public static void LogDailyChallengeEnded(int scrapbookId) =>
        DailyChallengeEvent("Event_End", "event_id", Int(scrapbookId), GameScreen, null);

    /// <summary>
    /// The argument value is the fixed "client"; which reminder it was is found in the payload.
    /// </summary>
    public static void LogDailyChallengeNotificationScheduled(string? notificationType, string? screenName, int scrapbookId) =>
        DailyChallengeEvent("PushNotification_Scheduled", PayloadKeyType, PayloadKeyClient, screenName, NotificationPayload(notificationType, scrapbookId));

    public static void LogDailyChallengeNotificationOpened(string? notificationType, string? screenName, int scrapbookId) =>
        DailyChallengeEvent(AnalyticEvents.PushNotificationOpened, PayloadKeyType, PayloadKeyClient, screenName, NotificationPayload(notificationType, scrapbookId));

    /// <summary>
    /// Shared by the scheduled and opened events, so both describe the same notification with equal
    /// keys and values.
    /// </summary>
    private static Dictionary<string, string?> NotificationPayload(string? category, int scrapbookId) => new()
    {
        [PayloadKeyNotificationType] = GetAnalyticsCompliantNotificationType(category),
        [PayloadKeyGameConfigId] = Int(scrapbookId),
    };

    /// <summary>
    /// Passes the daily challenge game type with each event and does not write the facade's
    /// GameType or Subgame.
    /// </summary>
    private static void DailyChallengeEvent(string name, string? argumentType, string? argumentValue, string? screenName, Dictionary<string, string?>? payload) =>
        Facade?.LogEvent(name, argumentType, argumentValue, GameType.DailyChallenge, screenName, payload);

    public static void LogPowerUpTutorialStep(string screenName, int stepNumber, GameStateData state)
    {
        // Must precede the read of the level type in the next line: a classic game then gives a
        // null subgame, which LogTutorialStep puts on the facade.
        MakeGameStateAnalyticsCompliant(state);
        LogTutorialStep(screenName, stepNumber, GameScreen, state.GetLevelTypeBackwardCompatible(), "ftue");
    }

    /// <summary>
    /// The flag sets two values together: from the settings, source Settings with argument type
    /// "in-game"; otherwise the game screen with "ftue". The null subgame clears the one on the
    /// facade.
    /// </summary>
    public static void LogFirstTimeTutorialStep(string screenName, int stepNumber, bool launchFromSettings) =>
        LogTutorialStep(screenName, stepNumber, launchFromSettings ? ScreenNames.Settings : GameScreen, null, launchFromSettings ? "in-game" : "ftue");

    /// <summary>"User_Funnel": "start" for step 0, else "complete_" and the step; the facade's subgame becomes <paramref name="subGame"/>.</summary>
    public static void LogTutorialStep(string screenName, int stepNumber, string? source, string? subGame, string argumentType)
    {
        if (Facade is not { } facade) return;
        facade.Subgame = subGame;
        // Step 3 gives "complete_3". A negative step is not filtered and would give a text such as
        // "complete_-1".
        var value = stepNumber == 0 ? "start" : "complete_" + Int(stepNumber);
        facade.LogEvent("User_Funnel", argumentType, value, null, screenName, new Dictionary<string, string?> { [PayloadKeySource] = source });
    }

    public static void LogDeeplinkActivated(string? screenName, string? deeplinkUrl)
    {
        if (Facade is not { } facade) return;
        // The link text is sent unchanged, and the game type is whatever the facade holds at that
        // time.
        facade.LogEvent("DeepLink_Opened", null, null, facade.GameType, screenName, new Dictionary<string, string?> { ["details"] = deeplinkUrl });
    }

    // ---- payloads and helpers -------------------------------------------------------------------------------------

    /// <summary>The payload of a game's middle and end events, in its fixed key order.</summary>
    public static Dictionary<string, string?> GetGamePayload(GameStateData state)
    {
        // The order of the entries is the payload's key order, so a new entry shifts those after
        // it. The win rate format drops empty digits: 0.5 gives ".5", 0.456 gives ".46" and 0
        // gives the empty text. Rewarded counts of 0 are empty too, and "score" has no value here.
        var payload = new Dictionary<string, string?>
        {
            [LevelKey] = Int(state.LevelNumber),
            ["game_subtype"] = state.LevelHash,
            ["seed"] = Int(state.GameSeed),
            ["difficulty"] = Int(state.TileIconsCount),
            ["score"] = string.Empty,
            ["game_length"] = Int(state.GameDurationSecs),
            ["move_count"] = Int(state.MovesCount),
            ["details"] = GetGameDetailsValue(state.TimeToTap, state.TimeToMatch),
            [PayloadKeyGameConfigId] = Int(state.GameConfigId),
            ["win_rate"] = state.InitialDdaWinrate.ToString("#.##", CultureInfo.InvariantCulture),
            ["powerup_rewarded"] = PositiveOrEmpty(state.RewardedPowerUpsReceived),
            ["revive_rewarded"] = PositiveOrEmpty(state.RewardedRevivesReceived),
            [PayloadKeyRandomLevel] = Bool(IsRandomLevel(state.GameTypeFlow)),
            [PayloadKeyGridDimensions] = GridDimensions(state),
            [PayloadKeyTilesSize] = Bool(state.BoardTileSize == TileSize.Big),
            [PayloadKeyHardLevel] = Bool(state.IsHardLevelVisuals),
        };
        // Comes last so that the power-up keys follow the fixed ones.
        AddPowerUpsUsageToPayload(state.PowerUpsUsage, payload);
        return payload;
    }

    /// <summary>The payload of "Game_Start", in its fixed key order.</summary>
    public static Dictionary<string, string?> GetGameStartPayload(GameStateData state)
    {
        // Holds the entries of GetGamePayload that are not about play so far, such as length,
        // moves or power-up use.
        var payload = new Dictionary<string, string?>
        {
            [LevelKey] = Int(state.LevelNumber),
            ["game_subtype"] = state.LevelHash,
            ["seed"] = Int(state.GameSeed),
            ["difficulty"] = Int(state.TileIconsCount),
            [PayloadKeyGameConfigId] = Int(state.GameConfigId),
            [PayloadKeyRandomLevel] = Bool(IsRandomLevel(state.GameTypeFlow)),
            [PayloadKeyGridDimensions] = GridDimensions(state),
            [PayloadKeyTilesSize] = Bool(state.BoardTileSize == TileSize.Big),
            [PayloadKeyHardLevel] = Bool(state.IsHardLevelVisuals),
        };
        // Runs before the level type's own update, which thus receives the payload with this key
        // in place, as in LogGameEnd.
        AddTileTypesAdjustment(state, payload);
        LevelTypesAnalytics.UpdateGameStartPayload(state, payload);
        return payload;
    }

    /// <summary>
    /// X comes first: a board of 6 by 8 gives "6x8".
    /// </summary>
    private static string GridDimensions(GameStateData state) =>
        Int(state.BoardDimensions.X) + "x" + Int(state.BoardDimensions.Y);

    // Only games of the flows and level types the difficulty adjustment takes part in (no level type counts as classic).
    private static void AddTileTypesAdjustment(GameStateData state, Dictionary<string, string?> payload)
    {
        // MakeGameStateAnalyticsCompliant turns the classic level type into null, so this fallback
        // gives a cleaned snapshot the same answer as an untouched one.
        var levelType = state.GetLevelTypeBackwardCompatible() ?? LevelType.Classic;
        // For an unsupported flow the key is left out altogether, not sent empty.
        if (DdaHelper.IsLevelSupportedDdaFlow(state.GameTypeFlow, levelType)) payload[PayloadTileTypesAdjustment] = Int(state.TileTypesAdjustment);
    }

    /// <summary>The two timings as a JSON object text of quoted decimal texts.</summary>
    public static string GetGameDetailsValue(int timeToTap, int timeToMatch) =>
        string.Format(CultureInfo.InvariantCulture, "{{\"time_to_tap\":\"{0}\",\"time_to_match\":\"{1}\"}}", timeToTap, timeToMatch);

    /// <summary>One key per power-up id in their fixed order: the use count when above 0, else the empty text.</summary>
    public static void AddPowerUpsUsageToPayload(IReadOnlyDictionary<string, int>? usage, Dictionary<string, string?> payload)
    {
        // Walking the fixed list instead of the usage map gives each id a key even when usage is
        // null, and ignores ids that are not in the list. With Shuffle used twice, its key holds
        // "2" and unused ones hold the empty text.
        foreach (var id in PowerUpConstants.PowerUps)
            payload[id] = PositiveOrEmpty(usage is not null && usage.TryGetValue(id, out var count) ? count : 0);
    }

    /// <summary>Classic games travel with empty game type and subgame: "Classic" and "classic" become null in the snapshot itself.</summary>
    public static void MakeGameStateAnalyticsCompliant(GameStateData state)
    {
        // The snapshot itself is changed, so later readers of it see null as well. A second call
        // changes nothing more.
        if (state.GameType == GameType.SagaMap) state.GameType = null;
        if (state.GetLevelTypeBackwardCompatible() == LevelType.Classic) state.SetLevelTypeBackwardCompatible(null);
    }

    /// <summary>
    /// An exact match; a null flow counts as not random.
    /// </summary>
    public static bool IsRandomLevel(string? gameTypeFlow) => gameTypeFlow == GameTypeFlow.SagaRandom;

    /// <summary>
    /// Goes the other way from the cleaning above: null becomes the classic level type again. An
    /// empty text is not null and passes through unchanged.
    /// </summary>
    public static string GetLevelTypeBasedOnStringForAnalytics(string? levelType) => levelType ?? LevelType.Classic;

    public static string GetSettingValueString(bool value) => value ? "on" : "off";

    /// <summary>
    /// Maps the daily challenge's reminder categories to their analytics names; another category,
    /// null included, gives the empty text rather than failing.
    /// </summary>
    public static string GetAnalyticsCompliantNotificationType(string? category) => category switch
    {
        "dc_new_challenge_reminder" => NotificationAfterResetKey,
        "dc_current_challenge_reminder" => NotificationBeforeEndKey,
        _ => string.Empty,
    };
}
