using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>
/// One tile of a running game: what it shows, where it stands, where it is in the game, which tiles of higher layers
/// lie over it, whether any part of it is still visible, and the reasons input to it is blocked. The board keeps the
/// cover links current; views only observe the tile through its events.
/// </summary>
public sealed class Tile
{
    private readonly HashSet<string> blockReasons = new(StringComparer.Ordinal);
    private List<Vector3Int>? aboveTilePositions;
    private bool hasTilesAbove;
    private bool isDarkened;
    private TileStates state = TileStates.OnBoard;

    public Tile()
    {
    }

    public Tile(Vector3Int position, int tileIcon, char tileType, TileSize tileSize)
    {
        Position = position;
        TileIcon = tileIcon;
        TileType = tileType;
        TileSize = tileSize;
    }

    /// <summary>The icon id; -1 for a tile without icon (match-four tiles).</summary>
    public int TileIcon { get; set; }

    public char TileType { get; set; }

    /// <summary>Column, row and layer (0 at the bottom).</summary>
    public Vector3Int Position { get; set; }

    /// <summary>True while the tile goes to the hand by a power-up rather than by a tap.</summary>
    public bool IsMovedByMagicMatch { get; set; }

    public TileSize TileSize { get; set; }

    /// <summary>Asks the views to place the tile at its next destination without animation; cleared by every state change.</summary>
    public bool MoveImmediate { get; set; }

    public event Action<Tile>? HasTilesAboveChanged;

    public event Action<Tile>? StateChanged;

    public event Action<Tile>? IsDarkenedChanged;

    /// <summary>Whether any part of the tile can still be seen.</summary>
    public bool IsVisible { get; private set; } = true;

    public bool IsDarkened
    {
        get => isDarkened;
        set
        {
            if (isDarkened == value) return;
            isDarkened = value;
            IsDarkenedChanged?.Invoke(this);
        }
    }

    public TileStates State
    {
        get => state;
        set
        {
            if (state == value) return;
            state = value;
            StateChanged?.Invoke(this);
            MoveImmediate = false;
        }
    }

    public int TilesAboveCount => aboveTilePositions?.Count ?? 0;

    public bool HasTilesAbove => hasTilesAbove;

    public bool IsInteractionBlocked => blockReasons.Count > 0;

    public bool IsSelectable => !hasTilesAbove && state == TileStates.OnBoard;

    public bool IsOnBoard => state == TileStates.OnBoard;

    /// <summary>The positions of the tiles lying over this one; absent until the first cover is added.</summary>
    public IReadOnlyList<Vector3Int>? AboveTilesPositions => aboveTilePositions;

    /// <summary>The block reasons currently held (read-only view).</summary>
    public IReadOnlyCollection<string> BlockReasons => blockReasons;

    public void AddTileAbove(Vector3Int position)
    {
        aboveTilePositions ??= new List<Vector3Int>(4);
        if (aboveTilePositions.Contains(position))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Tile {Position} already has tile above with position {position}"));
            return;
        }

        aboveTilePositions.Add(position);
        if (!hasTilesAbove)
        {
            hasTilesAbove = true;
            HasTilesAboveChanged?.Invoke(this);
        }

        // A visible tile can only become hidden by gaining a cover.
        if (IsVisible) IsVisible = ComputeVisibility();
    }

    public void RemoveTileAbove(Vector3Int position)
    {
        if (aboveTilePositions is null) return;
        aboveTilePositions.Remove(position);
        var nowHasTilesAbove = aboveTilePositions.Count > 0;
        if (nowHasTilesAbove != hasTilesAbove)
        {
            hasTilesAbove = nowHasTilesAbove;
            HasTilesAboveChanged?.Invoke(this);
        }

        // A hidden tile can only become visible by losing a cover.
        if (!IsVisible) IsVisible = ComputeVisibility();
    }

    /// <summary>
    /// Clears the magic-match flag, the subscribers of <see cref="HasTilesAboveChanged"/> and <see cref="StateChanged"/>
    /// and the block reasons; keeps the darkening subscribers, the covers, the state, the position and the visibility.
    /// </summary>
    public void Reset()
    {
        IsMovedByMagicMatch = false;
        HasTilesAboveChanged = null;
        StateChanged = null;
        blockReasons.Clear();
    }

    public void Block(string reason) => blockReasons.Add(reason);

    public void Unblock(string reason) => blockReasons.Remove(reason);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Tile icon {TileIcon} at {Position} IsVisible: {IsVisible} IsSelectable: {IsSelectable} State: {state} HasTilesAbove: {hasTilesAbove}");

    // A cover on a layer of the same parity lies exactly over the tile; covers of the other parity each take one of
    // the four quarters, whatever their layer, so four distinct (x, y) pairs hide the tile.
    private bool ComputeVisibility()
    {
        var list = aboveTilePositions;
        if (list is null || list.Count == 0) return true;
        var parity = Position.Z & 1;
        Span<long> pairs = stackalloc long[4];
        var distinct = 0;
        foreach (var p in list)
        {
            if ((p.Z & 1) == parity) return false;
            var key = ((long)p.X << 32) | (uint)p.Y;
            var seen = false;
            for (var i = 0; i < distinct; i++)
            {
                if (pairs[i] != key) continue;
                seen = true;
                break;
            }

            if (seen) continue;
            if (distinct == 3) return false;
            pairs[distinct++] = key;
        }

        return true;
    }
}
