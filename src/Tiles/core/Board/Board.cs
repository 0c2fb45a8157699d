/*
 * Holds the tiles in layers, one position-keyed map per Z, and keeps each tile's list of covering
 * positions in step with the tiles above it. Adding or removing a tile changes its map, the shared
 * count and the covers of the tiles below, whose positions come from the position provider. A full
 * recalculation rebuilds all covers from the maps. Random picks and top-down iteration read the
 * same maps, and the two events fire only when a caller asks for it.
 */
using System.Collections;
using System.Globalization;
using Platform;

namespace Tiles;

public sealed class Board : IBoard
{
    /// <summary>Random draws tried before <see cref="GetRandomTile"/> falls back to choosing among the passing tiles.</summary>
    internal const int MaxRandomDraws = 1000;

    private readonly ITilePositionProvider tilePositionProvider;
    /// <summary>
    /// Scratch list shared by all UpdateCoversBelow calls. It relies on the provider replacing the
    /// old contents, and a nested call would change the list while it is being walked.
    /// </summary>
    private readonly List<Vector3Int> belowPositions = new(16);
    /// <summary>
    /// The index is the Z of the layer. Layers are added but not taken away, so some may be empty.
    /// </summary>
    private readonly List<TileLayerMap> layers = new();
    private int tilesCount;

    public Board(ITilePositionProvider tilePositionProvider) => this.tilePositionProvider = tilePositionProvider;

    public IReadOnlyList<TileLayerMap> Tiles => layers;

    public bool IsEmpty => tilesCount == 0;

    public int TilesCount => tilesCount;

    public List<TileIcon> InitialTileIcons { get; set; } = new();

    public int InitialTileIconsCount => InitialTileIcons.Count;

    public int Seed { get; set; }

    public TileSize TileSize { get; set; }

    public Vector2Int Dimensions { get; set; }

    public int LayerCount => layers.Count;

    public event Action? Regenerated;

    public event Action? Teleporting;

    public Tile? this[Vector3Int position] =>
        position.Z >= 0 && position.Z < layers.Count && layers[position.Z].TryGetValue(position, out var tile) ? tile : null;

    /// <summary>
    /// Only tiles already below receive the new cover, so add from the bottom up or call
    /// RecalculateAllTilesAbove afterwards. A rejected tile leaves the count, its state and the
    /// covers untouched.
    /// </summary>
    public void AddTile(Tile tile)
    {
        var position = tile.Position;
        var map = GetOrCreateLayer(position.Z);
        if (map is null) return;
        if (!map.TryAdd(position, tile))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"There already is a tile at position {position}. It's not possible to add one more."));
            return;
        }

        tilesCount++;
        tile.State = TileStates.OnBoard;
        UpdateCoversBelow(position, covered: true);
    }

    /// <summary>
    /// The lookup uses the tile's current Position, which must therefore be the one it was added
    /// with.
    /// </summary>
    public void RemoveTile(Tile tile)
    {
        var position = tile.Position;
        if (position.Z < 0 || position.Z >= layers.Count || !layers[position.Z].Remove(position))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"It's not possible to remove tile at {position}. There is no tile."));
            return;
        }

        tilesCount--;
        UpdateCoversBelow(position, covered: false);
    }

    public void ClearTiles()
    {
        foreach (var map in layers)
        {
            foreach (var pair in map) pair.Value.Reset();
            map.Clear();
        }

        tilesCount = 0;
    }

    public void MarkAsRegenerated() => Regenerated?.Invoke();

    public void InvokeTeleportation() => Teleporting?.Invoke();

    public void RecalculateAllTilesAbove()
    {
        // Emptying the lists first means the second pass fills them only from tiles now in the
        // maps.
        foreach (var map in layers)
        {
            foreach (var pair in map) ClearAllAbovePositions(pair.Value);
        }

        foreach (var map in layers)
        {
            foreach (var pair in map) UpdateCoversBelow(pair.Key, covered: true);
        }
    }

    public TileLayerMap? GetTilesOfLayer(int layer) => layer >= 0 && layer < layers.Count ? layers[layer] : null;

    /// <summary>
    /// Draws a layer and an index within it until a tile passes the filter. An empty layer counts as a rejection.
    /// After <see cref="MaxRandomDraws"/> rejected draws one of the passing tiles is chosen directly, so the call
    /// always ends; none when no tile passes.
    /// </summary>
    public Tile? GetRandomTile(IRandom? random, Func<Tile, bool>? filter)
    {
        // From here on at least one layer exists, so there is a layer to draw from.
        if (tilesCount == 0) return null;
        random ??= new GameRandom(SystemRandomSource.Instance.Next(int.MaxValue));
        for (var attempt = 0; attempt < MaxRandomDraws; attempt++)
        {
            // Layers are equally likely, not tiles: with layers of 1 and 9 tiles and no filter,
            // the lone tile comes up half the time and each other one 1 time in 18.
            var map = layers[random.Next(layers.Count)];
            // The index is drawn even for an empty layer; moving the check above it could change
            // which tile a given seed yields.
            var index = random.Next(map.Count);
            if (map.Count == 0) continue;
            var tile = map.ElementAtOrder(index);
            if (filter is null || filter(tile)) return tile;
        }

        // Counts the passing tiles, then walks them again in the same order, so the filter must
        // give the same answers both times. Here each passing tile is equally likely.
        var passing = 0;
        foreach (var map in layers)
        {
            foreach (var pair in map)
            {
                if (filter is null || filter(pair.Value)) passing++;
            }
        }

        if (passing == 0) return null;
        var chosen = random.Next(passing);
        foreach (var map in layers)
        {
            foreach (var pair in map)
            {
                // The countdown moves only on passing tiles: a chosen of 2 skips two of them and
                // returns the third.
                if ((filter is null || filter(pair.Value)) && chosen-- == 0) return pair.Value;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs lazily, so tiles are read and filtered as the caller advances; copy the result before
    /// changing the board during a walk.
    /// </summary>
    public IEnumerable<Tile> IterateFromTopToBottom(Func<Tile, bool>? filter)
    {
        for (var z = layers.Count - 1; z >= 0; z--)
        {
            var map = layers[z];
            if (map.Count == 0) continue;
            foreach (var pair in map)
            {
                if (filter is null || filter(pair.Value)) yield return pair.Value;
            }
        }
    }

    public IEnumerator<Tile> GetEnumerator() => IterateFromTopToBottom(null).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Removes every covering position of <paramref name="tile"/>, in list order, leaving it uncovered.</summary>
    public static void ClearAllAbovePositions(Tile tile)
    {
        var above = tile.AboveTilesPositions;
        if (above is null) return;
        // Removing the first entry each time walks the list in its order without copying it.
        while (above.Count > 0)
        {
            var before = above.Count;
            tile.RemoveTileAbove(above[0]);
            // Without this exit, a removal that leaves the list as it was would loop forever.
            if (above.Count == before) break;
        }
    }

    /// <summary>
    /// Fills gaps on the way up: asking for layer 3 when only layer 0 exists adds 1, 2 and 3. A
    /// negative layer is logged and gives null.
    /// </summary>
    private TileLayerMap? GetOrCreateLayer(int layer)
    {
        if (layer < 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"It's not possible to get tiles of layer {layer}"));
            return null;
        }

        while (layers.Count <= layer) layers.Add(new TileLayerMap());
        return layers[layer];
    }

    private void UpdateCoversBelow(Vector3Int position, bool covered)
    {
        tilePositionProvider.FillAllPositionsBelow(position, belowPositions);
        foreach (var below in belowPositions)
        {
            var tile = this[below];
            // The provider may name places that hold no tile or lie outside the layers; the
            // indexer gives null for both.
            if (tile is null) continue;
            if (covered) tile.AddTileAbove(position);
            else tile.RemoveTileAbove(position);
        }
    }
}
