/*
 * Plays one winnable game repeatedly against the game model with no view attached. Setup searches
 * for a seed whose deal a greedy player wins and stores the tapped positions; each measured game
 * deals again with that seed and replays them. This works only while the same seed gives the same
 * deal. The handler for matched tiles stands in for the view, reporting finished animations and
 * falling tile counts back to the current game.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace Tiles.Bench.Core;

/// <summary>
/// A full game of a 150-tile, 6-layer level through the model: deal, then every tap with the view reports a
/// presenter makes (tile in its slot, match animations, view counts) to the victory. The tap sequence is found once
/// in setup; <see cref="DealOnly"/> shows what the deal itself costs, so the rest is the taps.
/// </summary>
[MemoryDiagnoser]
public class GamePlayBench
{
    private const int TileCount = 150;

    private readonly BoardGeneratorRandom generator = new();
    private readonly Blocks blocks = new();
    private readonly GameEvents events = new();
    private readonly NoStopwatches stopwatches = new();
    private readonly LevelTypeConfig config = LevelTypeConfigs.Classic();
    /// <summary>
    /// Holds an entry for each tile type, so the handler can decrement by type without a missing
    /// key. One dictionary is reused and reset by every deal.
    /// </summary>
    private readonly Dictionary<char, int> viewCounts = TileType.AllTypes.ToDictionary(t => t, _ => 0);
    private LevelLayout layout = null!;
    private Vector3Int[] taps = null!;
    /// <summary>
    /// Deal reads this field, and Setup uses it as its loop variable, so returning from the search
    /// leaves it at the winning seed.
    /// </summary>
    private int seed;
    private IGame? game;

    [GlobalSetup]
    public void Setup()
    {
        layout = MakeLayout();
        for (seed = 0; seed < 1000; seed++)
        {
            var sequence = FindWinningTaps();
            if (sequence is null) continue;
            taps = sequence;
            return;
        }

        throw new InvalidOperationException("No seed gives a game the greedy player wins.");
    }

    /// <summary>
    /// The reported time is the whole game divided by 150, so each tap also carries a 150th of the
    /// deal.
    /// </summary>
    [Benchmark(OperationsPerInvoke = TileCount)]
    public GameStates PlayFullGame()
    {
        var play = Deal();
        foreach (var position in taps)
        {
            // Every deal makes a new board, so taps are stored as positions and looked up again
            // instead of keeping tiles from the search.
            var tile = play.Board[position]!;
            play.HandleTilePointerDown(tile);
            play.HandleTilePointerUp(tile);
            play.MoveToHand(tile, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);
            play.HandleTileViewMovedToHand(tile);
        }

        return play.State;
    }

    [Benchmark(OperationsPerInvoke = TileCount)]
    public int DealOnly() => Deal().TilesCountStart;

    /// <summary>
    /// Builds a complete game from the current seed. The icons are copied into new TileIcon
    /// objects, so a deal never works on the counts held by the shared layout.
    /// </summary>
    private IGame Deal()
    {
        var dealt = new LevelLayout(layout.TilePositions, layout.TileIcons.Select(i => new TileIcon(i.Id, i.Count)).ToList());
        var board = new Board(new TilePositionProvider());
        generator.SetSeed(seed);
        generator.SetBoardTiles(board, dealt);
        var hand = new Hand(GameFactoryFromLevel.HandSlotCount, config, stopwatches);
        var play = new Game(board, hand, config, new GameModeStates(), stopwatches, blocks, events);
        hand.TilesMatched += OnTilesMatched;
        foreach (var type in TileType.AllTypes) viewCounts[type] = 0;
        viewCounts[TileType.ClassicTile] = board.TilesCount;
        // Must be set before the first move, because OnTilesMatched reports to this field and not
        // to the hand that raised the event.
        game = play;
        return play;
    }

    /// <summary>
    /// Runs when the hand reports a match. Counts are lowered and reported tile by tile, so a match
    /// of three sends three updates, as views vanishing one after another would.
    /// </summary>
    private void OnTilesMatched(Tile[] tiles)
    {
        foreach (var tile in tiles)
        {
            game!.CompleteAnimationMatch(tile);
            viewCounts[tile.TileType]--;
            game.HandleTileViewCountChanged(viewCounts);
        }
    }

    /// <summary>
    /// Plays the current seed to its end and returns the taps, or null when the game isn't won.
    /// First would throw if the game were unfinished with no free tile.
    /// </summary>
    private Vector3Int[]? FindWinningTaps()
    {
        var play = Deal();
        var sequence = new List<Vector3Int>();
        while (!play.IsFinished)
        {
            var free = play.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).ToList();
            var inHand = play.Hand.Tiles.GroupBy(t => t.TileIcon).ToDictionary(g => g.Key, g => g.Count());
            var freeCounts = free.GroupBy(t => t.TileIcon).ToDictionary(g => g.Key, g => g.Count());
            // Icons already in the hand come first, and ties go to the icon with more free tiles.
            // One free tile whose icon is in the hand twice beats an icon with three free tiles
            // and none in the hand.
            var tile = free.OrderByDescending(t => inHand.GetValueOrDefault(t.TileIcon)).ThenByDescending(t => freeCounts[t.TileIcon]).First();
            sequence.Add(tile.Position);
            play.MoveToHand(tile, false, true, false);
            play.HandleTileViewMovedToHand(tile);
        }

        // A win must also take exactly 150 taps, since the benchmark divides its time by that
        // number.
        return play.State == GameStates.Victory && sequence.Count == TileCount ? sequence.ToArray() : null;
    }

    /// <summary>The positions of <see cref="BoardBench.MakeTiles"/>, bottom layer first, with 25 icons of 6 tiles.</summary>
    private static LevelLayout MakeLayout() => new(
        BoardBench.MakeTiles().OrderBy(t => t.Position.Z).Select(t => (t.Position, TileType.ClassicTile)).ToList(),
        Enumerable.Range(0, 25).Select(i => new TileIcon(i, 6)).ToList());

    /// <summary>
    /// Ignores every command and reads zero, so no clock influences the game or its timing.
    /// </summary>
    private sealed class NoStopwatches : IStopwatchesContainer
    {
        public void AddStopwatch(StopwatchSetting setting)
        {
        }

        public void StartStopwatch(string id)
        {
        }

        public void ResetStopwatch(string id)
        {
        }

        public void RestartStopwatch(string id)
        {
        }

        public float GetTime(string id) => 0;

        public int GetTimeSeconds(string id) => 0;

        public int GetTimeMilliseconds(string id) => 0;
    }
}
