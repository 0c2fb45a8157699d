using Platform;
using Tiles;

namespace LevelGenerator;

/// <summary>
/// A simple greedy player without power-ups: the board is dealt by the game's own deal for a seed and covered by
/// the game's own geometry. Each turn it finishes a group it can finish from the free tiles, else takes the tile
/// that pairs with its hand and frees the most tiles below, and avoids starting a new icon when the hand is nearly
/// full. It plays the rules of the level types: three alike match, four 'g' tiles match and end a match-four level
/// once none is left on the board, teleporting tiles move one step along their order every few taps. Goals are not
/// counted (a goals level is played to an empty board), so its win rate is a lower bound.
/// </summary>
public static class Solver
{
    public const int HandSize = 7;
    private const int MaxMoves = 2000;

    public static double WinRate(Level level, LevelConfig record, int seeds, out int wins)
    {
        wins = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            if (Play(level, record, seed)) wins++;
        }

        return (double)wins / seeds;
    }

    public static bool Play(Level level, LevelConfig record, int seed)
    {
        var geometry = new TilePositionProvider();
        var board = new Board(geometry);
        var layout = new LevelLayoutFactory().Create(level);
        board.InitialTileIcons = layout.TileIcons;
        var generator = new BoardGeneratorRandom();
        generator.SetSeed(seed);
        generator.SetBoardTiles(board, layout);

        var isMatchFour = level.Type == LevelType.Match4;
        var teleport = level.Type == LevelType.TeleportingTiles ? record.TeleportingTilesSchemaConfig ?? TeleportingTilesSchemaConfig.Default : null;
        var order = level.CustomDataTeleportingTiles?.PositionsOrder ?? new List<Vector3Int>();
        var teleportRandom = new GameRandom(seed * 7919);
        var hand = new List<Tile>();
        var taps = 0;

        for (var move = 0; move < MaxMoves; move++)
        {
            if (board.TilesCount == 0) return true;
            var tile = Choose(board, hand, isMatchFour);
            if (tile is null) return false;
            board.RemoveTile(tile);
            hand.Add(tile);
            MatchIn(hand, tile);
            if (isMatchFour && !board.Any(t => t.TileType == TileType.Match4)) return true;
            if (board.TilesCount == 0) return true;
            if (hand.Count >= HandSize) return false;
            taps++;
            if (teleport is not null && taps >= Math.Max(1, teleport.TapCountToTeleport))
            {
                taps = 0;
                Teleport(board, order, teleport.Mode == TeleportingTilesSchemaConfig.RandomModeName, teleportRandom);
            }
        }

        return false;
    }

    private static int Key(Tile tile) => tile.TileType == TileType.Match4 ? -1 : tile.TileIcon;

    private static int GroupSize(int key) => key == -1 ? 4 : 3;

    private static void MatchIn(List<Tile> hand, Tile added)
    {
        var key = Key(added);
        var same = hand.Count(t => Key(t) == key);
        if (same == GroupSize(key)) hand.RemoveAll(t => Key(t) == key);
    }

    /// <summary>The tap the solver makes next on a board with a hand (null when no tile is free).</summary>
    public static Tile? Choose(IEnumerable<Tile> board, IReadOnlyList<Tile> hand, bool isMatchFour)
    {
        var free = board.Where(t => !t.HasTilesAbove).ToList();
        if (free.Count == 0) return null;
        var inHand = new Dictionary<int, int>();
        foreach (var t in hand) inHand[Key(t)] = inHand.GetValueOrDefault(Key(t)) + 1;
        var available = new Dictionary<int, int>();
        foreach (var t in free) available[Key(t)] = available.GetValueOrDefault(Key(t)) + 1;

        // Which free tiles each tile holds down, to count what a move uncovers.
        var holds = new Dictionary<Vector3Int, List<Tile>>();
        var gCovers = new HashSet<Vector3Int>();
        foreach (var t in board)
        {
            if (t.AboveTilesPositions is not { } above) continue;
            foreach (var p in above)
            {
                if (!holds.TryGetValue(p, out var list)) holds[p] = list = new List<Tile>();
                list.Add(t);
                if (t.TileType == TileType.Match4) gCovers.Add(p);
            }
        }

        int Frees(Tile t) => holds.TryGetValue(t.Position, out var list) ? list.Count(u => u.TilesAboveCount == 1) : 0;

        // A group that the free tiles finish without filling the hand.
        Tile? best = null;
        var bestScore = double.MinValue;
        foreach (var t in free)
        {
            var key = Key(t);
            var have = inHand.GetValueOrDefault(key);
            var need = GroupSize(key) - have;
            double score;
            if (have + available[key] >= GroupSize(key) && hand.Count + need <= HandSize)
            {
                score = 10000 - 1000 * need + 10 * have + Frees(t);
            }
            else
            {
                score = 60 * have + 8 * Frees(t) + 3 * (available[key] - 1);
                if (isMatchFour && gCovers.Contains(t.Position)) score += 25;
                if (isMatchFour && key == -1) score += 15;
                if (have == 0 && hand.Count >= HandSize - 2) score -= 400;
                if (hand.Count + 1 >= HandSize) score -= 5000;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = t;
            }
        }

        return best;
    }

    /// <summary>The teleport of the game: the 'j' tiles on the board at the order's positions each take the next one's place.</summary>
    private static void Teleport(Board board, List<Vector3Int> order, bool random, GameRandom rng)
    {
        var tiles = new List<Tile>();
        foreach (var p in order)
        {
            if (board[p] is { TileType: TileType.Teleporting } t) tiles.Add(t);
        }

        if (tiles.Count < 2) return;
        var positions = tiles.Select(t => t.Position).ToList();
        foreach (var t in tiles)
        {
            board.RemoveTile(t);
            Board.ClearAllAbovePositions(t);
        }

        var n = tiles.Count;
        var permutation = Enumerable.Range(0, n).ToArray();
        if (random)
        {
            while (permutation.Where((p, i) => p == i).Any())
            {
                for (var i = 0; i < n; i++)
                {
                    var j = rng.Next(n);
                    (permutation[i], permutation[j]) = (permutation[j], permutation[i]);
                }
            }
        }
        else
        {
            for (var i = 0; i < n; i++) permutation[i] = (i + 1) % n;
        }

        for (var i = 0; i < n; i++)
        {
            tiles[i].Position = positions[permutation[i]];
            board.AddTile(tiles[i]);
        }

        board.RecalculateAllTilesAbove();
    }
}
