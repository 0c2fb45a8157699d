using System.Globalization;
using LevelGenerator;
using Platform;
using Xunit;

namespace Tiles.Tests.BuiltInLevels;

/// <summary>
/// The solver that decides the deals of the built-in levels and the puzzle it works on: its verdicts agree with a
/// plain search of every tap, its wins are wins on the game's model, and the puzzle follows the game's board tap by
/// tap, teleports included.
/// </summary>
public sealed class DealSolverTests
{
    /// <summary>Small levels of each type, drawn as the generator draws, dealt through the game's chain.</summary>
    private static (MapPlayChain Chain, int Level, PlayerHistory History) SmallLevel(string type, int layers, double triplesPerKind, int tiles, int drawSeed)
    {
        // Numbers of the planned set whose chapter settings suit the type (teleporting levels carry their own schema).
        var number = type switch
        {
            LevelType.Match4 => ChapterDesigner.FirstMatchFour,
            LevelType.Goals => ChapterDesigner.FirstGoals,
            LevelType.TeleportingTiles => ChapterDesigner.FirstTeleporting,
            _ => 60,
        };
        var plan = ChapterDesigner.Plans().First(p => p.Number == number) with { Type = type, Layers = layers, TriplesPerKind = triplesPerKind, TargetTiles = tiles };
        var design = LevelDesigner.Draw(plan, new GameRandom(drawSeed));
        var record = LevelDesigner.ToRecord(plan, design, []);
        var chain = new MapPlayChain(BuiltInSet.PlannedChapterSet(), new Dictionary<int, LevelConfig> { [number] = record });
        var asDesigned = chain.Outcomes(number).First(o => o.IconCounts.SequenceEqual(record.LayoutConfig!.TileIcons!));
        return (chain, number, asDesigned.History);
    }

    /// <summary>Every tap but one that fills the hand, every position searched once: the plain answer to compare with.</summary>
    private static bool PlainSearch(PuzzleState state, HashSet<(UInt128, ulong)> lost)
    {
        if (state.IsWon) return true;
        var key = state.Key();
        if (lost.Contains(key)) return false;
        for (var cell = 0; cell < state.Puzzle.Count; cell++)
        {
            if (!state.IsOnBoard(cell) || !state.IsFree(cell)) continue;
            var kind = state.KindOf(cell);
            if (state.Fills(kind)) continue;
            var taps = state.Taps;
            var slots = state.SlotKind.ToArray();
            state.Take(cell, kind);
            var won = PlainSearch(state, lost);
            state.Untake(cell, kind, taps, slots);
            if (won) return true;
        }

        lost.Add(key);
        return false;
    }

    public static TheoryData<string, int, double, int, int> SmallLevels => new()
    {
        { LevelType.Classic, 3, 1.0, 36, 103 },
        { LevelType.Classic, 4, 1.0, 45, 304 },
        { LevelType.Match4, 4, 1.0, 45, 104 },
        { LevelType.Goals, 4, 1.0, 45, 104 },
        { LevelType.TeleportingTiles, 4, 1.0, 45, 104 },
        { LevelType.TeleportingTiles, 3, 1.0, 36, 303 },
    };

    [Theory]
    [MemberData(nameof(SmallLevels))]
    public void TheSolverDecidesSmallDealsAsAPlainSearchOfEveryTapDoesAndItsWinsWinOnTheModel(string type, int layers, double triplesPerKind, int tiles, int drawSeed)
    {
        var (chain, level, history) = SmallLevel(type, layers, triplesPerKind, tiles, drawSeed);
        var solver = new DealSolver(5_000_000);
        var verdicts = new HashSet<DealVerdict>();
        for (var seed = 0; seed < 60; seed++)
        {
            var game = chain.Deal(level, history, seed);
            var puzzle = DealPuzzle.FromGame(game);
            var solution = solver.Solve(puzzle);
            var plain = PlainSearch(new PuzzleState(puzzle), new HashSet<(UInt128, ulong)>());
            Assert.NotEqual(DealVerdict.Undecided, solution.Verdict);
            Assert.True(plain == (solution.Verdict == DealVerdict.Won), string.Create(CultureInfo.InvariantCulture, $"seed {seed}: the solver says {solution.Verdict}, the plain search {(plain ? "won" : "lost")}"));
            verdicts.Add(solution.Verdict);
            if (solution.Verdict != DealVerdict.Won) continue;

            // The same taps on the play itself end in a win; without the last one the play is not over.
            Assert.Null(ModelTaps.Replay(game, solution.Taps));
            var again = chain.Deal(level, history, seed);
            if (type != LevelType.Goals) Assert.NotNull(ModelTaps.Replay(again, solution.Taps.Take(solution.Taps.Count - 1).ToList()));
        }

        // The fixture is small enough to be decided and hard enough to hold lost deals as well as won ones.
        Assert.Equal([DealVerdict.Won, DealVerdict.Lost], verdicts.Order());
    }

    /// <summary>
    /// <see cref="Solver.Choose"/> plays the game's board, the puzzle takes the same taps, and after each of them
    /// every tile of the board stands where the puzzle has it, with the icon the puzzle gives it, and the hands
    /// agree. Where no tile teleports (the board keeps its order), the puzzle's greedy player chooses the same taps.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Classic, 4, 1.3, 75, 21)]
    [InlineData(LevelType.Match4, 3, 1.4, 60, 22)]
    [InlineData(LevelType.TeleportingTiles, 4, 1.3, 66, 23)]
    [InlineData(LevelType.TeleportingTiles, 3, 1.2, 54, 24)]
    public void ThePuzzleFollowsTheGameTapByTapAndItsGreedyPlayerTapsAsTheModelsDoes(string type, int layers, double triplesPerKind, int tiles, int drawSeed)
    {
        var (chain, level, history) = SmallLevel(type, layers, triplesPerKind, tiles, drawSeed);
        var teleports = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            var game = chain.Deal(level, history, seed);
            var puzzle = DealPuzzle.FromGame(game);
            var state = new PuzzleState(puzzle);
            var isMatchFour = game.LevelType == LevelType.Match4;
            var cells = Enumerable.Range(0, puzzle.Count).ToDictionary(c => puzzle.Positions[c]);
            game.Board.Teleporting += () => teleports++;
            while (!game.IsFinished)
            {
                var choice = Solver.Choose(game.Board, game.Hand.Tiles, isMatchFour);
                Assert.NotNull(choice);
                var cell = cells[choice.Position];
                if (type != LevelType.TeleportingTiles) Assert.Equal(cell, PuzzleGreedy.Choose(state));
                state.Take(cell, state.KindOf(cell));
                Assert.True(ModelTaps.Tap(game, choice.Position));

                var onBoard = game.Board.ToDictionary(t => t.Position, t => t.TileType == TileType.Match4 ? -1 : t.TileIcon);
                var inPuzzle = Enumerable.Range(0, puzzle.Count).Where(state.IsOnBoard).ToDictionary(c => puzzle.Positions[c], c => puzzle.IconOfKind[state.KindOf(c)]);
                Assert.Equal(inPuzzle.OrderBy(p => p.Key.ToString()), onBoard.OrderBy(p => p.Key.ToString()));
                Assert.Equal(game.Hand.Tiles.Count, state.HandTotal);
            }

            Assert.Equal(ModelTaps.Settle(game), state.IsWon);
        }

        if (type == LevelType.TeleportingTiles) Assert.True(teleports > 0, "no deal teleported");
    }
}
