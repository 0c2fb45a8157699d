/*
 * Pins the exact number sequence of GameRandom, first against listed values and then against
 * System.Random or a second GameRandom. Two generators are stepped side by side, so one draw too
 * many or too few on either side shows up in later values.
 */
using Xunit;

namespace Tiles.Tests.Core;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 1000, new[] { 726, 817, 768, 558, 206 })]
    [InlineData(42, 100, new[] { 66, 14, 12, 52, 16 })]
    public void KnownSeedsGiveTheirSequences(int seed, int bound, int[] expected)
    {
        var random = new GameRandom(seed);
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => random.Next(bound)));
    }

    // The runtime's seeded System.Random runs the same subtractive algorithm; it serves as an independent oracle.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(42)]
    [InlineData(999)]
    [InlineData(161803398)]
    [InlineData(-161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SequenceMatchesTheReferenceAlgorithmOverManySteps(int seed)
    {
        var random = new GameRandom(seed);
        var oracle = new Random(seed);
        // Bounds 1 and 0 can only answer 0, so a wrong step there is caught by the larger bounds
        // that follow.
        int[] bounds = [1000, 2, 7, 100, 1, 0, int.MaxValue, 55];
        for (var i = 0; i < 5000; i++)
        {
            var bound = bounds[i % bounds.Length];
            Assert.Equal(oracle.Next(bound), random.Next(bound));
        }
    }

    [Fact]
    public void TheLowestSeedSeedsLikeTheHighest()
    {
        // The absolute value of int.MinValue does not fit in an int, so this seed needs its own
        // case and is treated as int.MaxValue.
        var low = new GameRandom(int.MinValue);
        var high = new GameRandom(int.MaxValue);
        for (var i = 0; i < 100; i++) Assert.Equal(high.Next(1000), low.Next(1000));
    }

    [Fact]
    public void BoundsOfZeroAndOneAnswerZeroButStillAdvance()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        Assert.Equal(0, a.Next(0));
        Assert.Equal(0, a.Next(1));
        // Two discarded draws match the two that a spent on bounds 0 and 1; the bound does not
        // affect how far the generator advances.
        b.Next(1000);
        b.Next(1000);
        Assert.Equal(b.Next(1000), a.Next(1000));
    }
}
