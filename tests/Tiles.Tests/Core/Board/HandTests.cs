/*
 * Fills a seven-tile Hand and checks its warnings, matches, refusals and match time. NewHand wires
 * the hand to a fake clock and collects its events in lists that the tests compare afterwards. The
 * tests pin an order inside AddTile: the tile becomes InHand, the matchers are asked in turn, a
 * found group is raised and leaves the hand, and the warning depends on what remains.
 */
using Platform;
using Xunit;

namespace Tiles.Tests.Core;

public class HandTests
{
    /// <summary>
    /// Shared by all callers of T and never reset, so tiles get differing positions; no test should
    /// rely on the value.
    /// </summary>
    private static int nextX;

    internal static Tile T(int icon, char type = TileType.ClassicTile) => new(new Vector3Int(nextX++, 0, 0), icon, type, TileSize.Normal);

    private static (Hand Hand, FakeStopwatches Clock, List<Tile[]> Matches, List<int> Warnings) NewHand(LevelTypeConfig? config = null)
    {
        var clock = new FakeStopwatches();
        // The game stopwatch has to run before tiles are added, because TimeToMatch is read from
        // it.
        clock.RestartStopwatch(StopwatchIds.Game);
        var hand = new Hand(7, config ?? LevelTypeConfigs.Classic(), clock);
        var matches = new List<Tile[]>();
        var warnings = new List<int>();
        hand.TilesMatched += g => matches.Add(g.ToArray()); // the hand writes its group again at its next match
        hand.WarningTriggered += () => warnings.Add(hand.Tiles.Count);
        return (hand, clock, matches, warnings);
    }

    [Fact]
    public void WarningsComeAtFiveAndSixTilesAndTheSeventhFillsTheHand()
    {
        var (hand, _, matches, warnings) = NewHand();
        // Seven different icons cannot form a group, so the count climbs to seven; the last tile
        // fills the hand without a further warning.
        for (var icon = 0; icon < 7; icon++) hand.AddTile(T(icon), false);
        Assert.Equal([5, 6], warnings);
        Assert.True(hand.IsFull);
        Assert.Empty(matches);
    }

    [Fact]
    public void AMatchRaisesTheGroupInHandOrderAndTheRestCloseUp()
    {
        var (hand, clock, matches, warnings) = NewHand();
        var a = T(5);
        var b = T(5);
        var c = T(5);
        Tile[] others = [T(1), T(2), T(3), T(4)];
        var states = new List<TileStates>();
        a.StateChanged += t => states.Add(t.State);
        // Pins the order within a match: subscribers still see the tiles as InHand, and they turn
        // Matched afterwards.
        hand.TilesMatched += g => Assert.All(g, t => Assert.Equal(TileStates.InHand, t.State));

        hand.AddTile(a, false);
        hand.AddTile(others[0], false);
        hand.AddTile(b, false);
        hand.AddTile(others[1], false);
        hand.AddTile(others[2], false);
        Assert.Equal([5], warnings);
        Assert.Equal(-1, hand.TimeToMatch);
        // 2.0625 seconds is exact in binary and makes 2062.5 ms, which is reported as the whole
        // number 2062.
        clock.Advance(2.0625);
        hand.AddTile(c, false);

        Assert.Equal([a, b, c], Assert.Single(matches));
        Assert.Equal(others.Take(3), hand.Tiles);
        Assert.Equal([TileStates.InHand, TileStates.Matched], states);
        // The sixth tile completes a group and leaves three, so no warning for six may come.
        Assert.Equal([5], warnings);
        Assert.Equal(2062, hand.TimeToMatch);

        clock.Advance(5);
        // With others[2], also icon 3, these two form a second group. TimeToMatch keeps the time
        // of the first match although the clock has moved on.
        hand.AddTile(T(3), false);
        hand.AddTile(T(3), false);
        Assert.Equal(2, matches.Count);
        Assert.Equal(others.Take(2), hand.Tiles);
        Assert.Equal(2062, hand.TimeToMatch);
        Assert.Equal(1, hand.GetIndexOfTile(others[1]));
        Assert.Equal(-1, hand.GetIndexOfTile(c));
    }

    [Fact]
    public void AFullHandRefusesATapButTakesAMagicMatchTile()
    {
        using var log = Log.Capture();
        var (hand, _, matches, warnings) = NewHand();
        for (var icon = 0; icon < 7; icon++) hand.AddTile(T(icon), false);
        warnings.Clear();

        var tapped = T(8);
        hand.AddTile(tapped, false);
        Assert.Equal(7, hand.Tiles.Count);
        Assert.Equal(TileStates.OnBoard, tapped.State);
        Assert.Equal("Hand is already full! It's not possible to add more tiles!", Assert.Single(log.Entries).Message);

        var magic = T(9);
        magic.IsMovedByMagicMatch = true;
        hand.AddTile(magic, false);
        // Magic-match tiles may exceed the limit, so a full hand means seven or more, not exactly
        // seven.
        Assert.Equal(8, hand.Tiles.Count);
        Assert.True(hand.IsFull);
        Assert.Empty(warnings);
        Assert.Empty(matches);
    }

    [Fact]
    public void MagicMatchOverfillStillMatches()
    {
        var (hand, _, matches, _) = NewHand();
        for (var icon = 0; icon < 6; icon++) hand.AddTile(T(icon), false);
        // The hand now holds seven tiles, two of them icon 0. The magic tile makes eight and
        // completes the group, leaving five.
        hand.AddTile(T(0), false);
        Assert.True(hand.IsFull);
        var magic = T(0);
        magic.IsMovedByMagicMatch = true;
        hand.AddTile(magic, false);
        Assert.Single(matches);
        Assert.Equal(5, hand.Tiles.Count);
    }

    [Fact]
    public void MoveImmediateIsSeenByStateSubscribersThenCleared()
    {
        var (hand, _, _, _) = NewHand();
        var tile = T(1);
        var seen = false;
        // The flag is only set while AddTile runs, so a subscriber has to read it during the
        // event.
        tile.StateChanged += t => seen = t.MoveImmediate;
        hand.AddTile(tile, true);
        Assert.True(seen);
        Assert.False(tile.MoveImmediate);
    }

    [Fact]
    public void RemovingTheLastTileKeepsItsStateAndAnEmptyHandGivesNone()
    {
        var (hand, _, _, _) = NewHand();
        Assert.Null(hand.RemoveLastTile());
        var first = T(1);
        var last = T(2);
        hand.AddTile(first, false);
        hand.AddTile(last, false);
        Assert.Same(last, hand.RemoveLastTile());
        // The hand leaves the state alone on removal, so whoever takes the tile must set the next
        // one.
        Assert.Equal(TileStates.InHand, last.State);
        Assert.Equal([first], hand.Tiles);
    }

    [Fact]
    public void EveryMatcherIsAskedAndSeesWhatTheEarlierOnesLeft()
    {
        var seen = new List<int>();
        // The spy sits between two real matchers to show that a match does not stop the round.
        var config = new LevelTypeConfig(LevelType.Classic,
            [new TileMatcherClassicTiles(), new SpyMatcher(seen), new TileMatcherClassicTiles()],
            [], new ClassicLevelTypeInputBlocker(), new LevelTypeGameRuleSetEmpty(), new LevelCustomDataConverterDefault());
        var (hand, _, matches, _) = NewHand(config);
        hand.AddTile(T(4), false);
        hand.AddTile(T(4), false);
        hand.AddTile(T(4), false);
        // On the third add the first matcher takes all three tiles, so the spy sees 0, and the
        // last matcher must cope with an empty hand.
        Assert.Equal([1, 2, 0], seen);
        Assert.Single(matches);
    }

    private sealed class SpyMatcher(List<int> seen) : ITileMatcher
    {
        public Tile[]? GetTilesToMatch(IReadOnlyList<Tile> tilesInHand, Tile addedTile)
        {
            seen.Add(tilesInHand.Count);
            // Null means no match, so the spy watches without affecting the result.
            return null;
        }
    }
}
