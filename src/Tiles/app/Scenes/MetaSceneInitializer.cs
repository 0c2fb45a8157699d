using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// The map scene's first screen. The first map scene of the process waits for the application's start (the splash),
/// reports the start-up steps still unfinished and hands over to the map game's start; later ones show the map at once
/// and then hand the level error of the switch, once, to the level pop-ups.
/// </summary>
public sealed class MetaSceneInitializer(
    MapGame mapGame,
    INavigationHelper navigationHelper,
    MapLevelPopupsHandler levelPopups,
    DailyChallengeNotificationTaps dailyChallengeTaps,
    DailyChallenge dailyChallenge,
    DailyChallengeModel dailyChallengeModel,
    SceneActivationContextContainer contexts,
    TileGameApplication application,
    INavigation navigation,
    ISceneLoader sceneLoader)
    : BaseSceneInitializer(navigation, sceneLoader)
{
    /// <summary>The start-up steps, in the order <see cref="TileGameApplication.StartupSequenceState"/> counts them.</summary>
    public static readonly IReadOnlyList<string> ApiAnalyticsNames = ["game_server_init", "download_levels"];

    private bool disposed;

    public override void Initialize()
    {
        base.Initialize();
        Start().Forget("showing the map scene");
    }

    public override void Dispose()
    {
        disposed = true;
        base.Dispose();
    }

    /// <summary>The unfinished start-up steps for a sequence state, joined by ", "; null when all finished.</summary>
    public static string? UnfinishedSteps(int startupSequenceState) =>
        startupSequenceState >= 0 && startupSequenceState < ApiAnalyticsNames.Count
            ? string.Join(", ", ApiAnalyticsNames.Skip(startupSequenceState))
            : null;

    public override void ShowNextScreen(SceneActivationContext activationContext)
    {
        switch (activationContext.transitionDirection)
        {
            // Back from a daily-challenge game: the scrapbook of the season it was played from.
            case SceneTransitionDirection.GameToDailyChallenge:
                navigationHelper.ShowDailyChallengesScreen(dailyChallengeModel.DisplayedScrapbook?.Id ?? -1).Forget("showing the scrapbook");
                break;
            case SceneTransitionDirection.StartupToMeta:
                HandleFirstLaunch();
                break;
            default:
                var error = activationContext.error;
                activationContext.error = MapLevelProviderError.None;
                ShowMapThenErrors(error).Forget("showing the map");
                break;
        }
    }

    private async Task Start()
    {
        await application.AppStartedTask;
        if (disposed) return;
        ShowNextScreen(contexts.sceneActivationContext ?? new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta });
    }

    private async Task ShowMapThenErrors(MapLevelProviderError error)
    {
        await navigationHelper.ShowMap(GameProcess.GameScreenName, mapGame.LevelNumber);
        if (!disposed) levelPopups.HandleErrors(error);
    }

    private void HandleFirstLaunch()
    {
        TileGameAnalytics.LogAppStart(UnfinishedSteps(application.StartupSequenceState));
        // "--play-dc" plays today's segment; opened from a daily-challenge reminder: the daily challenge instead of the map.
        if (dailyChallenge.TryPlayFromCommandLine()) return;
        if (!dailyChallengeTaps.TryOpenFromLaunch()) mapGame.AppStart();
    }
}
