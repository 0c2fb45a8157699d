using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin;
using Platform;
using Tiles;
using Tiles.ChapterManagement;

namespace LevelGenerator;

/// <summary>One generated level with what the report says about it.</summary>
public sealed record GeneratedLevel(LevelPlan Plan, LevelConfig Record, string Shape, int Tiles, int Kinds, int Layers, double WinRate, int Attempts);

/// <summary>
/// Generates the game's built-in chapter set "BuiltInLevels/config" and its three packs from one seed, the same
/// bytes for the same seed. Every level is drawn, checked against the level rules and played by the solver on
/// several deals; a level that plays worse than its chapter allows is drawn again, easier after a few attempts.
/// </summary>
public static class BuiltInSet
{
    public const int DefaultSeed = 20261226;
    public const int SolverSeeds = 16;
    public const int MaxAttempts = 14;
    public const string ConfigFile = "config.json";
    public static readonly (int From, int To)[] Packs = [(1, 50), (51, 100), (101, 150)];

    public static string PackFile(int from, int to) => string.Create(CultureInfo.InvariantCulture, $"levels_{from:000}_{to:000}.txt");

    public static string PackAddress(int from, int to) =>
        TileGameChapterLevelManager.BuiltInConfigUrl[..TileGameChapterLevelManager.BuiltInConfigUrl.LastIndexOf('/')] + "/" + Path.GetFileNameWithoutExtension(PackFile(from, to));

    /// <summary>The least solver win rate a level of the chapter must reach (hard levels may go lower).</summary>
    public static double MinWinRate(LevelPlan plan)
    {
        double[] byChapter = [0.95, 0.85, 0.75, 0.65, 0.55, 0.5, 0.45, 0.4];
        var min = byChapter[plan.Chapter];
        return plan.Hard ? min - 0.25 : min;
    }

    public sealed record Output(IReadOnlyDictionary<string, string> Files, IReadOnlyList<GeneratedLevel> Levels, string Report);

    public static Output Generate(int seed = DefaultSeed)
    {
        var reader = Checks.NewConverter();
        var levels = new List<GeneratedLevel>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var plan in ChapterDesigner.Plans()) levels.Add(GenerateLevel(plan, seed, reader, used));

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

        var chapters = new List<TileGameChapterConfig?>();
        for (var c = 0; c < ChapterDesigner.ChapterSizes.Length; c++)
        {
            var inChapter = levels.Where(l => l.Plan.Chapter == c).ToList();
            chapters.Add(new TileGameChapterConfig
            {
                Id = c + 1,
                Name = ChapterDesigner.ChapterNames[c],
                LevelsCount = ChapterDesigner.ChapterSizes[c],
                Config = new TileGameSpecificChapterConfig
                {
                    DdaBasedOnUsageConfig = ChapterDesigner.DifficultySchema(c, inChapter.Max(l => l.Kinds)),
                    Theme = ChapterDesigner.Themes[c],
                    GoalsSchemaConfig = ChapterDesigner.GoalsSchema(c),
                    TeleportingTilesSchemaConfig = ChapterDesigner.TeleportSchema(c),
                    IconsOffset = ChapterDesigner.IconsOffset(c),
                },
                Rewards = ChapterDesigner.ChapterRewards(c),
                ChapterLevelConfigs = inChapter.Select(l => (ChapterLevelConfig?)new ChapterLevelConfig { VisualsCode = l.Plan.Hard ? "h" : "r" }).ToList(),
            });
        }

        var set = new TileGameChaptersConfig { Id = 1, LevelPackConfigs = packEntries, Chapters = chapters };
        files[ConfigFile] = JSON.Serialize(set, pretty: true).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
        return new Output(files, levels, Report(levels, seed));
    }

    private static GeneratedLevel GenerateLevel(LevelPlan plan, int seed, LevelConverter reader, HashSet<string> used)
    {
        GeneratedLevel? best = null;
        var current = plan;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // Every few failed attempts the level gets easier: more tiles per icon kind, then one layer less.
            if (attempt > 0 && attempt % 4 == 0)
            {
                current = current with
                {
                    TriplesPerKind = current.TriplesPerKind + 0.3,
                    Layers = attempt % 8 == 0 ? Math.Max(1, current.Layers - 1) : current.Layers,
                };
            }

            var random = new GameRandom(unchecked(seed * 31 + plan.Number * 1009 + attempt * 7));
            var design = LevelDesigner.Draw(current, random);
            // A board the player has already seen is drawn again while attempts remain.
            if (used.Contains(design.Signature) && attempt < MaxAttempts - 1) continue;
            var record = LevelDesigner.ToRecord(plan, design, ChapterDesigner.LevelRewards(plan));
            var problems = Checks.CheckRecord(record, plan.Type, reader, out var level);
            if (problems.Count > 0 || level is null) continue;
            var rate = Solver.WinRate(level, record, SolverSeeds, out _);
            var generated = new GeneratedLevel(plan, record, design.Shape, design.NormalTiles + design.Count('g'),
                design.IconCounts.Count, design.Layers.Count(l => l.Cast<char>().Any(c => c != 'e')), rate, attempt + 1);
            if (best is null || rate > best.WinRate) best = generated;
            if (rate >= MinWinRate(plan))
            {
                used.Add(design.Signature);
                return generated;
            }
        }

        return best ?? throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"Level {plan.Number} could not be drawn within the rules."));
    }

    private static string Report(IReadOnlyList<GeneratedLevel> levels, int seed)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Built-in levels\n\nGenerated by `dotnet run --project tools/LevelGenerator` (seed {seed}). Win rate: the share of {SolverSeeds} deals (seeds 1 to {SolverSeeds}) the greedy solver wins without power-ups; goals levels are played to an empty board, so theirs is a lower bound. Hard levels are marked \"h\".\n\n");
        sb.Append("| chapter | levels | classic | match_four | goals | teleporting | hard | tiles (min–max) | mean win rate | lowest |\n|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var chapter in levels.GroupBy(l => l.Plan.Chapter))
        {
            var list = chapter.ToList();
            sb.Append(CultureInfo.InvariantCulture,
                $"| {chapter.Key + 1} {ChapterDesigner.ChapterNames[chapter.Key]} | {list[0].Plan.Number}–{list[^1].Plan.Number} | {list.Count(l => l.Plan.Type == LevelType.Classic)} | {list.Count(l => l.Plan.Type == LevelType.Match4)} | {list.Count(l => l.Plan.Type == LevelType.Goals)} | {list.Count(l => l.Plan.Type == LevelType.TeleportingTiles)} | {list.Count(l => l.Plan.Hard)} | {list.Min(l => l.Tiles)}–{list.Max(l => l.Tiles)} | {list.Average(l => l.WinRate):P0} | {list.Min(l => l.WinRate):P0} |\n");
        }

        sb.Append("\n| level | chapter | type | hard | tiles | icon kinds | layers | shape | win rate |\n|---|---|---|---|---|---|---|---|---|\n");
        foreach (var l in levels)
        {
            sb.Append(CultureInfo.InvariantCulture,
                $"| {l.Plan.Number} | {l.Plan.Chapter + 1} | {l.Plan.Type} | {(l.Plan.Hard ? "h" : "")} | {l.Tiles} | {l.Kinds} | {l.Layers} | {l.Shape} | {l.WinRate:P0} |\n");
        }

        return sb.ToString();
    }
}
