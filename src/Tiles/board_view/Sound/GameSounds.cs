using Platform.DI;

namespace Tiles;

/// <summary>
/// Ties the game's events to its sound players: a tap into the hand clicks (not the moves of magic match), a match
/// chimes once a frame however many match animations start in it, each power-up and the revive sound their own,
/// and the end of a play sounds a win or a loss.
/// </summary>
public sealed class GameSounds : ITickable, IDisposable
{
    private readonly SoundsContainer sounds;
    private readonly Reviver reviver;
    private readonly TileGamePresenter presenter;
    private readonly GameEvents gameEvents;
    private readonly IPowerUp? undo;
    private readonly IPowerUp? magicMatch;
    private readonly IPowerUp? shuffle;
    private readonly Action onUndo;
    private readonly Action onMagicMatch;
    private readonly Action onShuffle;
    private bool hasPlayedMatchThisFrame;
    private GameCompletionResult? lastResult;

    public GameSounds(SoundsContainer sounds, Reviver reviver, TileGamePresenter presenter, PowerUpsContainer powerUps, GameEvents gameEvents)
    {
        this.sounds = sounds;
        this.reviver = reviver;
        this.presenter = presenter;
        this.gameEvents = gameEvents;
        onUndo = sounds.SoundUndo.Play;
        onMagicMatch = sounds.SoundSMagicMatch.Play;
        onShuffle = sounds.SoundShuffle.Play;
        gameEvents.TileMovedToHand += OnTileMovedToHand;
        gameEvents.GameFinishedCompletely += OnGameFinishedCompletely;
        presenter.MatchAnimationStarted += OnMatchAnimationStarted;
        reviver.ReviverUsed += OnReviverUsed;
        undo = Subscribe(powerUps, PowerUpConstants.Undo, onUndo);
        magicMatch = Subscribe(powerUps, PowerUpConstants.MagicMatch, onMagicMatch);
        shuffle = Subscribe(powerUps, PowerUpConstants.Shuffle, onShuffle);
    }

    public void Tick() => hasPlayedMatchThisFrame = false;

    public void Dispose()
    {
        gameEvents.TileMovedToHand -= OnTileMovedToHand;
        gameEvents.GameFinishedCompletely -= OnGameFinishedCompletely;
        presenter.MatchAnimationStarted -= OnMatchAnimationStarted;
        reviver.ReviverUsed -= OnReviverUsed;
        if (undo is not null) undo.Used -= onUndo;
        if (magicMatch is not null) magicMatch.Used -= onMagicMatch;
        if (shuffle is not null) shuffle.Used -= onShuffle;
    }

    private static IPowerUp? Subscribe(PowerUpsContainer powerUps, string type, Action handler)
    {
        var powerUp = powerUps.GetPowerUp(type);
        if (powerUp is not null) powerUp.Used += handler;
        return powerUp;
    }

    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer)
    {
        if (!tile.IsMovedByMagicMatch) sounds.SoundTileTap.Play();
    }

    internal void OnMatchAnimationStarted()
    {
        if (hasPlayedMatchThisFrame) return;
        hasPlayedMatchThisFrame = true;
        sounds.SoundTilesMatch.Play();
    }

    private void OnReviverUsed() => sounds.SoundRevive.Play();

    // A loss that was offered a revive sounded already; its final loss stays quiet.
    private void OnGameFinishedCompletely(GameCompletionResult result)
    {
        if (result == GameCompletionResult.Victory) sounds.SoundWin.Play();
        else if (result == GameCompletionResult.LossRevivable || lastResult != GameCompletionResult.LossRevivable) sounds.SoundLose.Play();
        lastResult = result;
    }
}
