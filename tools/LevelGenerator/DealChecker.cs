using System.Collections.Concurrent;
using System.Globalization;
using Harborlin;
using Platform;
using Tiles;

namespace LevelGenerator;

/// <summary>A deal the check could not show winnable: lost, undecided within the budget, or a win the game's model refused.</summary>
public sealed record DealFailure(int Level, DifficultyOutcome Outcome, int Seed, DealVerdict Verdict, string? Problem)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}, {Outcome.Kinds} kinds ({Outcome.History}), seed {Seed}: {(Problem is null ? Verdict.ToString().ToLowerInvariant() : "the model refuses the win: " + Problem)}");
}

/// <summary>What the check found for one level: every layout the adjustment can deal it from, the deals tried and the failures.</summary>
public sealed record LevelCheck(int Level, IReadOnlyList<DifficultyOutcome> Outcomes, int Deals, IReadOnlyList<DealFailure> Failures, long Positions, long MostPositions)
{
    public bool AllWinnable => Failures.Count == 0;
}

/// <summary>
/// Deals levels through the game's chain (<see cref="MapPlayChain"/>) for every seed and every layout the
/// difficulty adjustment can give them, decides each deal with the <see cref="DealSolver"/> and replays every win on
/// the game's model; also plays deals with the fixed greedy player (<see cref="PuzzleGreedy"/>). The deals run in
/// parallel, each thread with a chain and a solver of its own.
/// </summary>
public sealed class DealChecker
{
    /// <summary>The seeds the game draws for a deal (<c>Next(1000)</c>).</summary>
    public static readonly IReadOnlyList<int> GameSeeds = Enumerable.Range(0, 1000).ToArray();

    public const long DefaultPositionBudget = 4_000_000;

    private readonly string setText;
    private readonly ConcurrentDictionary<int, LevelConfig> records;
    private readonly ConcurrentBag<(MapPlayChain Chain, DealSolver Solver)> workers = new();
    private readonly long positionBudget;
    private readonly int parallelism;

    public DealChecker(TileGameChaptersConfig set, IReadOnlyDictionary<int, LevelConfig> levelRecords, long positionBudget = DefaultPositionBudget, int parallelism = 0)
    {
        setText = JSON.Serialize(set);
        records = new ConcurrentDictionary<int, LevelConfig>(levelRecords);
        this.positionBudget = positionBudget;
        this.parallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount;
    }

    /// <summary>A checker over a chapter set and its packs as files (file name to text).</summary>
    public static DealChecker FromFiles(IReadOnlyDictionary<string, string> files, long positionBudget = DefaultPositionBudget, int parallelism = 0)
    {
        var (set, levelRecords) = MapPlayChain.ReadSet(files);
        return new DealChecker(set, levelRecords, positionBudget, parallelism);
    }

    /// <summary>Puts (or replaces) the record of a level, as a candidate is tried.</summary>
    public void SetRecord(int levelNumber, LevelConfig record) => records[levelNumber] = record;

    public IReadOnlyList<DifficultyOutcome> Outcomes(int levelNumber) => WithWorker(w => w.Chain.Outcomes(levelNumber));

    /// <summary>The layout the level is designed with, among those the adjustment can give it.</summary>
    public DifficultyOutcome AsDesigned(int levelNumber)
    {
        var counts = records[levelNumber].LayoutConfig?.TileIcons ?? [];
        return Outcomes(levelNumber).First(o => o.IconCounts.SequenceEqual(counts));
    }

    /// <summary>
    /// Every deal of the level for <paramref name="seeds"/> and every layout the adjustment can give it; with
    /// <paramref name="stopAtFirstFailure"/> the check ends at a failure (whether one exists does not depend on which).
    /// </summary>
    public LevelCheck CheckLevel(int levelNumber, IReadOnlyList<int> seeds, bool stopAtFirstFailure = false)
    {
        var outcomes = Outcomes(levelNumber);
        var jobs = outcomes.SelectMany(o => seeds.Select(s => (Outcome: o, Seed: s))).ToArray();
        var failures = new ConcurrentBag<DealFailure>();
        long total = 0, most = 0;
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, Rent, (i, loop, w) =>
        {
            if (loop.ShouldExitCurrentIteration) return w;
            var (outcome, seed) = jobs[i];
            var (verdict, problem, positions) = Decide(w, levelNumber, outcome, seed);
            Interlocked.Add(ref total, positions);
            long seen;
            while (positions > (seen = Interlocked.Read(ref most)) && Interlocked.CompareExchange(ref most, positions, seen) != seen)
            {
            }

            if (verdict != DealVerdict.Won || problem is not null)
            {
                failures.Add(new DealFailure(levelNumber, outcome, seed, verdict, problem));
                if (stopAtFirstFailure) loop.Stop();
            }

            return w;
        }, workers.Add);
        var sorted = failures.OrderBy(f => f.Outcome.Kinds).ThenBy(f => f.Seed).ToList();
        return new LevelCheck(levelNumber, outcomes, jobs.Length, sorted, total, most);
    }

    /// <summary>True when every deal of <paramref name="record"/> as level <paramref name="levelNumber"/> is winnable (ends at the first that is not).</summary>
    public bool AllDealsWinnable(int levelNumber, LevelConfig record)
    {
        SetRecord(levelNumber, record);
        var result = CheckLevel(levelNumber, GameSeeds, stopAtFirstFailure: true);
        return result.AllWinnable;
    }

    /// <summary>One deal decided, and its win replayed on the same play of the game's model.</summary>
    private (DealVerdict Verdict, string? Problem, long Positions) Decide((MapPlayChain Chain, DealSolver Solver) w, int levelNumber, DifficultyOutcome outcome, int seed)
    {
        var game = w.Chain.Deal(levelNumber, outcome.History, seed);
        if (!game.Board.InitialTileIcons.Select(i => i.Count).SequenceEqual(outcome.IconCounts))
            return (DealVerdict.Undecided, "the play is dealt from other icon counts than the outcome's", 0);
        var solution = w.Solver.Solve(DealPuzzle.FromGame(game));
        if (solution.Verdict != DealVerdict.Won) return (solution.Verdict, null, solution.Positions);
        using var log = Log.Capture();
        var problem = ModelTaps.Replay(game, solution.Taps);
        var errors = log.Entries.Where(e => e.IsError).ToList();
        if (problem is null && errors.Count > 0) problem = "the play logs: " + errors[0];
        return (DealVerdict.Won, problem, solution.Positions);
    }

    /// <summary>The share of <paramref name="seeds"/> the greedy player wins on the level for that player, without power-ups.</summary>
    public double GreedyWinRate(int levelNumber, PlayerHistory history, IReadOnlyList<int> seeds)
    {
        var wins = 0;
        Parallel.For(0, seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = parallelism }, Rent, (i, _, w) =>
        {
            if (PuzzleGreedy.Wins(DealPuzzle.FromGame(w.Chain.Deal(levelNumber, history, seeds[i])))) Interlocked.Increment(ref wins);
            return w;
        }, workers.Add);
        return seeds.Count == 0 ? 0 : (double)wins / seeds.Count;
    }

    private T WithWorker<T>(Func<(MapPlayChain Chain, DealSolver Solver), T> action)
    {
        var w = Rent();
        try
        {
            return action(w);
        }
        finally
        {
            workers.Add(w);
        }
    }

    private (MapPlayChain Chain, DealSolver Solver) Rent()
    {
        if (workers.TryTake(out var w)) return w;
        var set = JSON.Deserialize<TileGameChaptersConfig>(setText)!;
        set.LevelPackConfigs?.Sort((a, b) => (a?.From ?? 0).CompareTo(b?.From ?? 0));
        using (Log.Capture()) set.Initialize();
        return (new MapPlayChain(set, records), new DealSolver(positionBudget));
    }
}
