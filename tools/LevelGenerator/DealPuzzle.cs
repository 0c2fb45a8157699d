using System.Globalization;
using Platform;
using Tiles;

namespace LevelGenerator;

/// <summary>
/// A dealt board as a puzzle for the solver: its tiles by index, the icon kind of each, which tiles cover which (as
/// the game's board computed it when it dealt), the group size of each kind (three, four for the match-four
/// tiles), what wins (an empty board, or no match-four tile left on it) and the teleporting rule (the tiles at the
/// order's positions, the taps between teleports). Teleporting tiles stay on the cells of the order, so a tile's
/// cover is a property of its cell; only which kind stands on a teleporting cell changes.
/// </summary>
public sealed class DealPuzzle
{
    public const int MaxTiles = 128;
    public const int MaxTeleportCells = 9;
    public const int MaxTapsToTeleport = 15;

    private DealPuzzle(int count)
    {
        Positions = new Vector3Int[count];
        KindAt = new int[count];
        CoveredBy = new UInt128[count];
        Covers = new UInt128[count];
        SlotOf = new int[count];
    }

    public int Count => Positions.Length;

    public Vector3Int[] Positions { get; }

    /// <summary>The kind of each tile as dealt; for a teleporting cell the kind standing on it at the start.</summary>
    public int[] KindAt { get; }

    /// <summary>The tiles that lie over each tile.</summary>
    public UInt128[] CoveredBy { get; }

    /// <summary>The tiles each tile lies over.</summary>
    public UInt128[] Covers { get; }

    /// <summary>For each tile, its place in the teleport order, or −1 for a tile that never moves.</summary>
    public int[] SlotOf { get; }

    /// <summary>The cells of the teleport order that hold a teleporting tile, in order.</summary>
    public int[] Slots { get; private set; } = [];

    /// <summary>Player taps from one teleport to the next; 0 without teleports.</summary>
    public int TapsToTeleport { get; private set; }

    public int Kinds => GroupSize.Length;

    public int[] GroupSize { get; private set; } = [];

    public int[] Total { get; private set; } = [];

    /// <summary>The icon of each kind (−1 for the match-four tiles).</summary>
    public int[] IconOfKind { get; private set; } = [];

    /// <summary>The kind of the match-four tiles; −1 when the level has none.</summary>
    public int MatchFourKind { get; private set; } = -1;

    /// <summary>True when taking the last match-four tile wins (a match-four level); else an empty board wins.</summary>
    public bool WinsWithoutMatchFourTiles { get; private set; }

    public int HandSize { get; private set; } = GameFactoryFromLevel.HandSlotCount;

    public UInt128 All => Count == 128 ? UInt128.MaxValue : (UInt128.One << Count) - 1;

    /// <summary>The puzzle of a play just dealt and started (its teleport order set by the level-type rules).</summary>
    public static DealPuzzle FromGame(IGame game)
    {
        var tiles = game.Board.ToList();
        if (tiles.Count > MaxTiles) throw new NotSupportedException(string.Create(CultureInfo.InvariantCulture, $"{tiles.Count} tiles (at most {MaxTiles})."));
        var puzzle = new DealPuzzle(tiles.Count);
        var index = new Dictionary<Vector3Int, int>();
        for (var i = 0; i < tiles.Count; i++) index[tiles[i].Position] = i;

        // Kinds in icon order, the match-four tiles last.
        static int Icon(Tile t) => t.TileType == TileType.Match4 ? int.MaxValue : t.TileIcon;
        var icons = tiles.Select(Icon).Distinct().Order().ToList();
        if (icons.Count > 62) throw new NotSupportedException(string.Create(CultureInfo.InvariantCulture, $"{icons.Count} icon kinds (at most 62)."));
        var kindOfIcon = icons.Select((icon, k) => (icon, k)).ToDictionary(e => e.icon, e => e.k);
        puzzle.GroupSize = icons.Select(i => i == int.MaxValue ? TileMatcherMatch4.MatchCount : TileMatcherClassicTiles.MatchCount).ToArray();
        puzzle.IconOfKind = icons.Select(i => i == int.MaxValue ? -1 : i).ToArray();
        puzzle.MatchFourKind = kindOfIcon.GetValueOrDefault(int.MaxValue, -1);
        puzzle.Total = new int[icons.Count];
        puzzle.HandSize = game.Hand.MaxTilesCount;
        puzzle.WinsWithoutMatchFourTiles = game.LevelType == LevelType.Match4;

        for (var i = 0; i < tiles.Count; i++)
        {
            var kind = kindOfIcon[Icon(tiles[i])];
            puzzle.Positions[i] = tiles[i].Position;
            puzzle.KindAt[i] = kind;
            puzzle.Total[kind]++;
            puzzle.SlotOf[i] = -1;
            foreach (var above in tiles[i].AboveTilesPositions ?? [])
            {
                var j = index[above];
                puzzle.CoveredBy[i] |= UInt128.One << j;
                puzzle.Covers[j] |= UInt128.One << i;
            }
        }

        if (game.LevelType == LevelType.TeleportingTiles && game.GameModeStates.TeleportingTiles is { } teleporting)
        {
            if (teleporting.IsRandomMode) throw new NotSupportedException("Random teleports are not reproducible from the seed.");
            var slots = new List<int>();
            foreach (var p in teleporting.OrderedPositions ?? [])
            {
                if (index.TryGetValue(p, out var i) && tiles[i].TileType == TileType.Teleporting && puzzle.SlotOf[i] < 0)
                {
                    puzzle.SlotOf[i] = slots.Count;
                    slots.Add(i);
                }
            }

            if (slots.Count > MaxTeleportCells) throw new NotSupportedException(string.Create(CultureInfo.InvariantCulture, $"{slots.Count} teleporting tiles (at most {MaxTeleportCells})."));
            if (teleporting.TapCountToTeleport > MaxTapsToTeleport) throw new NotSupportedException(string.Create(CultureInfo.InvariantCulture, $"{teleporting.TapCountToTeleport} taps to a teleport (at most {MaxTapsToTeleport})."));
            puzzle.Slots = slots.ToArray();
            puzzle.TapsToTeleport = Math.Max(1, teleporting.TapCountToTeleport);
        }

        return puzzle;
    }
}
