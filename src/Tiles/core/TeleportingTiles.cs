/*
 * Runs the teleporting of tiles, from level data to moved tiles. The converter turns a level's
 * custom data into an order of positions, and the factory picks the schema for a game's
 * TeleportingTiles state. When a game starts listening, the rule set gives the state its order and
 * ties its TeleportRequested event to the mechanics. Each player tap that moves a tile to the hand
 * is then counted, and at the schema's count the mechanics rearrange the teleporting tiles still
 * on the board.
 */
using System.Globalization;
using Platform;

namespace Tiles;

public interface ITeleportingTilesSchemaConfigProvider : ISchemaConfigProvider<TeleportingTilesSchemaConfig>
{
}

/// <summary>The teleporting state of one game: taps counted towards the next teleport and the order of positions.</summary>
public sealed class TeleportingTiles
{
    private readonly TeleportingTilesSchema schema;

    public TeleportingTiles(TeleportingTilesSchema schema) => this.schema = schema;

    public int TapsCount { get; private set; }

    /// <summary>The level's order of positions; none until the rule set sets it.</summary>
    public List<Vector3Int>? OrderedPositions { get; set; }

    public string? TeleportingMode => schema.Mode;

    public bool IsRandomMode => schema.IsRandomMode;

    public int TapCountToTeleport => schema.TapCountToTeleport;

    public event Action? TeleportRequested;

    /// <summary>One player tap; at the schema's count the taps start again from 0 and a teleport is requested.</summary>
    public void IncrementTapsCount()
    {
        TapsCount++;
        // With a count of 3, taps one and two return here and the third requests the teleport. A
        // count of 0 or 1 requests one on every tap.
        if (TapsCount < schema.TapCountToTeleport) return;
        // Reset before the event, so handlers already see the new round's count.
        TapsCount = 0;
        TeleportRequested?.Invoke();
    }
}

/// <summary>Makes the teleporting state of a game with the level's schema, else the flow's, else the default.</summary>
public sealed class TeleportingTilesFactoryFromLevel
{
    private readonly IGameModel gameModel;
    private readonly ITeleportingTilesSchemaFactory schemaFactory;
    private readonly Dictionary<string, ITeleportingTilesSchemaConfigProvider> providers = new(StringComparer.Ordinal);

    public TeleportingTilesFactoryFromLevel(IGameModel gameModel, ITeleportingTilesSchemaFactory schemaFactory, IEnumerable<ITeleportingTilesSchemaConfigProvider> providers)
    {
        this.gameModel = gameModel;
        this.schemaFactory = schemaFactory;
        // When two providers share a flow, the later one replaces the earlier.
        foreach (var provider in providers) this.providers[provider.FlowType] = provider;
    }

    public TeleportingTiles Create(Level level)
    {
        // Each source is tried only while the schema is still null. A flow without a provider, a
        // provider without a config and a factory that returns null all end at the default.
        var schema = level.TeleportingTilesSchema;
        if (schema is null && gameModel.TypeFlowHelper?.GameTypeFlow is { } flow && providers.TryGetValue(flow, out var provider)
            && provider.GetSchemaConfig() is { } config)
            schema = schemaFactory.Create(config);
        schema ??= schemaFactory.Create(TeleportingTilesSchemaConfig.Default)!;
        return new TeleportingTiles(schema);
    }
}

/// <summary>The container's factory from a level to its teleporting state.</summary>
public sealed class TeleportingTilesFactory(TeleportingTilesFactoryFromLevel factory)
{
    public TeleportingTiles Create(Level level) => factory.Create(level);
}

/// <summary>
/// Reads and writes the order of teleporting positions: the custom data maps "x,y,z" to the position's index.
/// An index that is not an integer is logged and its entry dropped; a position listed twice keeps its first place.
/// </summary>
public sealed class LevelCustomDataConverterTeleportingTiles : ILevelCustomDataConverter
{
    /// <summary>
    /// Custom data is set even when no entry is usable; the order is then an empty list, not null.
    /// </summary>
    public void FillFromDictionary(Dictionary<string, string?> dictionary, Level level)
    {
        var entries = new List<(int Index, string Key)>();
        foreach (var (key, value) in dictionary)
        {
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            {
                entries.Add((index, key));
                continue;
            }

            Log.Error("Teleporting tiles order index " + value + " of position " + key + " is not an integer. The position is left out.");
        }

        var order = new List<Vector3Int>();
        var seen = new HashSet<Vector3Int>();
        // The index only sorts, so gaps do no harm: indexes 5, 2 and 9 give the second, first and
        // third entry. Equal indexes keep the dictionary's enumeration order because OrderBy is
        // stable.
        foreach (var (_, key) in entries.OrderBy(e => e.Index))
        {
            var position = Vector3IntHelper.ToVector3IntFromShortString(key);
            // Duplicates are found on the parsed position, since the dictionary already rules out
            // equal key texts.
            if (seen.Add(position))
            {
                order.Add(position);
                continue;
            }

            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Teleporting tiles order lists position {position} more than once. Only its first place is kept."));
        }

        level.CustomDataTeleportingTiles = new LevelCustomDataTeleportingTiles(order);
    }

    /// <summary>
    /// Writes list places rather than the indexes once read, so an order read from 2, 5 and 9 is
    /// written as 0, 1 and 2. Throws when the level has no teleporting data.
    /// </summary>
    public Dictionary<string, string?>? ToDictionary(Level level)
    {
        var data = level.CustomDataTeleportingTiles ?? throw new InvalidOperationException("Invalid teleporting tiles custom data");
        var dictionary = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < data.PositionsOrder.Count; i++)
            dictionary[Vector3IntHelper.ToShortString(data.PositionsOrder[i])] = i.ToString(CultureInfo.InvariantCulture);
        return dictionary;
    }
}

/// <summary>Moves the teleporting tiles still on the board: a derangement in random mode, one step along the order otherwise.</summary>
public sealed class TeleportingTilesMechanics
{
    public const string TilesTeleportingInProgress = "tiles_teleporting_in_progress";

    private readonly IGameModel gameModel;
    /// <summary>
    /// These three lists are working storage reused by every Teleport call, so calls on one
    /// instance must not overlap.
    /// </summary>
    private readonly List<Tile> tiles = new();
    private readonly List<Vector3Int> destinations = new();
    private readonly List<int> permutation = new();

    public TeleportingTilesMechanics(IGameModel gameModel) => this.gameModel = gameModel;

    /// <summary>
    /// Teleport calls neither Block nor Unblock; whoever blocks must also unblock, and both pass
    /// the same reason.
    /// </summary>
    public void Block() => gameModel.Game?.SetBlockForTilesAndPowerUps(true, TilesTeleportingInProgress);

    public void Unblock() => gameModel.Game?.SetBlockForTilesAndPowerUps(false, TilesTeleportingInProgress);

    public void Teleport(TeleportingTiles teleportingTiles) => Teleport(teleportingTiles.OrderedPositions, teleportingTiles.IsRandomMode);

    /// <summary>
    /// Positions must be distinct, or a tile would be collected and moved twice. The tiles are
    /// collected in list order, which fixes the step each one makes in ordered mode.
    /// </summary>
    public void Teleport(IReadOnlyList<Vector3Int>? orderedPositions, bool isRandomMode)
    {
        if (gameModel.Game?.Board is not { } board) return;
        tiles.Clear();
        if (orderedPositions is not null)
        {
            foreach (var position in orderedPositions)
            {
                // Empty positions are skipped, so the remaining tiles close ranks and swap places
                // only among themselves.
                if (board[position] is not { } tile) continue;
                if (tile.TileType == TileType.Teleporting)
                {
                    tiles.Add(tile);
                    continue;
                }

                Log.Error(string.Format(CultureInfo.InvariantCulture, "There is incorrect tile type for teleportation: it's {0}, when {1} is expected", tile.TileType, TileType.Teleporting));
            }
        }

        // A single tile has nowhere else to go, and no permutation of one element is free of fixed
        // points, so the shuffle loop below would never end.
        if (tiles.Count < 2) return;
        // All tiles leave the board before any is placed again, because each destination is a
        // position another of them held.
        foreach (var tile in tiles)
        {
            board.RemoveTile(tile);
            Board.ClearAllAbovePositions(tile);
        }

        var n = tiles.Count;
        // Destinations are gathered in full before any Position is overwritten; otherwise a later
        // tile would read a position already changed.
        destinations.Clear();
        if (isRandomMode)
        {
            permutation.Clear();
            // The list starts as the identity, so at least one shuffle takes place. Shuffling
            // repeats until no index maps to itself, which means every tile really moves; for two
            // tiles only the swap 1, 0 passes.
            for (var i = 0; i < n; i++) permutation.Add(i);
            while (HasFixedPoint()) permutation.Shuffle();
            for (var i = 0; i < n; i++) destinations.Add(tiles[permutation[i]].Position);
        }
        else
        {
            // Tiles A, B and C at p0, p1 and p2 move to p1, p2 and p0; the modulo sends the last
            // tile to the first place.
            for (var i = 0; i < n; i++) destinations.Add(tiles[(i + 1) % n].Position);
        }

        for (var i = 0; i < n; i++)
        {
            tiles[i].Position = destinations[i];
            board.AddTile(tiles[i]);
        }

        // Recalculated only once every tile is placed, and before listeners are told of the
        // teleport.
        board.RecalculateAllTilesAbove();
        board.InvokeTeleportation();
    }

    private bool HasFixedPoint()
    {
        for (var i = 0; i < permutation.Count; i++)
        {
            if (permutation[i] == i) return true;
        }

        return false;
    }
}

/// <summary>Counts the player's taps in teleporting games and teleports at the schema's count.</summary>
public sealed class LevelTypeGameRuleSetTeleporting : LevelTypeGameRuleSetBase
{
    private readonly IGameModel gameModel;
    private readonly TeleportingTilesMechanics mechanics;

    public LevelTypeGameRuleSetTeleporting(GameEvents gameEvents, IGameModel gameModel, TeleportingTilesMechanics mechanics) : base(gameEvents)
    {
        this.gameModel = gameModel;
        this.mechanics = mechanics;
    }

    public TeleportingTiles? TeleportingTiles => Game?.GameModeStates.TeleportingTiles;

    protected override void SubscribeToGameEvents()
    {
        if (TeleportingTiles is not { } state)
        {
            Log.Error("GameModeStates.TeleportingTiles is null! Probably teleporting tiles schema is missing.");
            return;
        }

        state.TeleportRequested += () => mechanics.Teleport(state);
        // Without an order taps are still counted, but Teleport finds no tiles and returns without
        // a change.
        if (gameModel.Level?.CustomDataTeleportingTiles is { } order) state.OrderedPositions = order.PositionsOrder;
        else Log.Error("Teleporting tiles level custom data is missing!");
        GameEvents.TileMovedToHand += OnTileMovedToHand;
    }

    /// <summary>
    /// Also fine when subscribing stopped early, as removing a handler that was not added does
    /// nothing.
    /// </summary>
    protected override void UnsubscribeFromGameEvents() => GameEvents.TileMovedToHand -= OnTileMovedToHand;

    private void OnTileMovedToHand(Tile tile, bool tappedByPlayer)
    {
        if (tappedByPlayer) TeleportingTiles?.IncrementTapsCount();
    }
}

/// <summary>Debug action: teleport at once in a teleporting game.</summary>
public sealed class TeleportingCheats(IGameModel gameModel, TeleportingTilesMechanics mechanics)
{
    public bool IsEnabled { get; set; }

    /// <summary>
    /// Leaves the tap count as it is, so the next regular teleport comes at the same tap as before.
    /// </summary>
    public void TeleportTiles()
    {
        if (gameModel.Game is { LevelType: LevelType.TeleportingTiles } game && game.GameModeStates.TeleportingTiles is { } state)
            mechanics.Teleport(state);
    }
}
