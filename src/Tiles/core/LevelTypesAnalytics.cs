/*
 * Collects the figures particular to a level type and adds them to the analytics payloads.
 * LevelTypesData is built from a live game and travels in the snapshot; later LevelTypesAnalytics
 * looks up the handler for the snapshot's level type and passes it the snapshot and the payload to
 * fill. Handlers work from the snapshot alone, so whatever they report must have been captured in
 * LevelTypesData first. A new level type therefore needs both a figure there and an entry in the
 * registry.
 */
using System.Globalization;
using Harborlin.Analytics;
using Platform;

namespace Tiles;

/// <summary>The level-type part of a game snapshot: the figures only some level types have.</summary>
public sealed class LevelTypesData
{
    /// <summary>For reading JSON.</summary>
    public LevelTypesData()
    {
    }

    /// <summary>
    /// The match-four and teleporting getters check the level type themselves and return null for
    /// other games, so they can be called here without a condition.
    /// </summary>
    public LevelTypesData(IGame game)
    {
        LevelType = game.LevelType;
        GoalsStateData = GoalsAnalytics.GetGoalsStateData(game);
        Match4StateData = Match4Analytics.GetMatch4StateData(game);
        TeleportingTilesStateData = TeleportingTilesAnalytics.GetTeleportingTilesStateData(game);
    }

    public string? LevelType { get; set; }

    public GoalsStateData? GoalsStateData { get; set; }

    public Match4StateData? Match4StateData { get; set; }

    public TeleportingTilesStateData? TeleportingTilesStateData { get; set; }
}

public sealed class Match4StateData
{
    /// <summary>'g' tiles in the hand.</summary>
    public int Match4TilesInHand { get; set; }
}

/// <summary>
/// The counts are strings because they are copied as they are into a payload of string values.
/// </summary>
public sealed class TeleportingTilesStateData
{
    public string? TeleportingMode { get; set; }

    public string? TeleportingTilesAtTheStart { get; set; }

    public string? TeleportingTilesCleared { get; set; }
}

/// <summary>What a level type adds to the game's analytics payloads.</summary>
public interface ILevelTypeAnalytics
{
    void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload);

    void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload);

    void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload);
}

/// <summary>The level types' payload additions by level type ("classic" adds none).</summary>
public static class LevelTypesAnalytics
{
    /// <summary>
    /// One handler instance serves all games, so handlers must keep no state of a single game. Keys
    /// compare ordinally, and a level type without an entry adds nothing.
    /// </summary>
    private static readonly Dictionary<string, ILevelTypeAnalytics> Registry = new(StringComparer.Ordinal)
    {
        [LevelType.Goals] = new GoalsAnalytics(),
        [LevelType.Match4] = new Match4Analytics(),
        [LevelType.TeleportingTiles] = new TeleportingTilesAnalytics(),
    };

    public static void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload) =>
        Find(snapshot.LevelTypesData?.LevelType)?.UpdateGameStartPayload(snapshot, payload);

    public static void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload) =>
        Find(snapshot.LevelTypesData?.LevelType)?.UpdateGameMidPayload(snapshot, payload);

    /// <summary>
    /// Start and mid add nothing when LevelTypesData is null. The end takes the level type from the
    /// snapshot's own method instead, so a handler must check for its figures itself.
    /// </summary>
    public static void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload) =>
        Find(snapshot.GetLevelTypeBackwardCompatible())?.UpdateGameEndPayload(reason, snapshot, payload);

    /// <summary>
    /// A dictionary lookup throws on a null key, hence the check; an unknown type gives null and
    /// the callers' ?. skips the update.
    /// </summary>
    private static ILevelTypeAnalytics? Find(string? levelType) => levelType is not null ? Registry.GetValueOrDefault(levelType) : null;
}

/// <summary>Match-four games report the 'g' tiles left in the hand when they did not win.</summary>
public sealed class Match4Analytics : ILevelTypeAnalytics
{
    public const string KeyMatch4InHand = "match_four_in_hand";

    public static Match4StateData? GetMatch4StateData(IGame game) =>
        game.LevelType != LevelType.Match4 ? null : new Match4StateData { Match4TilesInHand = game.Hand.Tiles.Count(t => t.TileType == TileType.Match4) };

    /// <summary>
    /// Match-four games add no key at the start.
    /// </summary>
    public void UpdateGameStartPayload(GameStateData snapshot, Dictionary<string, string?> payload)
    {
    }

    public void UpdateGameMidPayload(GameStateData snapshot, Dictionary<string, string?> payload) => AddInHand(snapshot, payload);

    /// <summary>
    /// The reason is not used: AddInHand tells a win by the snapshot's state.
    /// </summary>
    public void UpdateGameEndPayload(GameEndReason reason, GameStateData snapshot, Dictionary<string, string?> payload) => AddInHand(snapshot, payload);

    private static void AddInHand(GameStateData snapshot, Dictionary<string, string?> payload)
    {
        // After a victory the key is absent from the payload altogether.
        if (snapshot.State == GameStates.Victory) return;
        var inHand = snapshot.GetMatch4TilesInHandBackwardCompatible();
        // Only a positive count is written as a number, so 2 becomes "2".
        payload[KeyMatch4InHand] = inHand > 0 ? inHand.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }
}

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
        // Without a state or an order of positions the total is 0.
        var total = teleporting?.OrderedPositions?.Count ?? 0;
        // Board and hand are counted together, so a tile counts as cleared only once it has left
        // both: 10 positions with 3 on the board and 2 in the hand give 5 cleared.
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

    /// <summary>
    /// Mid-game payloads carry the cleared count without a condition, unlike those at the end.
    /// </summary>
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
        // Only a lost or abandoned game reports the cleared count; other reasons report just
        // amount and mode.
        if (reason is GameEndReason.Lose or GameEndReason.Abandon) payload[KeyCleared] = figures.TeleportingTilesCleared;
    }

    private static void AddStartKeys(TeleportingTilesStateData figures, Dictionary<string, string?> payload)
    {
        payload[KeyAmount] = figures.TeleportingTilesAtTheStart;
        payload[KeyMode] = figures.TeleportingMode;
    }

    /// <summary>
    /// Reaching here with no figures means the handler was chosen for a snapshot that lacks them;
    /// the error is logged and null tells the caller to leave the payload as it is.
    /// </summary>
    private static TeleportingTilesStateData? Figures(GameStateData snapshot)
    {
        if (snapshot.LevelTypesData?.TeleportingTilesStateData is { } figures) return figures;
        Log.Error("Teleporting tiles level does not contain a valid game state data!");
        return null;
    }
}
