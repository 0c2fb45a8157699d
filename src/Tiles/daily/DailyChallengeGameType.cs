using System.Globalization;
using Harborlin;
using Harborlin.Analytics;
using Harborlin.UI;
using Platform.DI;
using Platform.Rendering;

namespace Tiles;

/// <summary>Leaves a daily-challenge game for the scrapbook screen of the displayed season (the live one when none is displayed).</summary>
public sealed class HomeScreenTransitionDailyChallenge(INavigationHelper navigationHelper, DailyChallengeModel model) : IHomeScreenTransition
{
    public Task ShowHomeScreen(string? screenSource, int levelNumber) => navigationHelper.ShowDailyChallengesScreen(model.DisplayedScrapbook?.Id ?? -1);
}

/// <summary>The live season's game background, from its art bundle; none without a live season or its art.</summary>
public sealed class GameBackgroundSpriteProviderDailyChallenge(IDailyChallengeModel model, IDailyChallengeAssetProvider assets) : IGameBackgroundSpriteProvider
{
    public Sprite? GetGameBackgroundSprite(int levelNumber) =>
        assets.GetDailyChallengeAsset((model.CurrentScrapbook as Scrapbook)?.AssetBundleId)?.GameBackgroundSprite;
}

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
            model.CompleteCurrentLevel();
            EnqueueRewards(gameFinishData.GameTypeFlow);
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
    /// The rewards of the displayed season's last won segment: its picture's rewards when it completes a picture that has
    /// them, else the segment's own when the picture rewards each segment; nothing otherwise.
    /// </summary>
    public void EnqueueRewards(string? gameTypeFlow)
    {
        if (model.DisplayedScrapbook is not { } scrapbook) return;
        var segment = scrapbook.MaxWonSegmentIndex;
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

/// <summary>The daily challenge's game type in the game scene: its logger, finish flow, way home, background, icons and power-up rule.</summary>
public static class DailyChallengeGameType
{
    public static void Install(Container c)
    {
        c.Bind<GameFinishFlowDailyChallenge>().To<GameFinishFlowDailyChallenge>().AsSingle();
        c.Bind<TileIconsAssetProviderAssetBundles, IInitializable, IDisposable>().FromMethod(ctx => new TileIconsAssetProviderAssetBundles(
            ctx.Container.Resolve<TileIconsContainer>(), ctx.Container.Resolve<IDailyChallengeModel>(), ctx.Container.Resolve<GameEvents>(),
            CachedTileIcons)).AsSingle();
        c.Bind<GameTypeHelper>().FromMethod(ctx => new GameTypeHelper(
            GameType.DailyChallenge,
            new GameEventLoggerDailyChallenge(ctx.Container.Resolve<IDailyChallengeModel>()),
            new HomeScreenTransitionDailyChallenge(ctx.Container.Resolve<INavigationHelper>(), ctx.Container.Resolve<DailyChallengeModel>()),
            new GameBackgroundSpriteProviderDailyChallenge(ctx.Container.Resolve<IDailyChallengeModel>(), ctx.Container.Resolve<IDailyChallengeAssetProvider>()),
            ctx.Container.Resolve<GameFinishFlowDailyChallenge>(),
            ctx.Container.Resolve<TileIconsAssetProviderAssetBundles>(),
            new DailyChallengePowerUpHelper(ctx.Container.Resolve<IPowerUpSettings>()))).AsSingle();
    }

    /// <summary>A season's tile icons from its cached bundle; none while the bundle is not cached.</summary>
    public static TileIconsAsset? CachedTileIcons(string key)
    {
        var bundles = SDK.AssetBundles;
        if (!bundles.IsBundleCached(key) || bundles.LoadCachedAssetBundle(key) is not { } bundle) return null;
        return DailyChallengeBundleFormat.ReadIcons(bundle);
    }
}
