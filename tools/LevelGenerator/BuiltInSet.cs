using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin;
using Platform;
using Tiles;
using Tiles.ChapterManagement;
using Vector3Int = Platform.Vector3Int;

namespace LevelGenerator;

/// <summary>One generated level with what the report says about it: its greedy win rate as designed, and the attempts it took.</summary>
public sealed record GeneratedLevel(LevelPlan Plan, LevelConfig Record, string Shape, int Tiles, int Kinds, int Layers, double WinRate, int Attempts);

/// <summary>Tells whether every deal the game can make of a level record is winnable.</summary>
public delegate bool DealsCheck(int levelNumber, LevelConfig record);

/// <summary>
/// Generates the game's built-in chapter set "BuiltInLevels/config" and its three packs from one seed, the same
/// bytes for the same seed. Every level is drawn, checked against the level rules, kept apart from the levels
/// before it (no shape twice, no empty layer), and played through the game's chain: its difficulty is tuned until
/// the fixed greedy player wins about the level's target share of its deals, and it ships only when every deal
/// of every seed the game draws, for every layout the difficulty adjustment can give it, is winnable.
/// </summary>
public static class BuiltInSet
{
    public const int DefaultSeed = 20261226;
    public const int MaxLayouts = 40;
    public const int MaxChecks = 10;
    public const int MaxFallbackChecks = 10;
    public const int MinKinds = 3;

    /// <summary>The difficulties of successive layouts around the current centre.</summary>
    private static readonly double[] Spread = [0, 0.06, -0.06, 0.12, -0.12, 0.03, -0.03, 0.09, -0.09, 0.18, -0.18, 0.15];

    /// <summary>How much harder than the level before it a hard level plays at least, and how much easier its rest.</summary>
    public const double StepMargin = 0.03;

    /// <summary>Below this greedy win rate a draw is not checked.</summary>
    public const double WinnableFloor = 0.5;

    /// <summary>
    /// The solver's budget per deal while levels are drawn: a deal it cannot decide within it counts as not
    /// winnable, so every shipped deal is decided well within the check's own budget.
    /// </summary>
    public const long GenerationPositionBudget = 1_000_000;

    /// <summary>How far the difficulty of a level's layouts may move from its plan's: sizes keep growing through the set.</summary>
    public const double DifficultyReach = 0.3;

    /// <summary>How far a level's greedy win rate may lie from its target.</summary>
    public const double Tolerance = 0.05;

    /// <summary>How much the difficulty moves per unit the greedy win rate misses its target by.</summary>
    private const double Gain = 0.5;

    public const string ConfigFile = "config.json";
    public static readonly (int From, int To)[] Packs = [(1, 50), (51, 100), (101, 150)];

    /// <summary>The deals the greedy win rate of a draw is measured on while its difficulty is tuned.</summary>
    public static readonly IReadOnlyList<int> GreedySeeds = Enumerable.Range(0, 200).ToArray();

    public static string PackFile(int from, int to) => string.Create(CultureInfo.InvariantCulture, $"levels_{from:000}_{to:000}.txt");

    public static string PackAddress(int from, int to) =>
        TileGameChapterLevelManager.BuiltInConfigUrl[..TileGameChapterLevelManager.BuiltInConfigUrl.LastIndexOf('/')] + "/" + Path.GetFileNameWithoutExtension(PackFile(from, to));

    /// <summary>The fewest tiles a draw may have: levels grow with their difficulty, whatever their shape.</summary>
    public static int MinTiles(LevelPlan knobs) => Math.Max(12, (int)Math.Round(0.75 * knobs.TargetTiles));

    public sealed record Output(IReadOnlyDictionary<string, string> Files, IReadOnlyList<GeneratedLevel> Levels);

    /// <summary>Generates the set: every level drawn until one ships, every deal of it solved (several minutes).</summary>
    public static Output Generate(int seed = DefaultSeed, Action<string>? progress = null)
    {
        var reader = Checks.NewConverter();
        var checker = new DealChecker(ChapterSet(null), new Dictionary<int, LevelConfig>(), GenerationPositionBudget);
        DealsCheck allDealsWinnable = (n, record) => checker.AllDealsWinnable(n, record);
        var levels = new List<GeneratedLevel>();
        var shapes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var plan in ChapterDesigner.Plans())
        {
            var level = GenerateLevel(plan, seed, reader, checker, shapes, levels.Count > 0 ? levels[^1].WinRate : null, allDealsWinnable)
                ?? throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"Level {plan.Number} could not be drawn with every deal winnable."));
            levels.Add(level);
            progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"level {plan.Number}: {level.Tiles} tiles, {level.Kinds} kinds, {level.Layers} layers, greedy {level.WinRate:P0} (target {plan.TargetWinRate:P0}), draw {level.Attempts}"));
        }

        return Assemble(levels);
    }

    /// <summary>
    /// Draws level <paramref name="levelNumber"/> again as the generator does after the committed levels before it,
    /// taking the committed record for the one whose deals are all winnable (the whole-set check proves that). The
    /// result is the committed level when the committed set is what the seed generates; none when the generator never
    /// draws it.
    /// </summary>
    public static GeneratedLevel? Reproduce(IReadOnlyDictionary<string, string> committed, int levelNumber, int seed = DefaultSeed) =>
        Redraw(committed, levelNumber, seed, solve: false);

    /// <summary>
    /// Draws level <paramref name="levelNumber"/> as the generator does after the committed levels before it; with
    /// <paramref name="solve"/> every deal of a draw is solved, else the committed record is taken as the one that ships.
    /// </summary>
    public static GeneratedLevel? Redraw(IReadOnlyDictionary<string, string> committed, int levelNumber, int seed, bool solve)
    {
        var (_, records) = MapPlayChain.ReadSet(committed);
        var reader = Checks.NewConverter();
        var shapes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (n, record) in records)
        {
            if (n < levelNumber) shapes.Add(PlaySignature.Shape(Read(reader, record)));
        }

        var line = records.TryGetValue(levelNumber, out var wanted) ? LevelJsonConverter.SerializeRecord(wanted) : null;
        var checker = new DealChecker(ChapterSet(null), records, GenerationPositionBudget);
        double? previous = levelNumber > 1 ? checker.GreedyWinRate(levelNumber - 1, checker.AsDesigned(levelNumber - 1).History, GreedySeeds) : null;
        var plan = ChapterDesigner.Plans().First(p => p.Number == levelNumber);
        DealsCheck check = solve
            ? checker.AllDealsWinnable
            : (_, record) => LevelJsonConverter.SerializeRecord(record) == line;
        return GenerateLevel(plan, seed, reader, checker, shapes, previous, check);
    }

    /// <summary>The packs and the chapter set of level records 1, 2, … (file name to text).</summary>
    public static IReadOnlyDictionary<string, string> Assemble(IReadOnlyList<LevelConfig> records) =>
        Assemble(records.Select((r, i) => new GeneratedLevel(ChapterDesigner.Plans().ElementAt(i), r, string.Empty, 0, 0, 0, 0, 0)).ToList()).Files;

    /// <summary>The packs and the chapter set of the generated levels (file name to text).</summary>
    public static Output Assemble(IReadOnlyList<GeneratedLevel> levels)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var packEntries = new List<LevelPackConfig?>();
        foreach (var (from, to) in Packs)
        {
            var sb = new StringBuilder();
            for (var n = from; n <= to; n++) sb.Append(LevelJsonConverter.SerializeRecord(levels[n - 1].Record)).Append('\n');
            var text = sb.ToString();
            files[PackFile(from, to)] = text;
            packEntries.Add(new LevelPackConfig
            {
                From = from,
                To = to,
                Hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant(),
                FileUrl = PackAddress(from, to),
            });
        }

        var shipped = ChapterSet(packEntries);
        files[ConfigFile] = JSON.Serialize(shipped, pretty: true).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
        return new Output(files, levels);
    }

    /// <summary>The chapter set of the plan, its packs not written yet.</summary>
    public static TileGameChaptersConfig PlannedChapterSet() => ChapterSet(null);

    /// <summary>The chapter set of the plan with the given pack entries (none while the levels are generated).</summary>
    private static TileGameChaptersConfig ChapterSet(List<LevelPackConfig?>? packs)
    {
        var chapters = new List<TileGameChapterConfig?>();
        var number = 1;
        for (var c = 0; c < ChapterDesigner.ChapterSizes.Length; c++)
        {
            var levelConfigs = new List<ChapterLevelConfig?>();
            for (var i = 0; i < ChapterDesigner.ChapterSizes[c]; i++, number++)
                levelConfigs.Add(new ChapterLevelConfig { VisualsCode = ChapterDesigner.IsHard(number, c, i) ? "h" : "r" });
            chapters.Add(new TileGameChapterConfig
            {
                Id = c + 1,
                Name = ChapterDesigner.ChapterNames[c],
                LevelsCount = ChapterDesigner.ChapterSizes[c],
                Config = new TileGameSpecificChapterConfig
                {
                    DdaBasedOnUsageConfig = ChapterDesigner.DifficultySchema(c),
                    Theme = ChapterDesigner.Themes[c],
                    GoalsSchemaConfig = ChapterDesigner.GoalsSchema(c),
                    TeleportingTilesSchemaConfig = ChapterDesigner.TeleportSchema(c),
                    IconsOffset = ChapterDesigner.IconsOffset(c),
                },
                Rewards = ChapterDesigner.ChapterRewards(c),
                ChapterLevelConfigs = levelConfigs,
            });
        }

        var set = new TileGameChaptersConfig
        {
            Id = 1,
            LevelPackConfigs = packs ?? Packs.Select(p => (LevelPackConfig?)new LevelPackConfig { From = p.From, To = p.To, FileUrl = PackAddress(p.From, p.To) }).ToList(),
            Chapters = chapters,
        };
        using (Log.Capture()) set.Initialize();
        return set;
    }

    /// <summary>One draw of a level: its record and what it measures.</summary>
    private sealed record Draw(GeneratedLevel Level, double Miss)
    {
        public bool? Winnable { get; set; }
    }

    /// <summary>
    /// Draws layouts at a difficulty that moves towards the level's target and tunes each one by its number of icon
    /// kinds (the greedy win rate falls as kinds are added): the layout's own count first, then the count nearest
    /// the target, then fewer. A draw near the target ships once every deal of it is winnable. Draws the greedy
    /// player loses more than half the time are never checked: their deals are hardly ever all winnable. A hard
    /// level must play harder than <paramref name="previousRate"/>, the rest after it easier.
    /// </summary>
    private static GeneratedLevel? GenerateLevel(
        LevelPlan plan, int seed, LevelConverter reader, DealChecker checker, HashSet<string> shapes, double? previousRate, DealsCheck allDealsWinnable)
    {
        var draws = new List<Draw>();
        var center = plan.Difficulty;
        var attempt = 0;
        var checks = 0;

        bool Ships(Draw draw)
        {
            if (draw.Winnable is null) checks++;
            draw.Winnable ??= allDealsWinnable(plan.Number, draw.Level.Record);
            if (draw.Winnable != true) return false;
            shapes.Add(PlaySignature.Shape(Read(reader, draw.Level.Record)));
            return true;
        }

        bool Near(Draw draw) => Math.Abs(draw.Miss) <= Tolerance && Keeps(draw);

        // A hard level plays harder than the level before it, its rest easier than the hard level (unless every
        // deal of both is won anyway); no draw the greedy player mostly loses.
        bool Keeps(Draw draw)
        {
            var rate = draw.Level.WinRate;
            if (rate < WinnableFloor) return false;
            if (previousRate is not { } before) return true;
            if (plan.Hard) return rate <= before - StepMargin || rate == 1.0;
            if (plan.Rest) return rate >= before + StepMargin || before == 1.0;
            return true;
        }

        for (var layouts = 0; layouts < MaxLayouts && checks < MaxChecks; layouts++)
        {
            var candidate = Candidate(plan, center + Spread[layouts % Spread.Length], seed, attempt++, reader);
            if (candidate is null) continue;
            var (knobs, design, _, level) = candidate.Value;
            if (shapes.Contains(PlaySignature.Shape(level))) continue;
            var triples = design.NormalTiles / 3;
            var most = Math.Min(ChapterDesigner.KindCaps[plan.Chapter], triples);
            var byKinds = new Dictionary<int, Draw>();
            Draw Measure(int kinds)
            {
                if (byKinds.TryGetValue(kinds, out var known)) return known;
                ShareOut(design, kinds);
                var record = LevelDesigner.ToRecord(plan, design, ChapterDesigner.LevelRewards(plan));
                checker.SetRecord(plan.Number, record);
                var rate = checker.GreedyWinRate(plan.Number, checker.AsDesigned(plan.Number).History, GreedySeeds);
                var generated = new GeneratedLevel(knobs, record, design.Shape, design.NormalTiles + design.Count(TileType.Match4), kinds, design.Layers.Length, rate, attempt);
                var draw = new Draw(generated, rate - plan.TargetWinRate);
                draws.Add(draw);
                return byKinds[kinds] = draw;
            }

            // The layout as drawn.
            var own = Measure(Math.Clamp(design.IconCounts.Count, MinKinds, Math.Max(MinKinds, most)));
            if (Near(own) && Ships(own)) return own.Level;
            if (most <= MinKinds) continue;

            // Too hard with the fewest kinds or too easy with the most: the next layout is drawn easier or harder.
            var fewest = Measure(MinKinds);
            if (fewest.Miss < -Tolerance)
            {
                center = Math.Max(plan.Difficulty - DifficultyReach, center + Gain * fewest.Miss);
                continue;
            }

            var mostKinds = Measure(most);
            if (mostKinds.Miss > Tolerance)
            {
                center = Math.Min(plan.Difficulty + DifficultyReach, center + Gain * mostKinds.Miss);
                continue;
            }

            // The most kinds that still reach the target, and one more; then fewer while near the target.
            int lo = MinKinds, hi = most;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (Measure(mid).Miss >= 0) lo = mid;
                else hi = mid;
            }

            foreach (var draw in new[] { byKinds[lo], byKinds[hi] }.Where(Near).OrderBy(x => Math.Abs(x.Miss)))
            {
                if (Ships(draw)) return draw.Level;
            }

            for (var kinds = lo - 1; kinds >= MinKinds && checks < MaxChecks; kinds--)
            {
                var draw = Measure(kinds);
                if (draw.Miss > Tolerance) break;
                if (Near(draw) && Ships(draw)) return draw.Level;
            }
        }

        // None near the target ships: the nearest that does.
        foreach (var draw in draws.Where(x => x.Winnable is null && Keeps(x)).OrderBy(x => Math.Abs(x.Miss)).ToList())
        {
            if (checks >= MaxChecks + MaxFallbackChecks) break;
            if (Ships(draw)) return draw.Level;
        }

        return null;
    }

    /// <summary>The tiles of the design shared out over <paramref name="kinds"/> icon kinds, three at a time in turn.</summary>
    private static void ShareOut(LevelDesigner.Design design, int kinds)
    {
        var triples = design.NormalTiles / 3;
        design.IconCounts.Clear();
        for (var i = 0; i < kinds; i++) design.IconCounts.Add(0);
        for (var t = 0; t < triples; t++) design.IconCounts[t % kinds] += 3;
    }

    /// <summary>
    /// Draw number <paramref name="attempt"/> of the level at difficulty <paramref name="d"/>: its knobs, design,
    /// record and the level it reads as; none when it breaks a level rule, has an empty layer or too many tiles.
    /// </summary>
    public static (LevelPlan Knobs, LevelDesigner.Design Design, LevelConfig Record, Level Level)? Candidate(LevelPlan plan, double d, int seed, int attempt, LevelConverter reader)
    {
        var current = ChapterDesigner.Knobs(plan, d);
        var random = new GameRandom(unchecked(seed * 31 + plan.Number * 1009 + attempt * 7));
        if (plan.Chapter > 0 && attempt > 0)
        {
            // Past the first draw the knobs vary a little, so draws of one difficulty differ in depth and size.
            current = current with
            {
                Layers = Math.Clamp(current.Layers + random.Next(3) - 1, 1, 6),
                TriplesPerKind = current.TriplesPerKind * (0.85 + 0.3 * random.Next(1000) / 1000.0),
                TargetTiles = (int)Math.Round(current.TargetTiles * (0.85 + 0.3 * random.Next(1000) / 1000.0)),
            };
        }

        var design = LevelDesigner.Draw(current, random);
        DropEmptyTopLayers(design);
        if (plan.Chapter > 0 && attempt > 0)
        {
            Carve(design, random, 1 + random.Next(Math.Min(3, 1 + design.NormalTiles / 30)));
            ShareOut(design, Math.Clamp(design.IconCounts.Count, MinKinds, Math.Max(MinKinds, design.NormalTiles / 3)));
        }

        CapKinds(design, ChapterDesigner.KindCaps[plan.Chapter]);
        var tiles = design.NormalTiles + design.Count(TileType.Match4);
        if (tiles > DealPuzzle.MaxTiles || tiles < MinTiles(ChapterDesigner.Knobs(plan, d))) return null;
        var record = LevelDesigner.ToRecord(plan, design, ChapterDesigner.LevelRewards(plan));
        var problems = Checks.CheckRecord(record, plan.Type, reader, out var level);
        if (problems.Count > 0 || level is null || PlaySignature.HasEmptyLayer(level)) return null;
        return (current, design, record, level);
    }

    private static Level Read(LevelConverter reader, LevelConfig record)
    {
        using var log = Log.Capture();
        return reader.ConvertFromLevelConfig(JSON.Deserialize<LevelConfig>(LevelJsonConverter.SerializeRecord(record)))!;
    }

    /// <summary>
    /// Takes <paramref name="groups"/> times three mirrored pairs of classic tiles that nothing rests on off the
    /// design, so layouts of one base shape and size differ; the tiles stay a multiple of three.
    /// </summary>
    private static void Carve(LevelDesigner.Design design, GameRandom random, int groups)
    {
        var geometry = new TilePositionProvider();
        var above = new Vector3Int[4];
        var layers = design.Layers;
        bool Holds(int z, int x, int y) =>
            z >= 0 && z < layers.Length && x >= 0 && y >= 0 && x < layers[z].GetLength(0) && y < layers[z].GetLength(1) && layers[z][x, y] != TileType.Empty;
        bool Bare(int z, int x, int y)
        {
            geometry.FillPositionsAbove(new Vector3Int(x, y, z), above);
            return !above.Any(p => Holds(p.Z, p.X, p.Y)) && !Holds(z + 2, x, y);
        }

        for (var g = 0; g < groups; g++)
        {
            for (var pair = 0; pair < 3; pair++)
            {
                var bare = new List<(int Z, int X, int Mirror, int Y)>();
                for (var z = 0; z < layers.Length; z++)
                {
                    var w = layers[z].GetLength(0);
                    for (var y = 0; y < layers[z].GetLength(1); y++)
                    {
                        for (var x = 0; x < w / 2; x++)
                        {
                            var mirror = w - 1 - x;
                            if (layers[z][x, y] == TileType.ClassicTile && layers[z][mirror, y] == TileType.ClassicTile && Bare(z, x, y) && Bare(z, mirror, y))
                                bare.Add((z, x, mirror, y));
                        }
                    }
                }

                // Keep the bottom of the stack whole enough to stand: never empty a layer.
                bare.RemoveAll(b => layers[b.Z].Cast<char>().Count(c => c != TileType.Empty) <= 2);
                if (bare.Count == 0) return;
                var (bz, bx, bm, by) = bare[random.Next(bare.Count)];
                layers[bz][bx, by] = TileType.Empty;
                layers[bz][bm, by] = TileType.Empty;
            }
        }

        DropEmptyTopLayers(design);
    }

    /// <summary>Layers above the top of the stack hold nothing; they are left out of the record.</summary>
    private static void DropEmptyTopLayers(LevelDesigner.Design design)
    {
        var keep = design.Layers.Length;
        while (keep > 1 && design.Layers[keep - 1].Cast<char>().All(c => c == TileType.Empty)) keep--;
        design.Layers = design.Layers[..keep];
    }

    /// <summary>At most <paramref name="cap"/> icon kinds, the tiles shared out again three at a time.</summary>
    private static void CapKinds(LevelDesigner.Design design, int cap)
    {
        if (design.IconCounts.Count <= cap) return;
        var triples = design.IconCounts.Sum() / 3;
        design.IconCounts.Clear();
        for (var i = 0; i < cap; i++) design.IconCounts.Add(0);
        for (var t = 0; t < triples; t++) design.IconCounts[t % cap] += 3;
    }
}
