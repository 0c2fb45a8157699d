using System.Globalization;

namespace LevelGenerator;

/// <summary>
/// Finds the levels of a chapter set that repeat one another or carry an empty layer: two levels of the same shape
/// (<see cref="PlaySignature.Shape"/>), two levels that deal the same play for some layouts of the difficulty
/// adjustment (<see cref="PlaySignature.Play"/>), a level record with a layer that holds no tile. Each problem is
/// one line of text.
/// </summary>
public static class SetAudit
{
    public static List<string> Repeats(IReadOnlyDictionary<string, string> files)
    {
        var (set, records) = MapPlayChain.ReadSet(files);
        var chain = new MapPlayChain(set, records);
        var problems = new List<string>();
        var shapes = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var plays = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var n in records.Keys.Order())
        {
            var level = chain.ReadLevel(n);
            if (PlaySignature.HasEmptyLayer(level)) problems.Add(string.Create(CultureInfo.InvariantCulture, $"level {n} carries an empty layer"));
            var shape = PlaySignature.Shape(level);
            if (!shapes.TryGetValue(shape, out var same)) shapes[shape] = same = [];
            same.Add(n);
            var chapter = set.GetChapter(n)?.Config;
            foreach (var outcome in chain.Outcomes(n))
            {
                var play = PlaySignature.Play(level, outcome.IconCounts, chapter);
                if (!plays.TryGetValue(play, out var dealtBy)) plays[play] = dealtBy = [];
                dealtBy.Add(string.Create(CultureInfo.InvariantCulture, $"level {n} ({outcome.History})"));
            }
        }

        foreach (var levels in shapes.Values.Where(l => l.Count > 1))
            problems.Add("levels " + string.Join(", ", levels.Select(n => n.ToString(CultureInfo.InvariantCulture))) + " have the same shape");
        foreach (var dealtBy in plays.Values.Select(d => d.Distinct().ToList()).Where(d => d.Select(Number).Distinct().Count() > 1))
            problems.Add(string.Join(" and ", dealtBy) + " deal the same play");
        return problems;

        static string Number(string text) => text.Split(' ')[1];
    }
}
