/*
 * Holds the rules and state of one play: MoveToHand takes a tile from the board to the hand,
 * counts the player's moves and reports through the shared GameEvents. Finishing has two stages.
 * IsFinished follows the logical hand and victory conditions straight after a move, while State
 * changes in FinishGame, called when the tile views report their progress or when a result is
 * forced. A revivable loss is reopened by ReviveGame and then CompleteRevive, with player moves
 * refused in between.
 */
using System.Globalization;
using Platform;

namespace Tiles;

public sealed class Game : IGame
{
    public const string BlockReasonTileSelected = "a_tile_is_selected";
    public const string BlockReasonGameModeSpecific = "game_mode_specific";

    private readonly IStopwatchesContainer stopwatches;
    private readonly Blocks blocks;
    private readonly GameEvents gameEvents;
    private readonly Dictionary<string, int> powerUpsUsed = new(StringComparer.Ordinal);
    private readonly LevelTypeConfig levelTypeConfig;
    private float progress;
    private bool isFinished;
    private bool isReviving;
    private int tilesCountMatched;

    public Game(
        IBoard board,
        IHand hand,
        LevelTypeConfig levelTypeConfig,
        GameModeStates gameModeStates,
        IStopwatchesContainer stopwatches,
        Blocks blocks,
        GameEvents gameEvents)
    {
        Board = board;
        Hand = hand;
        this.levelTypeConfig = levelTypeConfig;
        GameModeStates = gameModeStates;
        this.stopwatches = stopwatches;
        this.blocks = blocks;
        this.gameEvents = gameEvents;
        // Read once, before a tile moves, because Progress divides by the starting count and the
        // board shrinks during play.
        TilesCountStart = board.TilesCount;
        board.Regenerated += () => gameEvents.InvokeBoardRegenerated(this);
        board.Teleporting += () => gameEvents.InvokeBoardTeleporting(this);
        hand.TilesMatched += OnTilesMatched;
    }

    public IBoard Board { get; }

    public IHand Hand { get; }

    public GameModeStates GameModeStates { get; }

    /// <summary>
    /// The "or" belongs to the pattern, so this reads as (Incomplete or Revived) and not paused; a
    /// pause makes both states inactive.
    /// </summary>
    public bool IsActive => State is GameStates.Incomplete or GameStates.Revived && !IsPaused;

    public bool IsFinished
    {
        get => isFinished;
        set
        {
            // GameFinished is raised on a change only, so MoveToHand can assign the result after
            // each move without repeating the event.
            if (isFinished == value) return;
            isFinished = value;
            gameEvents.InvokeGameFinished(value);
        }
    }

    /// <summary>
    /// A revivable loss counts as completely finished too, until ReviveGame changes the state.
    /// </summary>
    public bool IsFinishedCompletely => State is not (GameStates.Incomplete or GameStates.Revived);

    public bool IsPaused { get; set; }

    public GameStates State { get; private set; } = GameStates.Incomplete;

    /// <summary>
    /// Stays -1 until the player's first accepted tap, then keeps that tap's stopwatch time in
    /// milliseconds.
    /// </summary>
    public int TimeToTap { get; private set; } = -1;

    public int TimeToMatch => Hand.TimeToMatch;

    public int MovesCount { get; private set; }

    public int RewardedPowerUpsReceived { get; set; }

    public int RewardedRevivesReceived { get; set; }

    public float InitialDdaWinrate { get; set; }

    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            gameEvents.InvokeProgressChanged(value);
        }
    }

    public string LevelType => levelTypeConfig.LevelType;

    public IReadOnlyDictionary<string, int> PowerUpsUsed => powerUpsUsed;

    public bool IsInputEnabled => !isReviving;

    public int TilesCountStart { get; }

    public void MoveToHand(Tile tile, bool ignoreTilesAbove, bool clickedByPlayer, bool moveImmediate)
    {
        // The gates and the revive lock hold back the player alone; moves made by the game pass
        // them. A tile type without a gate counts as not blocked.
        if (clickedByPlayer && (isReviving || blocks.TileInputBlocks.AllTilesBlock.IsBlocked || IsTileTypeBlocked(tile.TileType))) return;

        if (!ignoreTilesAbove && tile.HasTilesAbove)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"It's not possible to move tile {tile.Position} to hand. There are tiles above."));
            return;
        }

        // A full hand stops only a tap; a move made by the game goes on, whatever the hand holds.
        if (Hand.IsFull && clickedByPlayer)
        {
            Log.Error("It's not possible to move tile to hand when hand is full.");
            return;
        }

        // Going on with a tile that is in the hand or matched would put it in the hand twice or bring it back.
        if (tile.State != TileStates.OnBoard)
        {
            Log.Error("It's not possible to remove tile from board when tile is in " + tile.State + " state");
            return;
        }

        // Stored on the tile because its view reports the arrival through
        // HandleTileViewMovedToHand, which is not told who made the move and must not declare a
        // loss for this kind.
        tile.IsMovedByMagicMatch = !clickedByPlayer;
        if (clickedByPlayer)
        {
            MovesCount++;
            if (TimeToTap < 0) TimeToTap = stopwatches.GetTimeMilliseconds(StopwatchIds.Game);
        }

        // The input blocker is asked between the removal and the add, so it judges the board
        // without this tile and the hand before AddTile. Moving either call changes what it sees.
        Board.RemoveTile(tile);
        if (levelTypeConfig.InputBlocker.ShouldBlockInputAfterMove(Hand, tile, Board))
            SetBlockForTilesAndPowerUps(true, BlockReasonGameModeSpecific);

        Hand.AddTile(tile, moveImmediate);
        gameEvents.InvokeTileMovedToHand(tile, clickedByPlayer);
        // Must follow AddTile, since the check reads the hand's fullness.
        IsFinished = IsGameFinished();
    }

    public void ForceWinGame()
    {
        if (State is GameStates.Incomplete or GameStates.Revived) FinishGame(GameStates.Victory);
    }

    public void ForceLoseGame()
    {
        // The first loss can be revived, a loss after a revive is final, and in other states the
        // call does nothing.
        if (State == GameStates.Incomplete) FinishGame(GameStates.LossRevivable);
        else if (State == GameStates.Revived) FinishGame(GameStates.Loss);
    }

    public void HandleTilePointerDown(Tile tile) => SetTileSelected(tile, true);

    public void HandleTilePointerUp(Tile tile) => SetTileSelected(tile, false);

    public void HandleTileViewMovedToHand(Tile tile)
    {
        gameEvents.InvokeTileAnimationCompleteMoveToHand(tile);
        if (tile.IsMovedByMagicMatch) return;
        // A loss waits until the view of the tile in the last slot arrives. With 7 slots that is
        // index 6, as 6 + 1 == 7; arrivals in earlier slots end nothing, even when the hand is
        // already full.
        if (Hand.GetIndexOfTile(tile) + 1 == Hand.MaxTilesCount && Hand.IsFull)
            FinishGame(State == GameStates.Revived ? GameStates.Loss : GameStates.LossRevivable);
    }

    public void HandleTileViewCountChanged(IReadOnlyDictionary<char, int> tileViewCountsPerTileType)
    {
        var conditions = levelTypeConfig.VictoryConditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            // The loop may go on after a win: a second condition that holds calls FinishGame with
            // the state already set, which returns at once.
            if (conditions[i].IsGameWonCompletely(this, tileViewCountsPerTileType)) FinishGame(GameStates.Victory);
        }
    }

    public void ReviveGame()
    {
        // IsFinished stays true here, so the blocks tied to it remain until CompleteRevive.
        State = GameStates.Revived;
        isReviving = true;
    }

    public void CompleteRevive()
    {
        // Cleared before IsFinished, whose setter raises GameFinished(false), so subscribers
        // already find input enabled.
        isReviving = false;
        IsFinished = false;
    }

    public void AddPowerUpUsage(string powerUp)
    {
        // A missing key leaves count at 0, so the first use stores 1.
        powerUpsUsed.TryGetValue(powerUp, out var count);
        powerUpsUsed[powerUp] = count + 1;
    }

    public void CompleteAnimationMatch(Tile tile) => gameEvents.InvokeTileAnimationCompletedMatch(tile);

    public void CompleteAnimationShuffle(Tile tile) => gameEvents.InvokeTileAnimationCompleteShuffle(tile);

    public void CompleteAnimationMoveToBoard(Tile tile) => gameEvents.InvokeTileAnimationCompleteMoveToBoard(tile);

    public void CompleteAnimationTeleporting() => gameEvents.InvokeTileAnimationCompleteTeleporting();

    public void SetBlockForIndividualTiles(bool blocked, string reason, Tile? tileException)
    {
        var layers = Board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z])
            {
                // The exception is matched by reference and applies to board tiles; hand tiles are
                // all changed, and null excepts no tile.
                if (!ReferenceEquals(pair.Value, tileException)) SetBlocked(pair.Value, blocked, reason);
            }
        }

        var hand = Hand.Tiles;
        for (var i = 0; i < hand.Count; i++) SetBlocked(hand[i], blocked, reason);
    }

    public void SetTilesDarkenedBoard(bool darkened, Tile? tileException)
    {
        var layers = Board.Tiles;
        for (var z = 0; z < layers.Count; z++)
        {
            foreach (var pair in layers[z]) pair.Value.IsDarkened = ReferenceEquals(pair.Value, tileException) ? !darkened : darkened;
        }
    }

    public void SetBlockForTilesAndPowerUps(bool isBlocked, string reason)
    {
        SetBlockForIndividualTiles(isBlocked, reason, null);
        blocks.PowerUpBlocks.SetPowerUpsBlocked(isBlocked, reason);
    }

    private static void SetBlocked(Tile tile, bool blocked, string reason)
    {
        if (blocked) tile.Block(reason);
        else tile.Unblock(reason);
    }

    private bool IsTileTypeBlocked(char tileType) => blocks.TileInputBlocks.GetTileTypeBlock(tileType)?.IsBlocked ?? false;

    private void SetTileSelected(Tile tile, bool isDown)
    {
        // Press and release must use the same reason, because the release lifts what the press
        // set. The pressed tile is left out, so it does not block itself.
        SetBlockForIndividualTiles(isDown, BlockReasonTileSelected, tile);
        blocks.PowerUpBlocks.SetPowerUpsBlocked(isDown, BlockReasonTileSelected);
        gameEvents.InvokeTilePointerDownChanged(tile, isDown);
    }

    /// <summary>The hand is full or any victory condition holds.</summary>
    private bool IsGameFinished()
    {
        if (Hand.IsFull) return true;
        var conditions = levelTypeConfig.VictoryConditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].IsGameWon(this)) return true;
        }

        return false;
    }

    private void OnTilesMatched(Tile[] tiles)
    {
        gameEvents.InvokeTilesMatched(tiles[0].TileIcon);
        tilesCountMatched += TileMatcherClassicTiles.MatchCount;
        // The cast comes before the division; whole-number division would give 0 until all
        // starting tiles were matched. For example, 30 of 120 gives 0.25.
        Progress = (float)tilesCountMatched / TilesCountStart;
    }

    /// <summary>
    /// Moves the play into a final or revivable state. Only a play that is being played (incomplete or revived)
    /// finishes; a play already lost, revivable or won keeps its state and raises nothing.
    /// </summary>
    private void FinishGame(GameStates state)
    {
        if (state == State) return;
        var result = state switch
        {
            GameStates.Loss => GameCompletionResult.Loss,
            GameStates.LossRevivable => GameCompletionResult.LossRevivable,
            GameStates.Victory => GameCompletionResult.Victory,
            _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
        };
        // Keeps a late view report from turning a finished play into another result, such as a
        // victory after a loss.
        if (IsFinishedCompletely) return;
        // Raises GameFinished while State still has its old value; GameFinishedCompletely follows
        // once both are set.
        IsFinished = true;
        State = state;
        gameEvents.InvokeGameFinishedCompletely(result);
    }
}
