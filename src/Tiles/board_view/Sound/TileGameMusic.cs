namespace Tiles;

/// <summary>
/// The music of the game scene: the intensity follows the share of tiles matched in the current game (not in a
/// tutorial) and falls to 0 at each game start and when the map scene loads. The drop on the map's load is heard
/// by <see cref="MapMusicReset"/>, which lives for the process, so game scenes leave no handler behind.
/// </summary>
public sealed class TileGameMusic : IDisposable
{
    private readonly TrackController trackController;
    private readonly IGameModel gameModel;
    private readonly GameEvents gameEvents;
    private readonly IGameProcess gameProcess;
    private readonly AppEvents appEvents;
    private int tilesCountStart;
    private float tilesCount;
    private bool subscribedToMatches;

    public TileGameMusic(TrackController trackController, IGameModel gameModel, GameEvents gameEvents, IGameProcess gameProcess, AppEvents appEvents)
    {
        this.trackController = trackController;
        this.gameModel = gameModel;
        this.gameEvents = gameEvents;
        this.gameProcess = gameProcess;
        this.appEvents = appEvents;
        appEvents.NewSceneLoaded += OnNewSceneLoaded;
        gameProcess.GameStarted += OnGameStarted;
        gameProcess.GameStopped += OnGameStopped;
        trackController.Intensity = 0f;
    }

    public void Dispose()
    {
        appEvents.NewSceneLoaded -= OnNewSceneLoaded;
        gameProcess.GameStarted -= OnGameStarted;
        gameProcess.GameStopped -= OnGameStopped;
        Unsubscribe();
    }

    private void OnGameStarted(IGame game)
    {
        tilesCountStart = game.Board.TilesCount;
        tilesCount = tilesCountStart;
        trackController.Intensity = 0f;
        Unsubscribe();
        if (gameModel.IsTutorialActive) return;
        gameEvents.TilesMatched += OnTilesMatched;
        subscribedToMatches = true;
    }

    private void OnGameStopped(IGame game) => Unsubscribe();

    // Three a match, also in match-four levels where four leave.
    private void OnTilesMatched(int icon)
    {
        tilesCount -= 3;
        if (tilesCountStart > 0) trackController.Intensity = 1f - tilesCount / tilesCountStart;
    }

    private void OnNewSceneLoaded(string sceneName)
    {
        if (sceneName == TileGameScenes.MetaScene) trackController.Intensity = 0f;
    }

    private void Unsubscribe()
    {
        if (!subscribedToMatches) return;
        gameEvents.TilesMatched -= OnTilesMatched;
        subscribedToMatches = false;
    }
}
