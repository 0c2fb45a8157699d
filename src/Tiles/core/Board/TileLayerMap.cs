using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Platform;

namespace Tiles;

/// <summary>
/// The tiles of one board layer by position. Entries enumerate by slot: a new entry takes the slot freed most recently
/// by a removal, or a new slot at the end when none is free; <see cref="Clear"/> frees every slot and starts again at
/// the first. A map that only received additions therefore enumerates in insertion order. Shuffles and random draws
/// depend on this order, so it is kept explicitly rather than left to a hash table.
/// </summary>
public sealed class TileLayerMap : IReadOnlyDictionary<Vector3Int, Tile>
{
    private readonly Dictionary<Vector3Int, int> slotByPosition = new();
    private Vector3Int[] positions = [];
    private Tile?[] tiles = [];
    private int[] freeSlots = [];
    private int freeCount;
    private int slotCount;
    private int version;

    public int Count => slotByPosition.Count;

    public Tile this[Vector3Int position] =>
        slotByPosition.TryGetValue(position, out var slot) ? tiles[slot]! : throw new KeyNotFoundException(position.ToString());

    public IEnumerable<Vector3Int> Keys
    {
        get
        {
            foreach (var pair in this) yield return pair.Key;
        }
    }

    public IEnumerable<Tile> Values
    {
        get
        {
            foreach (var pair in this) yield return pair.Value;
        }
    }

    public bool ContainsKey(Vector3Int position) => slotByPosition.ContainsKey(position);

    public bool TryGetValue(Vector3Int position, [MaybeNullWhen(false)] out Tile tile)
    {
        if (slotByPosition.TryGetValue(position, out var slot))
        {
            tile = tiles[slot]!;
            return true;
        }

        tile = null;
        return false;
    }

    /// <summary>Adds an entry; false (and no change) when the position is taken.</summary>
    public bool TryAdd(Vector3Int position, Tile tile)
    {
        if (slotByPosition.ContainsKey(position)) return false;
        int slot;
        if (freeCount > 0)
        {
            slot = freeSlots[--freeCount];
        }
        else
        {
            if (slotCount == tiles.Length) Grow();
            slot = slotCount++;
        }

        positions[slot] = position;
        tiles[slot] = tile;
        slotByPosition.Add(position, slot);
        version++;
        return true;
    }

    public bool Remove(Vector3Int position)
    {
        if (!slotByPosition.Remove(position, out var slot)) return false;
        tiles[slot] = null;
        positions[slot] = default;
        freeSlots[freeCount++] = slot;
        version++;
        return true;
    }

    public void Clear()
    {
        slotByPosition.Clear();
        Array.Clear(tiles, 0, slotCount);
        Array.Clear(positions, 0, slotCount);
        slotCount = 0;
        freeCount = 0;
        version++;
    }

    /// <summary>The tile at <paramref name="index"/> (0 … Count − 1) in enumeration order.</summary>
    public Tile ElementAtOrder(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        for (var slot = 0; slot < slotCount; slot++)
        {
            var tile = tiles[slot];
            if (tile is null) continue;
            if (index-- == 0) return tile;
        }

        throw new InvalidOperationException("Layer map slots are inconsistent.");
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<Vector3Int, Tile>> IEnumerable<KeyValuePair<Vector3Int, Tile>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Grow()
    {
        var size = tiles.Length == 0 ? 8 : tiles.Length * 2;
        Array.Resize(ref tiles, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref freeSlots, size);
    }

    public struct Enumerator : IEnumerator<KeyValuePair<Vector3Int, Tile>>
    {
        private readonly TileLayerMap map;
        private readonly int version;
        private int slot;

        internal Enumerator(TileLayerMap map)
        {
            this.map = map;
            version = map.version;
            slot = -1;
            Current = default;
        }

        public KeyValuePair<Vector3Int, Tile> Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != map.version) throw new InvalidOperationException("The layer changed while it was being enumerated.");
            while (++slot < map.slotCount)
            {
                var tile = map.tiles[slot];
                if (tile is null) continue;
                Current = new KeyValuePair<Vector3Int, Tile>(map.positions[slot], tile);
                return true;
            }

            Current = default;
            return false;
        }

        public void Reset()
        {
            slot = -1;
            Current = default;
        }

        public readonly void Dispose()
        {
        }
    }
}
