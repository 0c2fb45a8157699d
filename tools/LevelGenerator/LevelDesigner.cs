using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin.Rewards;
using Platform;
using Tiles;

namespace LevelGenerator;

/// <summary>
/// What one level should be: its place in the game and the knobs its shape is drawn with; for the built-in set also
/// the greedy win rate it aims at, whether it is the rest after a hard level, and the difficulty its knobs came from.
/// </summary>
public sealed record LevelPlan(
    int Number, int Chapter, int IndexInChapter, string Type, bool Hard, int Layers, double TriplesPerKind, int TargetTiles,
    double TargetWinRate = 1.0, bool Rest = false, double Difficulty = 0);

/// <summary>
/// Draws level shapes: a left-right symmetric base on the bottom layer (rectangles, diamonds, rings, crosses, twin
/// towers, arrows, stripes), pyramids on top where every tile rests on four below, trimmed so the normal tiles
/// come to a multiple of three. Match-four levels bury four 'g' tiles; teleporting levels turn a symmetric set of
/// upper tiles into 'j' tiles with a ring order.
/// </summary>
public static class LevelDesigner
{
    public const string EditorVersion = "tiles-generator-1";
    public const int EvenWidth = 8;
    public const int EvenHeight = 10;
    public const int OddWidth = 7;
    public const int OddHeight = 9;
    public const int MaxIconKinds = 24;

    private static readonly string[] Shapes = ["rect", "diamond", "cross", "ring", "towers", "arrow", "stripes", "hourglass"];
    private static readonly string[] StackingShapes = ["rect", "diamond", "arrow", "hourglass", "towers"];

    /// <summary>One candidate level: the cells of each layer ('e', 't', 'g', 'j'), the icon counts and the teleport order.</summary>
    public sealed class Design
    {
        public required char[][,] Layers { get; set; }

        public required List<int> IconCounts { get; init; }

        public List<Vector3Int> TeleportOrder { get; init; } = new();

        public string Shape { get; init; } = string.Empty;

        /// <summary>The cells of every layer as text, to tell designs apart.</summary>
        public string Signature => string.Join("|", Layers.Select(Rle));

        public int NormalTiles => Count('t') + Count('j');

        public int Count(char type)
        {
            var n = 0;
            foreach (var layer in Layers)
            {
                foreach (var c in layer) if (c == type) n++;
            }

            return n;
        }
    }

    public static Design Draw(LevelPlan plan, GameRandom random)
    {
        // The first levels show the plainest shapes; later chapters favour shapes that stack into deep pyramids.
        var shape = plan.Number <= 3 ? Shapes[plan.Number - 1]
            : plan.Chapter >= 4 && random.Next(3) > 0 ? StackingShapes[random.Next(StackingShapes.Length)]
            : Shapes[random.Next(Shapes.Length)];
        var layers = BuildStack(plan, shape, random);
        if (plan.Type == LevelType.Match4) PlaceMatchFour(layers);
        TrimToTriples(layers);
        var order = plan.Type == LevelType.TeleportingTiles ? PlaceTeleporting(layers, random) : new List<Vector3Int>();
        var design = new Design { Layers = layers, IconCounts = new List<int>(), TeleportOrder = order, Shape = shape };
        var triples = design.NormalTiles / 3;
        // Fewer tiles per icon kind make a level harder: the hand meets more kinds before it can match one.
        var kinds = Math.Clamp((int)Math.Round(triples / plan.TriplesPerKind), 3, Math.Max(3, Math.Min(triples, MaxIconKinds)));
        for (var i = 0; i < kinds; i++) design.IconCounts.Add(0);
        for (var t = 0; t < triples; t++) design.IconCounts[t % kinds] += 3;
        return design;
    }

    /// <summary>
    /// The base shape in every size and proportion whose stack holds about the wanted number of tiles; one of the
    /// closest is taken at random, so levels of one plan differ.
    /// </summary>
    private static char[][,] BuildStack(LevelPlan plan, string shape, GameRandom random)
    {
        var candidates = new List<(char[][,] Stack, int Distance)>();
        var holes = random.Next(3) == 0;
        for (var size = 1; size <= 6; size++)
        {
            for (var wide = -1; wide <= 1; wide++)
            {
                for (var tall = -1; tall <= 1; tall++)
                {
                    var stack = new char[plan.Layers][,];
                    stack[0] = BaseShape(shape, size, wide, tall);
                    for (var z = 1; z < plan.Layers; z++) stack[z] = Pyramid(stack[z - 1], z, holes && z == plan.Layers - 1);
                    var count = stack.Sum(Count);
                    if (count >= 9) candidates.Add((stack, Math.Abs(count - plan.TargetTiles)));
                }
            }
        }

        if (candidates.Count == 0) return [BaseShape("rect", 2, 0, 0)];
        var closest = candidates.Min(c => c.Distance);
        var near = candidates.Where(c => c.Distance <= closest + Math.Max(2, plan.TargetTiles / 8)).ToList();
        return near[random.Next(near.Count)].Stack;
    }

    private static int Count(char[,] layer)
    {
        var n = 0;
        foreach (var c in layer) if (c != 'e') n++;
        return n;
    }

    /// <summary>A bottom layer of 8 × 10 cells, symmetric about its vertical middle; larger sizes cover more cells.</summary>
    private static char[,] BaseShape(string shape, int size, int wide, int tall)
    {
        var cells = new char[EvenWidth, EvenHeight];
        for (var x = 0; x < EvenWidth; x++)
        {
            for (var y = 0; y < EvenHeight; y++)
            {
                var dx = Math.Abs(x - 3.5);
                var dy = Math.Abs(y - 4.5);
                var halfW = 0.5 + size * 0.6 + wide * 0.5;
                var halfH = 1.5 + size * 0.6 + tall * 0.5;
                var on = shape switch
                {
                    "rect" => dx <= halfW && dy <= halfH,
                    "diamond" => dx / (halfW + 1) + dy / (halfH + 1) <= 1.0,
                    "ring" => dx <= halfW + 0.6 && dy <= halfH && !(dx <= halfW - 1.2 && dy <= halfH - 1.6),
                    "cross" => (dx <= 1 && dy <= halfH + 0.5) || (dy <= 1 && dx <= halfW + 1),
                    "towers" => dx >= 1 && dx <= 1 + size * 0.5 + 0.6 && dy <= halfH + 0.5,
                    "arrow" => dy <= halfH && dx <= 0.5 + (y - (4.5 - halfH)) * (halfW / Math.Max(1, 2 * halfH)),
                    "stripes" => dx <= halfW + 0.5 && dy <= halfH + 0.5 && (y % 3 != 2),
                    "hourglass" => dy <= halfH && dx <= 0.5 + Math.Abs(y - 4.5) * 0.8 * (size + 1) / 4.0,
                    _ => false,
                };
                cells[x, y] = on ? 't' : 'e';
            }
        }

        return cells;
    }

    /// <summary>The layer above <paramref name="below"/>: a tile wherever all four tiles under it are there.</summary>
    private static char[,] Pyramid(char[,] below, int z, bool withHoles)
    {
        var odd = (z & 1) == 1;
        var w = odd ? OddWidth : EvenWidth;
        var h = odd ? OddHeight : EvenHeight;
        var cells = new char[w, h];
        var quarters = new Vector3Int[4];
        var geometry = new TilePositionProvider();
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++)
            {
                geometry.FillPositionsBelow(new Vector3Int(x, y, z), quarters);
                var supported = quarters.All(q => q.X >= 0 && q.Y >= 0 && q.X < below.GetLength(0) && q.Y < below.GetLength(1) && below[q.X, q.Y] != 'e');
                var hole = withHoles && (y % 2 == 0) && (x == w / 2 || x == (w - 1) / 2);
                cells[x, y] = supported && !hole ? 't' : 'e';
            }
        }

        return cells;
    }

    /// <summary>Four 'g' tiles in two mirrored pairs on the bottom layer, as near the middle as the shape allows.</summary>
    private static void PlaceMatchFour(char[][,] layers)
    {
        var bottom = layers[0];
        var candidates = new List<(int X, int Y)>();
        for (var x = 0; x < EvenWidth / 2; x++)
        {
            for (var y = 0; y < EvenHeight; y++)
            {
                if (bottom[x, y] == 't' && bottom[EvenWidth - 1 - x, y] == 't') candidates.Add((x, y));
            }
        }

        candidates.Sort((a, b) => (Math.Abs(a.X - 2) + Math.Abs(a.Y - 4.5)).CompareTo(Math.Abs(b.X - 2) + Math.Abs(b.Y - 4.5)));
        var placed = 0;
        foreach (var (x, y) in candidates)
        {
            if (placed == 4) break;
            if (placed == 2 && Math.Abs(y - FirstY(bottom)) < 2) continue;
            bottom[x, y] = 'g';
            bottom[EvenWidth - 1 - x, y] = 'g';
            placed += 2;
        }

        static int FirstY(char[,] cells)
        {
            for (var y = 0; y < EvenHeight; y++)
            {
                for (var x = 0; x < EvenWidth; x++) if (cells[x, y] == 'g') return y;
            }

            return -10;
        }
    }

    /// <summary>
    /// Removes free tiles until the normal tiles are a multiple of three, keeping the mirror symmetry: a mirrored
    /// pair for a rest of two, a tile of an odd layer's middle column (or two pairs) for a rest of one, taken from
    /// the top layer down.
    /// </summary>
    private static void TrimToTriples(char[][,] layers)
    {
        var rest = layers.Sum(l => l.Cast<char>().Count(c => c == 't')) % 3;
        if (rest == 0) return;
        var pairs = new List<(int Z, int X, int Mirror, int Y)>();
        var middles = new List<(int Z, int X, int Y)>();
        for (var z = layers.Length - 1; z >= 0; z--)
        {
            var layer = layers[z];
            var w = layer.GetLength(0);
            for (var y = layer.GetLength(1) - 1; y >= 0; y--)
            {
                for (var x = 0; x < (w + 1) / 2; x++)
                {
                    var mirror = w - 1 - x;
                    if (layer[x, y] != 't' || layer[mirror, y] != 't' || IsCovering(layers, z, x, y) || IsCovering(layers, z, mirror, y)) continue;
                    if (mirror == x) middles.Add((z, x, y));
                    else pairs.Add((z, x, mirror, y));
                }
            }
        }

        void RemovePair((int Z, int X, int Mirror, int Y) p)
        {
            layers[p.Z][p.X, p.Y] = 'e';
            layers[p.Z][p.Mirror, p.Y] = 'e';
        }

        if (rest == 2 && pairs.Count > 0) RemovePair(pairs[0]);
        else if (rest == 1 && middles.Count > 0) layers[middles[0].Z][middles[0].X, middles[0].Y] = 'e';
        else if (rest == 1 && pairs.Count > 1)
        {
            RemovePair(pairs[0]);
            RemovePair(pairs[1]);
        }
        else
        {
            // No symmetric choice: free tiles one by one from the top.
            foreach (var p in pairs)
            {
                if (rest-- == 0) break;
                layers[p.Z][p.X, p.Y] = 'e';
            }
        }
    }

    /// <summary>True when a tile of the layer above rests on this cell.</summary>
    private static bool IsCovering(char[][,] layers, int z, int x, int y)
    {
        if (z + 1 >= layers.Length) return false;
        var above = layers[z + 1];
        var quarters = new Vector3Int[4];
        new TilePositionProvider().FillPositionsAbove(new Vector3Int(x, y, z), quarters);
        return quarters.Any(q => q.X >= 0 && q.Y >= 0 && q.X < above.GetLength(0) && q.Y < above.GetLength(1) && above[q.X, q.Y] != 'e');
    }

    /// <summary>Turns mirrored pairs of the two top layers into 'j' tiles; the order walks them as a ring.</summary>
    private static List<Vector3Int> PlaceTeleporting(char[][,] layers, GameRandom random)
    {
        var wanted = 4 + 2 * random.Next(3);
        var picked = new List<Vector3Int>();
        for (var z = layers.Length - 1; z >= 0 && picked.Count < wanted; z--)
        {
            var layer = layers[z];
            var w = layer.GetLength(0);
            for (var y = 0; y < layer.GetLength(1) && picked.Count < wanted; y += 2)
            {
                for (var x = 0; x < w / 2 && picked.Count < wanted; x++)
                {
                    var mirror = w - 1 - x;
                    if (layer[x, y] != 't' || layer[mirror, y] != 't') continue;
                    layer[x, y] = 'j';
                    layer[mirror, y] = 'j';
                    picked.Add(new Vector3Int(x, y, z));
                    picked.Add(new Vector3Int(mirror, y, z));
                    break;
                }
            }
        }

        // Left side top to bottom, then right side bottom to top: each step moves a tile to a neighbour of the ring.
        var left = picked.Where((_, i) => i % 2 == 0).ToList();
        var right = picked.Where((_, i) => i % 2 == 1).Reverse().ToList();
        return [.. left, .. right];
    }

    /// <summary>The level record of a design, with the run-length text of every layer.</summary>
    public static LevelConfig ToRecord(LevelPlan plan, Design design, List<Reward> rewards)
    {
        var layout = new LevelLayoutConfig
        {
            Layers = design.Layers.Select((cells, z) => (LayerConfig?)new LayerConfig
            {
                Width = cells.GetLength(0),
                Height = cells.GetLength(1),
                CellsRle2 = Rle(cells),
            }).ToList(),
            TileIcons = design.IconCounts.ToList(),
            LevelEditorVersion = EditorVersion,
            CustomData = plan.Type == LevelType.TeleportingTiles
                ? design.TeleportOrder.Select((p, i) => (p, i)).ToDictionary(
                    e => string.Create(CultureInfo.InvariantCulture, $"{e.p.X},{e.p.Y},{e.p.Z}"),
                    e => (string?)e.i.ToString(CultureInfo.InvariantCulture))
                : null,
        };
        var record = new LevelConfig
        {
            Id = 10000 + plan.Number,
            BankId = plan.Number,
            Name = string.Create(CultureInfo.InvariantCulture, $"ch{plan.Chapter + 1}_{plan.IndexInChapter + 1:00}_{design.Shape}"),
            Type = plan.Type,
            IsValid = true,
            Position = plan.Number,
            LayoutConfig = layout,
            Rewards = rewards,
            TeleportingTilesSchemaConfig = plan.Type == LevelType.TeleportingTiles ? ChapterDesigner.TeleportSchema(plan.Chapter) : null,
        };
        record.ContentHash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(LevelJsonConverter.SerializeRecord(record))))[..16].ToLowerInvariant();
        return record;
    }

    /// <summary>Run-length text in the order of a layer's cell array: row by row, each row left to right.</summary>
    public static string Rle(char[,] cells)
    {
        var sb = new StringBuilder();
        var w = cells.GetLength(0);
        var h = cells.GetLength(1);
        var run = 0;
        var current = '\0';
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = cells[x, y];
                if (c == current)
                {
                    run++;
                    continue;
                }

                if (run > 0) sb.Append(run.ToString(CultureInfo.InvariantCulture)).Append(current);
                current = c;
                run = 1;
            }
        }

        sb.Append(run.ToString(CultureInfo.InvariantCulture)).Append(current);
        return sb.ToString();
    }
}
