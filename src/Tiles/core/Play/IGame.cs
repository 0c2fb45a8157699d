namespace Tiles;

/// <summary>One play of one level: its board, hand, state, counters and progress, and the operations views and power-ups call.</summary>
public interface IGame
{
    IBoard Board { get; }

    IHand Hand { get; }

    GameModeStates GameModeStates { get; }

    /// <summary>Being played and not paused.</summary>
    bool IsActive { get; }

    /// <summary>Set by the finish test after every move; a change raises <see cref="GameEvents.GameFinished"/>.</summary>
    bool IsFinished { get; set; }

    /// <summary>In <see cref="GameStates.Loss"/>, <see cref="GameStates.LossRevivable"/> or <see cref="GameStates.Victory"/>.</summary>
    bool IsFinishedCompletely { get; }

    bool IsPaused { get; set; }

    GameStates State { get; }

    /// <summary>Milliseconds of "game_duration" at the player's first tap; -1 until then.</summary>
    int TimeToTap { get; }

    int TimeToMatch { get; }

    /// <summary>Taps by the player that moved a tile.</summary>
    int MovesCount { get; }

    int RewardedPowerUpsReceived { get; set; }

    int RewardedRevivesReceived { get; set; }

    /// <summary>The player's win rate in percent when the play started.</summary>
    float InitialDdaWinrate { get; set; }

    /// <summary>0 to 1; every write raises <see cref="GameEvents.ProgressChanged"/>.</summary>
    float Progress { get; set; }

    string LevelType { get; }

    IReadOnlyDictionary<string, int> PowerUpsUsed { get; }

    /// <summary>False while a revive runs.</summary>
    bool IsInputEnabled { get; }

    int TilesCountStart { get; }

    void MoveToHand(Tile tile, bool ignoreTilesAbove, bool clickedByPlayer, bool moveImmediate);

    void ForceWinGame();

    void ForceLoseGame();

    void HandleTilePointerDown(Tile tile);

    void HandleTilePointerUp(Tile tile);

    /// <summary>The tile's view reached its hand slot.</summary>
    void HandleTileViewMovedToHand(Tile tile);

    /// <summary>The number of tile views still shown per tile type character changed.</summary>
    void HandleTileViewCountChanged(IReadOnlyDictionary<char, int> tileViewCountsPerTileType);

    void ReviveGame();

    void CompleteRevive();

    void AddPowerUpUsage(string powerUp);

    void CompleteAnimationMatch(Tile tile);

    void CompleteAnimationShuffle(Tile tile);

    void CompleteAnimationMoveToBoard(Tile tile);

    void CompleteAnimationTeleporting();

    void SetBlockForIndividualTiles(bool blocked, string reason, Tile? tileException);

    void SetTilesDarkenedBoard(bool darkened, Tile? tileException);

    void SetBlockForTilesAndPowerUps(bool isBlocked, string reason);
}
