using System.Globalization;
using Harborlin.Analytics;
using Harborlin.UI;

namespace Tiles;

/// <summary>
/// The end of a daily-challenge game: a win completes the displayed season's segment and queues its rewards, the end
/// is logged (not for a revivable loss, which may still be revived), and the daily-challenge result screen opens.
/// </summary>
public sealed class GameFinishFlowDailyChallenge(DailyChallengeModel model, DailyChallengeRewards rewards, INavigation navigation, IGameModel gameModel)
    : IGameFinishFlow
{
    public const string GameEndOptionsScreen = GameFinishFlowMap.GameEndOptionsScreen;

    /// <summary>The screen the last finish opened.</summary>
    public DailyChallengeResultScreen? LastResultScreen { get; private set; }

    public void FinishGame(GameFinishData gameFinishData)
    {
        var state = gameFinishData.GameStateData ?? new GameStateData { LevelNumber = gameModel.LevelNumber + 1 };
        var result = gameFinishData.Result;
        var won = result == GameCompletionResult.Victory;
        if (won)
        {
            // The rewards are queued (with their mark) before the segment is completed in its own file: a kill between
            // the two leaves the rewards queued and the segment to win again, whose second win queues nothing.
            EnqueueRewards(model.DisplayedScrapbook?.CurrentSegmentIndex ?? -1, gameFinishData.GameTypeFlow);
            model.CompleteCurrentLevel();
        }
        if (result != GameCompletionResult.LossRevivable)
            gameModel.TypeHelper?.GameEventLogger.LogGameEnd(won ? GameEndReason.Win : GameEndReason.Lose, state);

        LastResultScreen = navigation.Push<DailyChallengeResultScreen, DailyChallengeResultIntent>(new DailyChallengeResultIntent
        {
            CompletionResult = result,
            ShouldReturnToMap = won,
            LevelType = state.GetLevelTypeBackwardCompatible(),
        }, animated: true);

        if (!won)
        {
            var index = (model.CurrentScrapbook?.CurrentSegmentIndex ?? 0).ToString(CultureInfo.InvariantCulture);
            TileGameAnalytics.LogScreenShown(GameEndOptionsScreen, "level_id", index, "Game_Screen",
                new Dictionary<string, string?> { ["random_level"] = "False" });
        }
    }

    /// <summary>
    /// The rewards of the displayed season's segment <paramref name="segment"/> won: its picture's rewards when it
    /// completes a picture that has them, else the segment's own when the picture rewards each segment; nothing otherwise.
    /// </summary>
    public void EnqueueRewards(int segment, string? gameTypeFlow)
    {
        if (model.DisplayedScrapbook is not { } scrapbook) return;
        var pictures = scrapbook.Pictures;
        if (segment < 0 || pictures.Count == 0) return;
        var (pictureIndex, place) = scrapbook.GetSegmentInfo(segment);
        var picture = pictures[pictureIndex];
        var segments = picture.Config?.Segments ?? [];
        var pictureRewardDue = place + 1 == segments.Count && RewardExtensions.HasPictureReward(picture);
        var isForSingleSegment = RewardExtensions.UsesSegmentRewards(picture);
        if (!pictureRewardDue && !isForSingleSegment) return;
        var list = pictureRewardDue ? picture.Rewards : (place < segments.Count ? segments[place]?.Rewards : null);
        rewards.EnqueueRewards(scrapbook.Id, segment, list, gameTypeFlow, isForSingleSegment);
    }
}
