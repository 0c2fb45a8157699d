using Harborlin.Analytics;
using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>The next level of a game flow.</summary>
public interface ILevelNumberProvider
{
    int GetNextLevelNumber(int levelNumber);
}

/// <summary>Logs a game type's game events and builds its game snapshots.</summary>
public interface IGameEventLogger
{
    void LogGameStart(string? screenSource, GameStateData gameStateData);

    /// <summary>The game has passed its middle (half of its tiles matched).</summary>
    void LogGameMiddle(GameStateData gameStateData) => TileGameAnalytics.LogGameMiddle(gameStateData);

    void LogGameEnd(GameEndReason endReason, GameStateData gameStateData);

    void LogGameEndWithReplay(IGame game, int levelNumber, GameStateData gameStateData);

    GameStateData GetStateDataForGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow);

    // The power-ups' events; a game type's logger may prepare the snapshot first (the map's makes it analytics-compliant).
    void LogFirstTime(string eventName, GameStateData state) => TileGameAnalytics.LogFirstTime(eventName, state);

    void LogPowerUpUsage(string itemId, int count, GameStateData state) =>
        TileGameAnalytics.LogPowerUpUsage(itemId, count, TileGameAdManager.GameScreenName, state);

    void LogRewardedAdWatchedForPowerUp(string powerUp, int amountReceived, int amountAfter, GameStateData state) =>
        TileGameAnalytics.LogRewardedAdWatchedForPowerUp(powerUp, amountReceived, amountAfter, state);

    void LogPowerUpAdButtonStateChanged(string powerUp, RewardedVideoState buttonState, GameStateData state) =>
        TileGameAnalytics.LogPowerUpAdButtonStateChanged(powerUp, buttonState, state);

    void LogPowerUpUsageFromRevive(string powerUp, int count, int amountAfter, GameStateData state) =>
        TileGameAnalytics.LogPowerUpUsageFromRevive(powerUp, count, amountAfter, state);

    void LogReceivePowerUpFromRevive(string powerUp, int count, int amountAfter, GameStateData state) =>
        TileGameAnalytics.LogReceivePowerUpFromRevive(powerUp, count, amountAfter, state);
}

/// <summary>Records a finished game's result, queues its rewards and opens the game type's result screen.</summary>
public interface IGameFinishFlow
{
    void FinishGame(GameFinishData gameFinishData);
}

/// <summary>Leaves the game for the game type's home screen.</summary>
public interface IHomeScreenTransition
{
    Task ShowHomeScreen(string? screenSource, int levelNumber);
}

/// <summary>The background picture of a level.</summary>
public interface IGameBackgroundSpriteProvider
{
    Sprite? GetGameBackgroundSprite(int levelNumber);
}

/// <summary>The strategies of one game type ("Classic" or "Daily_Challenge").</summary>
public sealed class GameTypeHelper
{
    public GameTypeHelper(
        string gameType,
        IGameEventLogger gameEventLogger,
        IHomeScreenTransition homeScreenTransition,
        IGameBackgroundSpriteProvider gameBackgroundSpriteProvider,
        IGameFinishFlow gameFinishFlow,
        ITileIconProvider? tileIconProvider = null,
        IPowerUpHelper? powerUpHelper = null)
    {
        PowerUpHelper = powerUpHelper ?? new MapPowerUpHelper();
        GameType = gameType;
        GameEventLogger = gameEventLogger;
        HomeScreenTransition = homeScreenTransition;
        GameBackgroundSpriteProvider = gameBackgroundSpriteProvider;
        GameFinishFlow = gameFinishFlow;
        TileIconProvider = tileIconProvider;
    }

    public string GameType { get; }

    public IGameEventLogger GameEventLogger { get; }

    public IHomeScreenTransition HomeScreenTransition { get; }

    public IGameBackgroundSpriteProvider GameBackgroundSpriteProvider { get; }

    public IGameFinishFlow GameFinishFlow { get; }

    public ITileIconProvider? TileIconProvider { get; }

    /// <summary>Whether power-ups may be used in this game type.</summary>
    public IPowerUpHelper PowerUpHelper { get; }
}

/// <summary>The snapshot of one game for analytics and for the unfinished game saved on focus loss.</summary>
public sealed partial class GameStateData
{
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
