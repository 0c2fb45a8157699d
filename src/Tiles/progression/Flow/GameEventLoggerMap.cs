using Harborlin;
using Harborlin.Analytics;

namespace Tiles;

/// <summary>
/// The map's game logger (game type "Classic"): builds the snapshot of a map game and sends its events, made
/// analytics-compliant first. It also counts won games for a plausibility check of wins on installs whose first start
/// ran this version, and reports each result to the level usage journal.
/// </summary>
public sealed class GameEventLoggerMap : IGameEventLogger, IInGameEventLogger, Platform.DI.IInitializable
{
    public const string KeyShouldLogGameCompleteCheat = "should_log_game_complete_cheat_classic";
    public const string KeyGameEndWinCount = "game_end_win_events_count_classic";

    /// <summary>A win at level n is plausible once at least n × this many wins were counted.</summary>
    public const float GamesWonLegitimacyRate = 0.9f;

    private readonly IRecords records;
    private readonly ITileGameChapterLevelManager chapters;
    private readonly IDifficultyAdjustment difficulty;
    private readonly ILevelUsageLogger levelUsageLogger;
    private readonly PlayerPrefsValueBool shouldLogGameCompleteCheat = new(KeyShouldLogGameCompleteCheat, false, false);
    private readonly PlayerPrefsValueInt gameEndWinCount = new(KeyGameEndWinCount, 0, false);

    public GameEventLoggerMap(IRecords records, ITileGameChapterLevelManager chapters, IDifficultyAdjustment difficulty, ILevelUsageLogger levelUsageLogger)
    {
        this.records = records;
        this.chapters = chapters;
        this.difficulty = difficulty;
        this.levelUsageLogger = levelUsageLogger;
    }

    /// <summary>Whether this process is the install's first start (the SDK's start count is 1).</summary>
    public Func<bool> IsFirstStartup { get; set; } = () => SDK.Stats.FirstStartup;

    /// <summary>The remote "unused_hand_space_to_count_restart_as_failure".</summary>
    public Func<int> EmptyHandCountToCountAsFailure { get; set; } = () => TileGameConfig.EmptyHandCountToCountAsFailure;

    /// <summary>The plausibility check of won games is on for this install.</summary>
    public bool ShouldLogGameCompleteCheat => shouldLogGameCompleteCheat.Value;

    /// <summary>Map games won since the check began counting.</summary>
    public int GameEndWinCount => gameEndWinCount.Value;

    /// <summary>Turns the plausibility check on for a new install; it is never turned off again.</summary>
    public void Initialize()
    {
        if (IsFirstStartup()) shouldLogGameCompleteCheat.Value = true;
    }

    public GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow)
    {
        var state = GameStateDataBuilder.FromGame(game, levelNumber, levelHash, gameDurationSecs, gameTypeFlow);
        state.GameType = GameType.SagaMap;
        state.TileIconsCount = difficulty.TileIconsCountAdjusted;
        state.GameConfigId = chapters.ChaptersConfigId;
        state.IsHardLevelVisuals = chapters.ChaptersConfig?.GetChapterLevelConfig(levelNumber)?.IsHardVisualsLevel ?? false;
        state.TileTypesAdjustment = difficulty.TileIconsCountAdjusted - difficulty.TileIconsCountDefault;
        return state;
    }

    public void LogGameStart(string? screenSource, GameStateData gameStateData) =>
        CompliantGameEvents.Start(!records.HasWinRecord(gameStateData.LevelNumber), screenSource, gameStateData);

    public void LogGameMiddle(GameStateData gameStateData) => CompliantGameEvents.Middle(gameStateData);

    public void LogGameEnd(GameEndReason endReason, GameStateData gameStateData)
    {
        CompliantGameEvents.End(endReason, gameStateData);
        if (endReason == GameEndReason.Win) gameEndWinCount.Value = (int)Math.Min((long)gameEndWinCount.Value + 1, int.MaxValue);
        TileGameAnalytics.LogGameWonCount(endReason, gameStateData, IsLegit(gameStateData.LevelNumber));
        levelUsageLogger.HandleGameFinished(endReason == GameEndReason.Win, gameStateData);
    }

    /// <summary>
    /// A game left by a replay or an exit before its finish flow: an unfinished one counts as not won for the level
    /// usage and, with a nearly full hand, as a loss in the records; a revivable loss is recorded and logged as a loss,
    /// the record and the game's counters in one save.
    /// </summary>
    public void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData)
    {
        if (game is null) return;
        using var together = Platform.Storage.PlayerPrefs.SaveTogether();
        var unfinished = game.State is GameStates.Incomplete or GameStates.Revived;
        if (unfinished)
        {
            levelUsageLogger.HandleGameFinished(false, gameStateData);
            var freeSlots = game.Hand.MaxTilesCount - game.Hand.Tiles.Count;
            if (freeSlots <= EmptyHandCountToCountAsFailure()) records.AddRecord(levelNumber, false);
            return;
        }

        if (game.State != GameStates.LossRevivable) return;
        records.AddRecord(levelNumber, false);
        LogGameEnd(GameEndReason.Lose, gameStateData);
    }

    public void LogFirstTime(string eventName, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogFirstTime(eventName, state);
    }

    public void LogPowerUpUsage(string itemId, int count, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogPowerUpUsage(itemId, count, TileGameAdManager.GameScreenName, state);
    }

    public void LogRewardedAdWatchedForPowerUp(string powerUp, int amountReceived, int amountAfter, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogRewardedAdWatchedForPowerUp(powerUp, amountReceived, amountAfter, state);
    }

    public void LogPowerUpUsageFromRevive(string powerUp, int count, int amountAfter, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogPowerUpUsageFromRevive(powerUp, count, amountAfter, state);
    }

    public void LogReceivePowerUpFromRevive(string powerUp, int count, int amountAfter, GameStateData state)
    {
        TileGameAnalytics.MakeGameStateAnalyticsCompliant(state);
        TileGameAnalytics.LogReceivePowerUpFromRevive(powerUp, count, amountAfter, state);
    }

    // Compared in single precision, as the counter was always compared.
    private bool IsLegit(int levelNumber) => !shouldLogGameCompleteCheat.Value || levelNumber * GamesWonLegitimacyRate <= gameEndWinCount.Value;
}
