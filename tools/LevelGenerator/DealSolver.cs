using Platform;

namespace LevelGenerator;

public enum DealVerdict
{
    Won,
    Lost,
    Undecided,
}

/// <summary>What the solver found for a deal: a win with its taps, a proof that none exists, or neither within its budget.</summary>
public sealed record DealSolution(DealVerdict Verdict, IReadOnlyList<Vector3Int> Taps, long Positions);

/// <summary>
/// Decides a dealt puzzle by a depth-first search over board and hand without power-ups: every free tile may be
/// tapped, except one that fills the hand without completing a group. A position (<see cref="PuzzleState.Key"/>)
/// fixes the hand, so a position found lost is remembered and never searched again. Free tiles of one kind that lie
/// over nothing and never move are interchangeable, so only one of them is tried. Taps are tried in a fixed order
/// (groups that complete, then groups the free tiles can complete, kinds already in the hand, tiles that free
/// others), which makes the search deterministic. A win is looked for first in narrower searches (the best two taps
/// of every position, greedy playouts after every tap, the best three taps), each within a share of the budget;
/// the full search, which alone proves a loss, has what is left of it. Reusable for many puzzles; not thread-safe.
/// </summary>
public sealed class DealSolver
{
    private readonly long positionBudget;
    private readonly HashSet<(UInt128 Board, ulong Others)> lost = new();
    private readonly List<int> path = new();
    private int[][] moves = [];
    private int[][] scores = [];
    private int[][] slotsBefore = [];
    private PuzzleState state = null!;
    private long positions;
    private long budget;
    private int width;

    private const long MaxPlayouts = 5_000;
    private static readonly (int Width, double Share)[] Phases = [(2, 0.05), (0, 0), (3, 0.1), (int.MaxValue, 1)];

    public DealSolver(long positionBudget) => this.positionBudget = positionBudget;

    public DealSolution Solve(DealPuzzle puzzle)
    {
        state = new PuzzleState(puzzle);
        lost.Clear();
        path.Clear();
        positions = 0;
        var depth = puzzle.Count + 1;
        if (moves.Length < depth || moves[0].Length < puzzle.Count || slotsBefore[0].Length < puzzle.Slots.Length)
        {
            moves = new int[depth][];
            scores = new int[depth][];
            slotsBefore = new int[depth][];
            for (var d = 0; d < depth; d++)
            {
                moves[d] = new int[puzzle.Count];
                scores[d] = new int[puzzle.Count];
                slotsBefore[d] = new int[Math.Max(1, puzzle.Slots.Length)];
            }
        }

        // First only the best two taps of every position, then greedy playouts after every tap, then the best
        // three taps: each finds most wins quickly. Then every tap, which also proves a loss.
        var result = 0;
        foreach (var (w, share) in Phases)
        {
            if (w == 0)
            {
                var playouts = 0L;
                var won = NestedPlayouts(puzzle, ref playouts, MaxPlayouts);
                positions += playouts;
                if (won is null) continue;
                path.Clear();
                path.AddRange(Enumerable.Reverse(won));
                result = 1;
                break;
            }

            lost.Clear();
            path.Clear();
            width = w;
            budget = w == int.MaxValue ? positionBudget : Math.Min(positionBudget, positions + (long)(positionBudget * share));
            result = Search(0);
            if (result == 1 || (result == 0 && w == int.MaxValue)) break;
        }

        var verdict = result switch { 1 => DealVerdict.Won, 0 => DealVerdict.Lost, _ => DealVerdict.Undecided };
        IReadOnlyList<Vector3Int> taken = verdict == DealVerdict.Won ? Enumerable.Reverse(path).Select(i => puzzle.Positions[i]).ToList() : [];
        lost.Clear();
        return new DealSolution(verdict, taken, positions);
    }

    /// <summary>
    /// A nested search over greedy playouts: at every step each tap is followed by the greedy player to the end,
    /// and the tap whose playout wins, or else gets furthest, is made. Finds the taps of a win or none.
    /// </summary>
    public static List<int>? NestedPlayouts(DealPuzzle puzzle, ref long playouts, long maxPlayouts)
    {
        var state = new PuzzleState(puzzle);
        var trial = state.Clone();
        var taps = new List<int>();
        var playout = new List<int>();
        Span<int> free = stackalloc int[puzzle.Count];
        while (!state.IsWon)
        {
            var count = 0;
            var rest = state.Present;
            while (rest != UInt128.Zero)
            {
                var cell = (int)UInt128.TrailingZeroCount(rest);
                rest &= rest - UInt128.One;
                if (state.IsFree(cell) && !state.Fills(state.KindOf(cell))) free[count++] = cell;
            }

            if (count == 0) return null;
            var best = -1;
            var bestLeft = int.MaxValue;
            for (var i = 0; i < count; i++)
            {
                if (++playouts > maxPlayouts) return null;
                trial.CopyFrom(state);
                trial.Take(free[i], trial.KindOf(free[i]));
                playout.Clear();
                if (PuzzleGreedy.Play(trial, playout))
                {
                    taps.Add(free[i]);
                    taps.AddRange(playout);
                    return taps;
                }

                if (trial.TilesLeft < bestLeft)
                {
                    bestLeft = trial.TilesLeft;
                    best = free[i];
                }
            }

            taps.Add(best);
            state.Take(best, state.KindOf(best));
        }

        return taps;
    }

    /// <summary>1 won, 0 lost, −1 out of budget.</summary>
    private int Search(int depth)
    {
        if (state.IsWon) return 1;
        if (++positions > budget) return -1;
        var key = state.Key();
        if (lost.Contains(key)) return 0;

        var puzzle = state.Puzzle;
        var present = state.Present;
        var hand = state.Hand;
        var own = moves[depth];
        var score = scores[depth];
        Span<int> freeOfKind = stackalloc int[puzzle.Kinds];
        freeOfKind.Clear();
        var count = 0;
        var rest = present;
        while (rest != UInt128.Zero)
        {
            var cell = (int)UInt128.TrailingZeroCount(rest);
            rest &= rest - UInt128.One;
            if ((puzzle.CoveredBy[cell] & present) != UInt128.Zero) continue;
            own[count++] = cell;
            freeOfKind[state.KindOf(cell)]++;
        }

        // Each kind's free tiles over nothing: only the first is a move of its own.
        Span<bool> plainTried = stackalloc bool[puzzle.Kinds];
        plainTried.Clear();
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var cell = own[i];
            var kind = state.KindOf(cell);
            if (state.Fills(kind)) continue;
            if ((puzzle.Covers[cell] & present) == UInt128.Zero && puzzle.SlotOf[cell] < 0)
            {
                if (plainTried[kind]) continue;
                plainTried[kind] = true;
            }

            var group = puzzle.GroupSize[kind];
            own[kept] = cell;
            score[kept++] = (state.Completes(kind) ? 1_000_000 : 0)
                + (hand[kind] + freeOfKind[kind] >= group ? 100_000 : 0)
                + 10_000 * hand[kind]
                + 100 * state.Frees(cell)
                + freeOfKind[kind];
        }

        // Best first, ties by tile index.
        for (var i = 1; i < kept; i++)
        {
            var (m, s) = (own[i], score[i]);
            var j = i - 1;
            while (j >= 0 && (score[j] < s || (score[j] == s && own[j] > m)))
            {
                own[j + 1] = own[j];
                score[j + 1] = score[j];
                j--;
            }

            own[j + 1] = m;
            score[j + 1] = s;
        }

        var before = slotsBefore[depth].AsSpan(0, puzzle.Slots.Length);
        kept = Math.Min(kept, width);
        for (var i = 0; i < kept; i++)
        {
            var cell = own[i];
            var kind = state.KindOf(cell);
            var tapsBefore = state.Taps;
            state.SlotKind.CopyTo(before);
            state.Take(cell, kind);
            var result = Search(depth + 1);
            state.Untake(cell, kind, tapsBefore, before);
            if (result == 1)
            {
                path.Add(cell);
                return 1;
            }

            if (result < 0) return -1;
        }

        lost.Add(key);
        return 0;
    }
}
