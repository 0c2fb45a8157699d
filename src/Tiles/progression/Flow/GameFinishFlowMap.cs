using Harborlin.Analytics;
using System.Globalization;
using Harborlin.UI;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The end of a map game: records the result, extends the level-pack download, logs the game end, queues the rewards
/// of a sequential victory and opens the result screen with the chapter and chest progress. Chapter ends won for the
/// first time, level rewards due and the first win of level 1 (when it returns to the map) close the screen by
/// themselves: rewards are then given over the game screen (and the screen shown again) or the player goes home.
/// </summary>
public sealed class GameFinishFlowMap : IGameFinishFlow
{
    public const string GameEndOptionsScreen = "Game_End_Options";
    public const string ChapterProgressKey = "win_popup/chapter_progress";
    public const string ChapterProgressRandomKey = "win_popup/chapter_progress/random";
    public const string ChestProgressKey = "win_popup/chest_progress";

    private readonly IRecords records;
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly Rewards rewards;
    private readonly INavigation navigation;
    private readonly IGameModel gameModel;
    private readonly IGameBackgroundSpriteProvider backgrounds;
    private readonly Func<Task> extendLevelPacks;
    private readonly Func<MapConfig> mapConfig;

    public GameFinishFlowMap(IRecords records, ITileGameChapterLevelManager chapterLevelManager, Rewards rewards, INavigation navigation, IGameModel gameModel,
        IGameBackgroundSpriteProvider backgrounds, Func<Task> extendLevelPacks, Func<MapConfig>? mapConfig = null)
    {
        this.records = records;
        this.chapterLevelManager = chapterLevelManager;
        this.rewards = rewards;
        this.navigation = navigation;
        this.gameModel = gameModel;
        this.backgrounds = backgrounds;
        this.extendLevelPacks = extendLevelPacks;
        this.mapConfig = mapConfig ?? (() => TileGameConfig.MapConfig);
    }

    /// <summary>The screen the last finish opened (the reshown one after rewards over the game screen).</summary>
    public ResultScreen? LastResultScreen { get; private set; }

    /// <summary>The run of the last finish; tests and the window probe wait for it.</summary>
    public Task? Running { get; private set; }

    public void FinishGame(GameFinishData gameFinishData)
    {
        Running = Finish(gameFinishData);
        Running.Forget("the map game's finish");
    }

    private async Task Finish(GameFinishData data)
    {
        var state = data.GameStateData ?? new GameStateData { LevelNumber = gameModel.LevelNumber };
        var level = state.LevelNumber;
        var result = data.Result;
        var flow = data.GameTypeFlow;
        var set = chapterLevelManager.ChaptersConfig;
        var chapter = set?.GetChapter(level);
        var isRepeatedLevel = records.HasWinRecord(level);
        var isEndChapter = chapter is not null && level == chapter.LevelNumberFinish;
        var won = result == GameCompletionResult.Victory;

        // Read before the game end is logged: logging clears a classic level's type on the snapshot.
        var levelType = state.GetLevelTypeBackwardCompatible();

        if (result != GameCompletionResult.LossRevivable)
        {
            // The result, the game's counters and the rewards it earned reach the disk in one save: a kill leaves the
            // game either recorded with all of them or not at all.
            using (PlayerPrefs.SaveTogether())
            {
                if (isEndChapter && won && !isRepeatedLevel) TileGameAnalytics.LogChapterComplete(chapter!);
                records.AddRecord(level, won);
                extendLevelPacks().Forget("extending the level-pack download");
                gameModel.TypeHelper?.GameEventLogger.LogGameEnd(won ? GameEndReason.Win : GameEndReason.Lose, state);
                if (won && flow == GameTypeFlow.SagaSequential) rewards.EnqueueRewards(level, flow);
            }
        }

        var config = mapConfig();
        var shouldGiveRewards = rewards.Model.ShouldGiveRewards(level);
        var firstWinOfLevelOne = !isRepeatedLevel && level == 1 && won;
        var shouldGoToMapAfterFirstLevel = gameModel.IsTutorial && !gameModel.IsFirstTimeTutorial
            ? won
            : firstWinOfLevelOne && (config.ShouldGoToMapAfterFirstLevel || shouldGiveRewards);
        var firstWinOfChapterEnd = isEndChapter && !isRepeatedLevel && won;

        var intent = new ResultIntent
        {
            CompletionResult = result,
            ThumbnailSprite = backgrounds.GetGameBackgroundSprite(level),
            LevelType = levelType,
            RewardProgressData = GetRewardProgressData(result, isReshow: false),
            ChapterProgressData = GetChapterProgressData(result, level, flow, isRepeatedLevel),
            ShouldGoToMapAfterFirstLevel = shouldGoToMapAfterFirstLevel,
            ShouldAutoClose = firstWinOfChapterEnd || shouldGoToMapAfterFirstLevel || shouldGiveRewards,
        };

        var screen = LastResultScreen = navigation.Push<ResultScreen, ResultIntent>(intent, animated: true);
        if (!intent.ShouldAutoClose)
        {
            LogGameEndOptions(level, flow);
            return;
        }

        await screen.CloseTask;
        if (shouldGiveRewards && config.ShouldGiveRewardOnGameScreen)
        {
            await rewards.GiveRewards(level, true, GameProcess.GameScreenName);
            if (isEndChapter || shouldGoToMapAfterFirstLevel)
            {
                screen.OnClickHome();
                LogGameEndOptions(level, flow);
                return;
            }

            intent.IsReshow = true;
            intent.RewardProgressData = GetRewardProgressData(result, isReshow: true);
            LastResultScreen = navigation.Push<ResultScreen, ResultIntent>(intent, animated: true);
            return;
        }

        screen.OnClickHome();
        LogGameEndOptions(level, flow);
    }

    /// <summary>How far the win took the player towards the next level with rewards; null for a game not won.</summary>
    public ResultScreenRewardProgressData? GetRewardProgressData(GameCompletionResult result, bool isReshow)
    {
        if (result != GameCompletionResult.Victory) return null;
        var levels = rewards.Model.LevelsWithRewards;
        if (mapConfig().ShouldShowProgressToNextReward && levels.Count > 0)
        {
            var won = records.MaxLevelNumberWon;
            var start = isReshow ? won + 1 : won;
            int? next = null;
            var previous = 0;
            foreach (var entry in levels.OrderBy(l => l.LevelNumber))
            {
                if (entry.LevelNumber >= start)
                {
                    next = entry.LevelNumber;
                    break;
                }

                previous = entry.LevelNumber;
            }

            if (next is { } n && n > previous)
            {
                var reached = won == n;
                return new ResultScreenRewardProgressData
                {
                    ShouldShowChestProgress = true,
                    LevelsUntilNextChest = n - won,
                    LevelsSinceLastChest = won - previous,
                    ChestProgress = (float)(won - previous) / (n - previous),
                    PreviousChestProgress = (float)(won - previous - 1) / (n - previous),
                    LocalizationKey = reached ? null : ChestProgressKey,
                    LocalizationParam = reached ? null : (n - won).ToString(CultureInfo.InvariantCulture),
                };
            }
        }

        return new ResultScreenRewardProgressData { ShouldShowChestProgress = false };
    }

    /// <summary>The chapter line: the level within its chapter, or the level alone for a replay and in random mode.</summary>
    public ResultScreenChapterProgressData? GetChapterProgressData(GameCompletionResult result, int level, string? flow, bool isRepeatedLevel)
    {
        var won = records.MaxLevelNumberWon;
        var set = chapterLevelManager.ChaptersConfig;
        var count = set?.LevelsCount ?? 0;
        if ((won >= count && isRepeatedLevel) || flow == GameTypeFlow.SagaRandom)
            return Single(level, isRandomMode: true, isRepeatedLevel, levelsInChapter: -1);
        if (flow != GameTypeFlow.SagaSequential || set is null) return null;

        var index = set.GetChapterIndexForLevel(level);
        if (index < 0) return null;
        var before = index == 0 ? 0 : set.CountLevelsInChapters(index - 1);
        var upTo = set.CountLevelsInChapters(index);
        var inChapter = upTo - before;
        if (isRepeatedLevel) return Single(level, isRandomMode: false, isRepeatedLevel: true, levelsInChapter: inChapter);

        var played = result == GameCompletionResult.Victory ? level - before : level - before - 1;
        var number = Math.Max(played, Math.Clamp(won, 0, inChapter) - before);
        return new ResultScreenChapterProgressData
        {
            LevelNumber = number,
            LevelsInChapter = inChapter,
            IsRepeatedLevel = false,
            LocalizationKey = ChapterProgressKey,
            LocalizationParams = [number.ToString(CultureInfo.InvariantCulture), inChapter.ToString(CultureInfo.InvariantCulture)],
        };

        static ResultScreenChapterProgressData Single(int level, bool isRandomMode, bool isRepeatedLevel, int levelsInChapter) => new()
        {
            LevelNumber = level,
            LevelsInChapter = levelsInChapter,
            IsRandomMode = isRandomMode,
            IsRepeatedLevel = isRepeatedLevel,
            LocalizationKey = ChapterProgressRandomKey,
            LocalizationParams = [level.ToString(CultureInfo.InvariantCulture)],
        };
    }

    private static void LogGameEndOptions(int level, string? flow) =>
        TileGameAnalytics.LogScreenShown(GameEndOptionsScreen, "level_id", level.ToString(CultureInfo.InvariantCulture), GameProcess.GameScreenName,
            new Dictionary<string, string?> { ["random_level"] = flow == GameTypeFlow.SagaRandom ? "True" : "False" });
}
