/*
 * Turns a teleporting game into snapshot figures and copies them into the analytics payloads.
 * GetTeleportingTilesStateData reads the live game; the three update methods read only the
 * snapshot, through Figures, and leave the payload untouched when the figures are missing. Amount
 * and mode go into each payload, the cleared count only into some.
 */
using System.Globalization;
using Harborlin.Analytics;
using Platform;

namespace Tiles;

/// <summary>Teleporting games report the teleporting tiles at the start and cleared, and the mode.</summary>
public sealed class TeleportingTilesAnalytics : ILevelTypeAnalytics
{
    public const string KeyAmount = "teleporting_amount";
    public const string KeyMode = "teleporting_mode";
    public const string KeyCleared = "teleporting_cleared";

    public static TeleportingTilesStateData? GetTeleportingTilesStateData(IGame game)
    {
        if (game.LevelType != LevelType.TeleportingTiles) return null;
        var teleporting = game.GameModeStates.TeleportingTiles;
        // The total counts the positions in the level's order, not live tiles, so it stays the
        // same as tiles are matched; it is 0 without a state or an order.
        var total = teleporting?.OrderedPositions?.Count ?? 0;
        // A tile in the hand still counts as left. With 12 positions, 5 tiles on the board and 1
        // in the hand, 12 - 6 gives 6 cleared.
        var left = game.Board.Count(t => t.TileType == TileType.Teleporting) + game.Hand.Tiles.Count(t => t.TileType == TileType.Teleporting);
        return new TeleportingTilesStateData
        {
            TeleportingMode = teleporting?.TeleportingMode,
            TeleportingTilesAtTheStart = total.ToString(CultureInfo.InvariantCulture),
            TeleportingTilesCleared = (total - left).ToString(CultureInfo.InvariantCulture),
        };
    }

    public void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload)
    {
        if (Figures(snapshot) is { } figures) AddStartKeys(figures, payload);
    }

    public void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload)
    {
        if (Figures(snapshot) is not { } figures) return;
        AddStartKeys(figures, payload);
        payload[KeyCleared] = figures.TeleportingTilesCleared;
    }

    public void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload)
    {
        if (Figures(snapshot) is not { } figures) return;
        AddStartKeys(figures, payload);
        // For any other end reason the cleared key is left out of the payload.
        if (reason is GameEndReason.Lose or GameEndReason.Abandon) payload[KeyCleared] = figures.TeleportingTilesCleared;
    }

    private static void AddStartKeys(TeleportingTilesStateData figures, Dictionary<string, string?> payload)
    {
        payload[KeyAmount] = figures.TeleportingTilesAtTheStart;
        payload[KeyMode] = figures.TeleportingMode;
    }

    private static TeleportingTilesStateData? Figures(GameStateData snapshot)
    {
        if (snapshot.LevelTypesData?.TeleportingTilesStateData is { } figures) return figures;
        Log.Error("Teleporting tiles level does not contain a valid game state data!");
        return null;
    }
}
