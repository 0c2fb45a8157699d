/*
 * Turns game events into analytics that are each sent once: two are guarded by flags stored in
 * PlayerPrefs, the third by a field that a newly generated game resets. The constructor subscribes
 * and Dispose unsubscribes; without Dispose the event sources would keep calling this handler. A
 * handler that finds no state snapshot returns with its guard unset, so a later event can still
 * log.
 */
namespace Tiles;

/// <summary>
/// Logs the first tap and the first match of the install and the middle of each game (half of its tiles matched),
/// none of them while a tutorial runs. Made with the game scene.
/// </summary>
public sealed class GameProcessEventsHandler : IDisposable
{
    public const string KeyWasTileMoved = "was_tile_moved";
    public const string KeyWereTilesMatched = "were_tiles_matched";
    public const string FirstTapEvent = "First_Tap";
    public const string FirstMatchEvent = "First_Match";

    private readonly GameEvents gameEvents;
    private readonly GameProcess gameProcess;
    private readonly IGameModel gameModel;
    private readonly PlayerPrefsValueBool wasTileMoved = new(KeyWasTileMoved, false, false);
    private readonly PlayerPrefsValueBool wereTilesMatched = new(KeyWereTilesMatched, false, false);
    private bool isGameMiddlePassed;

    public GameProcessEventsHandler(GameEvents gameEvents, GameProcess gameProcess, IGameModel gameModel)
    {
        this.gameEvents = gameEvents;
        this.gameProcess = gameProcess;
        this.gameModel = gameModel;
        gameEvents.TileMovedToHand += OnTileMovedToHand;
        gameEvents.TilesMatched += OnTilesMatched;
        gameEvents.ProgressChanged += OnProgressChanged;
        gameProcess.GameGenerated += OnGameGenerated;
    }

    public bool WasTileMoved => wasTileMoved.Value;

    public bool WereTilesMatched => wereTilesMatched.Value;

    public void Dispose()
    {
        gameEvents.TileMovedToHand -= OnTileMovedToHand;
        gameEvents.TilesMatched -= OnTilesMatched;
        gameEvents.ProgressChanged -= OnProgressChanged;
        gameProcess.GameGenerated -= OnGameGenerated;
    }

    private bool AnyTutorialActive => gameModel.IsTutorialActive || gameModel.IsPowerUpTutorialActive;

    private void OnGameGenerated(IGame game) => isGameMiddlePassed = false;

    // A tile moved by magic match is not the player's tap.
    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer)
    {
        if (wasTileMoved.Value || !clickedByPlayer || AnyTutorialActive) return;
        if (gameModel.GetGameStateData() is not { } snapshot) return;
        TileGameAnalytics.LogFirstTime(FirstTapEvent, snapshot);
        // Set only after logging, so a log call that throws leaves the next tap eligible.
        wasTileMoved.Value = true;
    }

    private void OnTilesMatched(int count)
    {
        if (wereTilesMatched.Value || AnyTutorialActive) return;
        if (gameModel.GetGameStateData() is not { } snapshot) return;
        TileGameAnalytics.LogFirstTime(FirstMatchEvent, snapshot);
        wereTilesMatched.Value = true;
    }

    private void OnProgressChanged(float progress)
    {
        // Exactly half counts as the middle: 0.49 returns here, 0.5 logs, and a later 0.6 stops at
        // the flag. A power-up tutorial does not hold this event back.
        if (isGameMiddlePassed || progress < 0.5f || gameModel.IsTutorialActive) return;
        if (gameModel.TypeHelper is not { } helper || gameModel.GetGameStateData() is not { } snapshot) return;
        // Set before logging, so a progress change raised during the call cannot log the middle
        // twice.
        isGameMiddlePassed = true;
        IInGameEventLogger.Of(helper.GameEventLogger).LogGameMiddle(snapshot);
    }
}
