using System.Globalization;
using DailyContent;

// Writes the daily content (see ContentSet) into the repository, and merges its English texts into the game's term
// table; with --out DIR it writes below DIR instead (the texts too, into DIR's copy of the term path).
var root = FindRoot(AppContext.BaseDirectory) ?? FindRoot(Directory.GetCurrentDirectory())
    ?? throw new InvalidOperationException("Run from inside the repository (Tiles.sln not found).");
var outRoot = root;
var termsOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outRoot = Path.GetFullPath(args[++i]); break;
        case "--terms": termsOnly = true; break;
        default:
            Console.Error.WriteLine("Usage: DailyContent [--out DIR] [--terms]");
            return 2;
    }
}

if (termsOnly)
{
    // Only the texts, merged into the term table (quick, for after a merge of that shared file).
    ContentWriter.MergeTerms(ContentSet.Texts(), Path.Combine(root, TermsFile.Path), Path.Combine(outRoot, TermsFile.Path));
    return 0;
}

var set = ContentSet.Generate();
ContentWriter.Write(set, outRoot);
ContentWriter.MergeTerms(set.Terms, Path.Combine(root, TermsFile.Path), Path.Combine(outRoot, TermsFile.Path));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{set.Files.Count} files ({set.Files.Values.Sum(f => (long)f.Length) / 1024} KB) and {set.Terms.Count} texts written below {outRoot}"));
return 0;

static string? FindRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tiles.sln"))) return dir.FullName;
    }
    return null;
}
