namespace LevelGenerator;

/// <summary>
/// The fixed greedy player that measures difficulty, on a dealt puzzle: each turn it weighs the free tiles as
/// <see cref="Solver.Choose"/> does on the game's board (finish a group the free tiles can finish, else pair with
/// the hand, free the tiles below, keep clear of a nearly full hand; in match-four levels go for the match-four
/// tiles), takes the best, the first on the board among equals, and never looks under a tile.
/// </summary>
public static class PuzzleGreedy
{
    /// <summary>Plays the puzzle to its end; true when it is won.</summary>
    public static bool Wins(DealPuzzle puzzle) => Play(puzzle, null);

    /// <summary>Plays the puzzle to its end, adding each tapped tile to <paramref name="taps"/>; true when it is won.</summary>
    public static bool Play(DealPuzzle puzzle, List<int>? taps) => Play(new PuzzleState(puzzle), taps);

    /// <summary>Plays on from <paramref name="state"/> to the end (changing it); true when it is won.</summary>
    public static bool Play(PuzzleState state, List<int>? taps)
    {
        while (!state.IsWon)
        {
            var best = Choose(state);
            if (best < 0) return false;
            var taken = state.KindOf(best);
            var lost = state.Fills(taken);
            state.Take(best, taken);
            taps?.Add(best);
            if (lost) return false;
        }

        return true;
    }

    /// <summary>The tile the player taps in <paramref name="state"/>; −1 when no tile is free.</summary>
    public static int Choose(PuzzleState state)
    {
        var puzzle = state.Puzzle;
        var isMatchFour = puzzle.WinsWithoutMatchFourTiles;
        Span<int> free = stackalloc int[puzzle.Count];
        Span<int> available = stackalloc int[puzzle.Kinds];
        var count = 0;
        available.Clear();
        var rest = state.Present;
        while (rest != UInt128.Zero)
        {
            var cell = (int)UInt128.TrailingZeroCount(rest);
            rest &= rest - UInt128.One;
            if (!state.IsFree(cell)) continue;
            free[count++] = cell;
            available[state.KindOf(cell)]++;
        }

        var best = -1;
        var bestScore = double.MinValue;
        var handCount = state.HandTotal;
        for (var i = 0; i < count; i++)
        {
            var cell = free[i];
            var kind = state.KindOf(cell);
            var have = state.Hand[kind];
            var group = puzzle.GroupSize[kind];
            var need = group - have;
            double score;
            if (have + available[kind] >= group && handCount + need <= puzzle.HandSize)
            {
                score = 10000 - 1000 * need + 10 * have + state.Frees(cell);
            }
            else
            {
                score = 60 * have + 8 * state.Frees(cell) + 3 * (available[kind] - 1);
                if (isMatchFour && CoversMatchFour(state, cell)) score += 25;
                if (isMatchFour && kind == puzzle.MatchFourKind) score += 15;
                if (have == 0 && handCount >= puzzle.HandSize - 2) score -= 400;
                if (handCount + 1 >= puzzle.HandSize) score -= 5000;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = cell;
            }
        }

        return best;
    }

    private static bool CoversMatchFour(PuzzleState state, int cell)
    {
        var below = state.Puzzle.Covers[cell] & state.Present;
        while (below != UInt128.Zero)
        {
            var d = (int)UInt128.TrailingZeroCount(below);
            below &= below - UInt128.One;
            if (state.Puzzle.KindAt[d] == state.Puzzle.MatchFourKind) return true;
        }

        return false;
    }
}
