using System.Globalization;
using LevelGenerator;

// Writes the built-in chapter set and its packs (src/Tiles/Resources/BuiltInLevels) and the report beside this
// tool; with --check it only checks the committed files and that they are what the seed generates.
var root = FindRoot(AppContext.BaseDirectory) ?? FindRoot(Directory.GetCurrentDirectory())
    ?? throw new InvalidOperationException("Run from inside the repository (Tiles.sln not found).");
var outDir = Path.Combine(root, "src", "Tiles", "Resources", "BuiltInLevels");
var reportPath = Path.Combine(root, "tools", "LevelGenerator", "report.md");
var seed = BuiltInSet.DefaultSeed;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--out" when i + 1 < args.Length: outDir = Path.GetFullPath(args[++i]); break;
        case "--report" when i + 1 < args.Length: reportPath = Path.GetFullPath(args[++i]); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("Usage: LevelGenerator [--check] [--out DIR] [--report FILE] [--seed N]");
            return 2;
    }
}

var output = BuiltInSet.Generate(seed);
var problems = Checks.CheckSet(output.Files);
foreach (var p in problems) Console.Error.WriteLine("problem: " + p);
if (problems.Count > 0) return 1;

if (check)
{
    var committed = output.Files.Keys.ToDictionary(k => k, k => File.Exists(Path.Combine(outDir, k)) ? File.ReadAllText(Path.Combine(outDir, k)) : "");
    var stale = output.Files.Where(f => committed[f.Key] != f.Value).Select(f => f.Key).ToList();
    foreach (var s in stale) Console.Error.WriteLine("stale: " + s);
    return stale.Count > 0 ? 1 : 0;
}

Directory.CreateDirectory(outDir);
foreach (var (name, text) in output.Files) File.WriteAllText(Path.Combine(outDir, name), text);
File.WriteAllText(reportPath, output.Report);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{output.Levels.Count} levels in {output.Files.Count - 1} packs written to {outDir}; report {reportPath}"));
foreach (var chapter in output.Levels.GroupBy(l => l.Plan.Chapter))
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"chapter {chapter.Key + 1}: mean win rate {chapter.Average(l => l.WinRate):P0}, lowest {chapter.Min(l => l.WinRate):P0}, tiles {chapter.Min(l => l.Tiles)}-{chapter.Max(l => l.Tiles)}"));
}
return 0;

static string? FindRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tiles.sln"))) return dir.FullName;
    }
    return null;
}
