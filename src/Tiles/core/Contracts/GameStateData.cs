using Platform;

namespace Tiles;

/// <summary>
/// The snapshot of one game, built by the game type's event logger: for analytics and for the unfinished game saved
/// on focus loss.
/// </summary>
public sealed class GameStateData
{
    public int LevelNumber { get; set; }

    /// <summary>The game flow ("SagaSequential", "SagaRandom", "DcCurrentScrapbook", ...).</summary>
    public string? GameTypeFlow { get; set; }

    /// <summary>Uses per power-up id ("powerup_undo", "powerup_magicmatch", "powerup_shuffle").</summary>
    public Dictionary<string, int>? PowerUpsUsage { get; set; }

    public int RewardedRevivesReceived { get; set; }

    public string? GameType { get; set; }

    public GameStates State { get; set; }

    public string? LevelHash { get; set; }

    public int GameSeed { get; set; }

    public int TileIconsCount { get; set; }

    public int GameDurationSecs { get; set; }

    public int MovesCount { get; set; }

    public int TimeToTap { get; set; }

    public int TimeToMatch { get; set; }

    public int GameConfigId { get; set; }

    public float InitialDdaWinrate { get; set; }

    public int TileTypesAdjustment { get; set; }

    public int RewardedPowerUpsReceived { get; set; }

    public LevelTypesData? LevelTypesData { get; set; }

    [Newtonsoft.Json.JsonConverter(typeof(BoardDimensionsJsonConverter))]
    public Vector2Int BoardDimensions { get; set; }

    public TileSize BoardTileSize { get; set; }

    public bool IsHardLevelVisuals { get; set; }

    /// <summary>The level type of older snapshots, before the level-type part existed.</summary>
    public string? LevelType { get; set; }

    /// <summary>The match-four count of older snapshots.</summary>
    public int Match4TilesInHand { get; set; }

    /// <summary>The level-type part's level type when present, else the flat one of older snapshots.</summary>
    public string? GetLevelTypeBackwardCompatible() => LevelTypesData?.LevelType ?? LevelType;

    /// <summary>The level-type part's match-four count when present, else the flat one of older snapshots.</summary>
    public int GetMatch4TilesInHandBackwardCompatible() => LevelTypesData?.Match4StateData?.Match4TilesInHand ?? Match4TilesInHand;

    public void SetLevelTypeBackwardCompatible(string? levelType)
    {
        if (LevelTypesData is not null)
        {
            LevelTypesData.LevelType = levelType;
            LevelType = null;
        }
        else
        {
            LevelType = levelType;
        }
    }
}
