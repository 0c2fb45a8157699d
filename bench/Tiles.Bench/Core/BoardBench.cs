using BenchmarkDotNet.Attributes;
using Platform;

namespace Tiles.Bench.Core;

/// <summary>
/// Cover upkeep of a 150-tile, 6-layer board: every tile added bottom up, then every tile removed top down.
/// After the first round each tile's own cover list exists, so an add or remove should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int TileCount = 150;
    private static readonly int[] TilesPerLayer = [40, 34, 28, 22, 16, 10];

    private Board board = null!;
    private Tile[] tiles = null!;

    /// <summary>A fixed board: distinct positions per layer drawn with a fixed seed (even layers 8 × 10, odd 7 × 9).</summary>
    public static Tile[] MakeTiles()
    {
        var random = new GameRandom(150);
        var result = new List<Tile>(TileCount);
        for (var z = 0; z < TilesPerLayer.Length; z++)
        {
            var (width, height) = (z & 1) == 0 ? (8, 10) : (7, 9);
            var taken = new HashSet<Vector3Int>();
            while (taken.Count < TilesPerLayer[z])
            {
                var p = new Vector3Int(random.Next(width), random.Next(height), z);
                if (taken.Add(p)) result.Add(new Tile(p, result.Count % 12, TileType.ClassicTile, TileSize.Normal));
            }
        }

        return result.ToArray();
    }

    [GlobalSetup]
    public void Setup()
    {
        board = new Board(new TilePositionProvider());
        tiles = MakeTiles();
        AddAndRemoveEveryTile();
    }

    [Benchmark(OperationsPerInvoke = 2 * TileCount)]
    public int AddAndRemoveEveryTile()
    {
        foreach (var tile in tiles) board.AddTile(tile);
        var count = board.TilesCount;
        for (var i = tiles.Length - 1; i >= 0; i--) board.RemoveTile(tiles[i]);
        return count;
    }

    [Benchmark(OperationsPerInvoke = TileCount)]
    public int RecalculateAllTilesAbove()
    {
        foreach (var tile in tiles) board.AddTile(tile);
        board.RecalculateAllTilesAbove();
        var count = board.TilesCount;
        for (var i = tiles.Length - 1; i >= 0; i--) board.RemoveTile(tiles[i]);
        return count;
    }
}
