/*
 * Builds a new snapshot from a game's current figures, while the caller supplies what is passed
 * alongside it: level number, hash, duration and flow.
 */
namespace Tiles;

/// <summary>The members of a snapshot both game types take from the play itself.</summary>
public static class GameStateDataBuilder
{
    /// <summary>
    /// The power-up counts go into a new dictionary with case-sensitive keys, so power-ups used
    /// later in the game do not change a snapshot already taken.
    /// </summary>
    public static GameStateData FromGame(IGame game, int levelNumber, string? levelHash, int gameDurationSecs, string? gameTypeFlow) => new()
    {
        State = game.State,
        LevelNumber = levelNumber,
        LevelHash = levelHash,
        GameSeed = game.Board.Seed,
        GameDurationSecs = gameDurationSecs,
        MovesCount = game.MovesCount,
        PowerUpsUsage = new Dictionary<string, int>(game.PowerUpsUsed, StringComparer.Ordinal),
        TimeToTap = game.TimeToTap,
        TimeToMatch = game.TimeToMatch,
        InitialDdaWinrate = game.InitialDdaWinrate,
        RewardedRevivesReceived = game.RewardedRevivesReceived,
        RewardedPowerUpsReceived = game.RewardedPowerUpsReceived,
        GameTypeFlow = gameTypeFlow,
        LevelTypesData = new LevelTypesData(game),
        BoardDimensions = game.Board.Dimensions,
        BoardTileSize = game.Board.TileSize,
    };
}
