/*
 * Parses the arguments into a mode, paths, a seed and a level range, then runs a single mode and
 * ends with its exit code. The check, verify and report modes return from inside the switch;
 * generate has no case there, so it falls through to the code below it. The modes that work on
 * committed files load the folder into a name-to-text dictionary, the same form the generator
 * produces, so both kinds of set pass through the same checks. Exit code 2 means bad arguments, 1
 * a failed check.
 */
using System.Diagnostics;
using System.Globalization;
using LevelGenerator;

// Writes the built-in chapter set and its packs (src/Tiles/Resources/BuiltInLevels) and the report beside this
// tool. --check only checks that the committed files keep every rule and are what the seed generates; --verify
// deals every committed level for every seed and every layout of the difficulty adjustment and solves each deal
// (the whole-set check, a few minutes); --report measures the committed files and writes the report only.
var root = FindRoot(AppContext.BaseDirectory) ?? FindRoot(Directory.GetCurrentDirectory())
    ?? throw new InvalidOperationException("Run from inside the repository (Tiles.sln not found).");
var outDir = Path.Combine(root, "src", "Tiles", "Resources", "BuiltInLevels");
var reportPath = Path.Combine(root, "tools", "LevelGenerator", "report.md");
var seed = BuiltInSet.DefaultSeed;
var mode = "generate";
var from = 1;
// Together with from = 1 this means the whole set; verify tests for exactly this pair. Only verify
// reads the range.
var to = int.MaxValue;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": mode = "check"; break;
        case "--verify": mode = "verify"; break;
        case "--report-only": mode = "report"; break;
        // The guard needs a following value, so an option given last without one drops to the
        // usage message. The ++i consumes the value.
        case "--levels" when i + 1 < args.Length:
            var range = args[++i].Split('-');
            from = int.Parse(range[0], NumberStyles.None, CultureInfo.InvariantCulture);
            // Taking the last part lets a single number work: "12" gives 12 to 12, "5-9" gives 5
            // to 9. A part that is not plain digits throws.
            to = int.Parse(range[^1], NumberStyles.None, CultureInfo.InvariantCulture);
            break;
        case "--out" when i + 1 < args.Length: outDir = Path.GetFullPath(args[++i]); break;
        case "--report" when i + 1 < args.Length: reportPath = Path.GetFullPath(args[++i]); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("Usage: LevelGenerator [--check | --verify [--levels A-B] | --report-only] [--out DIR] [--report FILE] [--seed N]");
            return 2;
    }
}

var watch = Stopwatch.StartNew();
switch (mode)
{
    case "check":
    {
        var committed = ReadFolder(outDir);
        var problems = Checks.CheckSet(committed);
        problems.AddRange(SetAudit.Repeats(committed));
        foreach (var p in problems) Console.Error.WriteLine("problem: " + p);
        var reproduced = new List<GeneratedLevel>();
        foreach (var n in MapPlayChain.ReadSet(committed).Records.Keys.Order())
        {
            var level = BuiltInSet.Reproduce(committed, n, seed);
            if (level is null) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stale: level {n} is not what the generator draws"));
            else reproduced.Add(level);
        }

        // Assembling needs every level, so a level missing or stale ends the check here, after all
        // of them have been listed.
        if (reproduced.Count != ChapterDesigner.LevelsCount) return 1;
        var output = BuiltInSet.Assemble(reproduced);
        // A file absent from the folder reads as null, which differs from any text, so it counts
        // as stale too.
        var stale = output.Files.Where(f => committed.GetValueOrDefault(f.Key) != f.Value).Select(f => f.Key).ToList();
        foreach (var s in stale) Console.Error.WriteLine("stale: " + s);
        return problems.Count + stale.Count > 0 ? 1 : 0;
    }

    case "verify":
    {
        var committed = ReadFolder(outDir);
        var checker = DealChecker.FromFiles(committed);
        var levels = MapPlayChain.ReadSet(committed).Records.Keys.Where(n => n >= from && n <= to).Order().ToList();
        var failed = 0;
        foreach (var n in levels)
        {
            var start = watch.Elapsed;
            var result = checker.CheckLevel(n, DealChecker.GameSeeds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {n}: kinds {string.Join("/", result.Outcomes.Select(o => o.Kinds))}, {result.Deals} deals, {result.Failures.Count} not winnable, {result.Positions} positions (most {result.MostPositions}), {(watch.Elapsed - start).TotalSeconds:0.0} s"));
            foreach (var f in result.Failures) Console.WriteLine("  " + f);
            // Counts levels, not deals: a level with three lost deals adds one.
            if (!result.AllWinnable) failed++;
        }

        // Repeats compares levels across the whole set, so it is skipped when a range was asked
        // for.
        var repeats = from == 1 && to == int.MaxValue ? SetAudit.Repeats(committed) : [];
        foreach (var r in repeats) Console.WriteLine("repeat: " + r);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels.Count} levels, {failed} with deals that cannot be won, {repeats.Count} repeats; {watch.Elapsed.TotalSeconds:0.0} s"));
        return failed + repeats.Count > 0 ? 1 : 0;
    }

    case "report":
    {
        File.WriteAllText(reportPath, SetReport.Write(SetReport.Measure(ReadFolder(outDir), Console.WriteLine), seed));
        Console.WriteLine("report " + reportPath);
        return 0;
    }
}

var generated = BuiltInSet.Generate(seed, progress: Console.WriteLine);
// The rules run on the set in memory, so a set that breaks one returns before any file on disk is
// touched.
var rules = Checks.CheckSet(generated.Files);
rules.AddRange(SetAudit.Repeats(generated.Files));
foreach (var p in rules) Console.Error.WriteLine("problem: " + p);
if (rules.Count > 0) return 1;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"generated in {watch.Elapsed.TotalSeconds:0} s"));
Directory.CreateDirectory(outDir);
foreach (var (name, text) in generated.Files) File.WriteAllText(Path.Combine(outDir, name), text);
var figures = SetReport.Measure(generated.Files, Console.WriteLine);
File.WriteAllText(reportPath, SetReport.Write(figures, seed));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{generated.Levels.Count} levels in {generated.Files.Count - 1} packs written to {outDir}; report {reportPath}; {watch.Elapsed.TotalSeconds:0} s"));
// Winnability is measured only after writing, so exit code 1 here still leaves the new files and
// report in place.
return figures.Any(f => !f.Check.AllWinnable) ? 1 : 0;

static Dictionary<string, string> ReadFolder(string folder) =>
    Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllText, StringComparer.Ordinal);

// Walks from the start folder itself up to the drive root and returns the nearest folder holding
// the solution, or null.
static string? FindRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tiles.sln"))) return dir.FullName;
    }

    return null;
}
