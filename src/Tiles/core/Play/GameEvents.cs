namespace Tiles;

/// <summary>
/// The event hub of the games of one scene; subscribers register once and hear every game played there. Delegates
/// are immutable, so a raise under way keeps the subscribers it started with.
/// </summary>
public sealed class GameEvents
{
    /// <summary>The board was dealt again (a shuffle).</summary>
    public event Action<IGame>? BoardRegenerated;

    /// <summary>Teleporting tiles moved.</summary>
    public event Action<IGame>? BoardTeleporting;

    /// <summary><see cref="IGame.IsFinished"/> changed: true finished, false playable again after a revive.</summary>
    public event Action<bool>? GameFinished;

    /// <summary>The play reached <see cref="GameStates.Loss"/>, <see cref="GameStates.LossRevivable"/> or <see cref="GameStates.Victory"/>.</summary>
    public event Action<GameCompletionResult>? GameFinishedCompletely;

    /// <summary>A tile went from the board into the hand; the flag tells whether the player tapped it.</summary>
    public event Action<Tile, bool>? TileMovedToHand;

    /// <summary>The hand matched a group; the icon of its first tile.</summary>
    public event Action<int>? TilesMatched;

    /// <summary>The player pressed (true) or released (false) a tile.</summary>
    public event Action<Tile, bool>? TilePointerDownChanged;

    public event Action<float>? ProgressChanged;

    public event Action<Tile>? TileAnimationCompletedMatch;

    public event Action<Tile>? TileAnimationCompleteShuffle;

    public event Action<Tile>? TileAnimationCompleteMoveToBoard;

    public event Action<Tile>? TileAnimationCompleteMoveToHand;

    public event Action? TileAnimationCompleteTeleporting;

    /// <summary>The game process set up the model for a new play, before the board exists.</summary>
    public event Action<IGameModel>? GameModelInitialized;

    public void InvokeBoardRegenerated(IGame game) => BoardRegenerated?.Invoke(game);

    public void InvokeBoardTeleporting(IGame game) => BoardTeleporting?.Invoke(game);

    public void InvokeGameFinished(bool isFinished) => GameFinished?.Invoke(isFinished);

    public void InvokeGameFinishedCompletely(GameCompletionResult result) => GameFinishedCompletely?.Invoke(result);

    public void InvokeTileMovedToHand(Tile tile, bool clickedByPlayer) => TileMovedToHand?.Invoke(tile, clickedByPlayer);

    public void InvokeTilesMatched(int tileIcon) => TilesMatched?.Invoke(tileIcon);

    public void InvokeTilePointerDownChanged(Tile tile, bool isDown) => TilePointerDownChanged?.Invoke(tile, isDown);

    public void InvokeProgressChanged(float progress) => ProgressChanged?.Invoke(progress);

    public void InvokeTileAnimationCompletedMatch(Tile tile) => TileAnimationCompletedMatch?.Invoke(tile);

    public void InvokeTileAnimationCompleteShuffle(Tile tile) => TileAnimationCompleteShuffle?.Invoke(tile);

    public void InvokeTileAnimationCompleteMoveToBoard(Tile tile) => TileAnimationCompleteMoveToBoard?.Invoke(tile);

    public void InvokeTileAnimationCompleteMoveToHand(Tile tile) => TileAnimationCompleteMoveToHand?.Invoke(tile);

    public void InvokeTileAnimationCompleteTeleporting() => TileAnimationCompleteTeleporting?.Invoke();

    public void InvokeGameModelInitialized(IGameModel gameModel) => GameModelInitialized?.Invoke(gameModel);
}
