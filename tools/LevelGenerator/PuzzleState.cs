namespace LevelGenerator;

/// <summary>
/// A position of a <see cref="DealPuzzle"/> in play: the tiles left on the board, the kind standing on each
/// teleporting cell, the taps since the last teleport and the hand (per kind, the tiles taken and not matched).
/// A tap takes a tile into the hand, matches a completed group at once and teleports at the rule's count;
/// <see cref="Untake"/> undoes a tap exactly.
/// </summary>
public sealed class PuzzleState
{
    public PuzzleState(DealPuzzle puzzle)
    {
        Puzzle = puzzle;
        Present = puzzle.All;
        OnBoard = (int[])puzzle.Total.Clone();
        Hand = new int[puzzle.Kinds];
        SlotKind = puzzle.Slots.Select(c => puzzle.KindAt[c]).ToArray();
    }

    private PuzzleState(PuzzleState other)
    {
        Puzzle = other.Puzzle;
        Present = other.Present;
        OnBoard = (int[])other.OnBoard.Clone();
        Hand = (int[])other.Hand.Clone();
        SlotKind = (int[])other.SlotKind.Clone();
        Taps = other.Taps;
        HandTotal = other.HandTotal;
    }

    public DealPuzzle Puzzle { get; }

    public UInt128 Present { get; private set; }

    /// <summary>The kind on each teleporting cell of the order (meaningful while the cell is on the board).</summary>
    public int[] SlotKind { get; }

    public int Taps { get; private set; }

    public int[] OnBoard { get; }

    public int[] Hand { get; }

    public int HandTotal { get; private set; }

    public PuzzleState Clone() => new(this);

    /// <summary>Makes this position the same as <paramref name="other"/> (of the same puzzle).</summary>
    public void CopyFrom(PuzzleState other)
    {
        Present = other.Present;
        other.OnBoard.CopyTo(OnBoard, 0);
        other.Hand.CopyTo(Hand, 0);
        other.SlotKind.CopyTo(SlotKind, 0);
        Taps = other.Taps;
        HandTotal = other.HandTotal;
    }

    public int TilesLeft => (int)UInt128.PopCount(Present);

    public bool IsWon => Puzzle.WinsWithoutMatchFourTiles ? OnBoard[Puzzle.MatchFourKind] == 0 : Present == UInt128.Zero;

    public bool IsOnBoard(int cell) => (Present >> cell & UInt128.One) != UInt128.Zero;

    public bool IsFree(int cell) => (Puzzle.CoveredBy[cell] & Present) == UInt128.Zero;

    public int KindOf(int cell) => Puzzle.SlotOf[cell] is var s and >= 0 ? SlotKind[s] : Puzzle.KindAt[cell];

    /// <summary>True when tapping a tile of the kind completes its group.</summary>
    public bool Completes(int kind) => Hand[kind] == Puzzle.GroupSize[kind] - 1;

    /// <summary>True when tapping a tile of the kind leaves the hand full: the play is lost.</summary>
    public bool Fills(int kind) => !Completes(kind) && HandTotal + 1 >= Puzzle.HandSize;

    /// <summary>The tiles under <paramref name="cell"/> that it alone still covers.</summary>
    public int Frees(int cell)
    {
        var frees = 0;
        var below = Puzzle.Covers[cell] & Present;
        var bit = UInt128.One << cell;
        while (below != UInt128.Zero)
        {
            var d = (int)UInt128.TrailingZeroCount(below);
            below &= below - UInt128.One;
            if ((Puzzle.CoveredBy[d] & Present) == bit) frees++;
        }

        return frees;
    }

    /// <summary>The position as a key: the board, and the taps with the kinds on the teleporting cells still on it.</summary>
    public (UInt128 Board, ulong Others) Key()
    {
        ulong rest = (ulong)Taps;
        var slots = Puzzle.Slots;
        for (var s = 0; s < slots.Length; s++)
        {
            var kind = IsOnBoard(slots[s]) ? SlotKind[s] + 1 : 0;
            rest |= (ulong)kind << (4 + 6 * s);
        }

        return (Present, rest);
    }

    /// <summary>Taps the tile on <paramref name="cell"/> (of <paramref name="kind"/>, as <see cref="KindOf"/> tells).</summary>
    public void Take(int cell, int kind)
    {
        Present &= ~(UInt128.One << cell);
        OnBoard[kind]--;
        if (Completes(kind))
        {
            HandTotal -= Hand[kind];
            Hand[kind] = 0;
        }
        else
        {
            Hand[kind]++;
            HandTotal++;
        }

        if (Puzzle.TapsToTeleport == 0) return;
        if (++Taps < Puzzle.TapsToTeleport) return;
        Taps = 0;
        Teleport();
    }

    /// <summary>Undoes <see cref="Take"/>, given the taps and teleporting kinds from before it.</summary>
    public void Untake(int cell, int kind, int tapsBefore, ReadOnlySpan<int> slotKindsBefore)
    {
        slotKindsBefore.CopyTo(SlotKind);
        Taps = tapsBefore;
        if (Hand[kind] == 0)
        {
            Hand[kind] = Puzzle.GroupSize[kind] - 1;
            HandTotal += Hand[kind];
        }
        else
        {
            Hand[kind]--;
            HandTotal--;
        }

        OnBoard[kind]++;
        Present |= UInt128.One << cell;
    }

    /// <summary>The teleporting tiles still on the board each take the cell of the next one in the order.</summary>
    private void Teleport()
    {
        var slots = Puzzle.Slots;
        Span<int> on = stackalloc int[slots.Length];
        var m = 0;
        for (var s = 0; s < slots.Length; s++)
        {
            if (IsOnBoard(slots[s])) on[m++] = s;
        }

        if (m < 2) return;
        var last = SlotKind[on[m - 1]];
        for (var i = m - 1; i > 0; i--) SlotKind[on[i]] = SlotKind[on[i - 1]];
        SlotKind[on[0]] = last;
    }
}
