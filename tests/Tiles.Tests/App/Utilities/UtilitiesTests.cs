/*
 * Checks small helpers whose edge cases are easy to break: number and point texts, list and random
 * helpers, screen queries, the daily level count and semantic version comparison. The first class
 * needs no shared setup, and its tests capture the log or change the culture only where they need
 * to. The daily statistics tests put an in-memory store and a manual clock behind the static
 * PlayerPrefs and Clock, and take both out again in Dispose. Malformed points and versions are
 * expected to give zero values and a logged error, not an exception.
 */
using Harborlin.UI;
using Platform;
using Platform.Scene;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.App;

public sealed class UtilitiesTests
{
    /// <summary>
    /// The last two digits decide before the last one: 21 gives 21st, but 11 and 111 give th. Zero
    /// and -1 take th as well.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(0, "0th")]
    [InlineData(-1, "-1th")]
    public void Ordinals(int number, string expected) => Assert.Equal(expected, TextExtensions.GetOrdinal(number));

    [Theory]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1000L, "-1,000")]
    [InlineData(999L, "999")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    public void DelimitedNumbersUseTheInvariantForm(long number, string expected)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A culture with other separators must not leak in.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            // Under the German culture set above, a culture-dependent format would give 1.234.567
            // here.
            Assert.Equal(expected, TextExtensions.GetDelimiterFormattedNumber(number));
        }
        finally
        {
            // Restored even on failure, because the thread goes on to run other tests.
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("3,-2,7", 3, -2, 7, false)]
    [InlineData(" 4, 5 ,6", 4, 5, 6, false)]
    [InlineData("3,4", 0, 0, 0, true)]
    [InlineData("a,b,c", 0, 0, 0, true)]
    [InlineData("1,2,3,4", 0, 0, 0, true)]
    [InlineData("", 0, 0, 0, true)]
    public void PointTexts(string text, int x, int y, int z, bool logsError)
    {
        using var log = Log.Capture();
        Assert.Equal(new Vector3Int(x, y, z), Vector3IntHelper.ToVector3IntFromShortString(text));
        // Works both ways: bad texts must log this error and good ones must not. The result is the
        // zero vector for bad texts, so only the log tells them from a real 0,0,0.
        Assert.Equal(logsError, log.Contains(LogLevel.Error, "Can't parse string " + text + " to a Vector3Int"));
        // Only parsed texts can make the round trip; spaces are removed first because the short
        // form is written without them.
        if (!logsError) Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), Vector3IntHelper.ToShortString(new Vector3Int(x, y, z)));
    }

    [Fact]
    public void SmallHelpers()
    {
        Assert.Equal("0,0,0", Vector3IntHelper.ToShortString(Vector3Int.Zero));
        // The negative values matter because in C# -3 % 2 is -1, so a test for a remainder of 1
        // would call -3 even.
        Assert.Equal([true, false, true, false, true], new[] { 0, 1, 2, -3, -4 }.Select(IntExtensions.IsEven));
        Assert.Equal("Assets/TileGame/Scenes/MetaScene.unity", TileGameScenes.GetScenePath(TileGameScenes.MetaScene));

        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);
        var one = new List<string> { "x" };
        one.Shuffle();
        Assert.Equal(["x"], one);
        var many = Enumerable.Range(0, 20).ToList();
        many.Shuffle();
        // Sorting the result shows that shuffling lost and duplicated nothing; it says nothing
        // about the order.
        Assert.Equal(Enumerable.Range(0, 20), many.Order());

        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().RandomElement());
        Assert.Equal(5, new[] { 5 }.RandomElement());
        // A filtered sequence has no index or count of its own, so this covers input that is not a
        // list. Equal elements keep the outcome certain.
        Assert.Equal(7, Enumerable.Repeat(7, 3).Where(v => v > 0).RandomElement());

        var visited = new List<(string, int)>();
        new[] { "a", "b" }.ForEach((item, i) => visited.Add((item, i)));
        new List<string> { "c" }.ForEach((item, i) => visited.Add((item, i)));
        Assert.Equal([("a", 0), ("b", 1), ("c", 0)], visited);
    }

    [Fact]
    public void WeightedRandomWalksSharesInOrder()
    {
        var weighted = new WeightedRandom<string>(seed: 1);
        // With no values added there is nothing to choose, and the result is null.
        Assert.Null(weighted.Pick(0.5));
        weighted.AddWeightedValue(1, "first");
        weighted.AddWeightedValue(3, "second");
        // The weights 1 and 3 add up to 4, so the first value owns the range from 0 up to 0.25.
        // The boundary itself already belongs to the second.
        Assert.Equal(["first", "first", "second", "second"], new[] { 0.0, 0.2499, 0.25, 0.999 }.Select(weighted.Pick));
        Assert.Contains(weighted.GetRandomValue(), new[] { "first", "second" });
    }

    [Fact]
    public void ObjectStatusAndScreenQueries()
    {
        var go = new GameObject("probe");
        var screen = go.AddComponent<ProbeScreen>();
        Assert.Equal("ok", screen.GetEngineObjectStatus());
        Assert.Equal("null", ((object?)null).GetEngineObjectStatus());

        var stack = new UIScreenWithoutIntent[] { screen };
        Assert.True(stack.IsAnyScreenOpen(typeof(ProbeScreen)));
        // The type must match exactly: an open ProbeScreen doesn't count as its base class. Asking
        // for no type at all gives false.
        Assert.False(stack.IsAnyScreenOpen(typeof(UIScreenWithoutIntent)));
        Assert.False(stack.IsAnyScreenOpen());

        GameObject.DestroyImmediate(go);
        // The C# references outlive the destroyed object, so dead must be told apart from null;
        // destroying the object also ends its component.
        Assert.Equal("dead", screen.GetEngineObjectStatus());
        Assert.Equal("dead", go.GetEngineObjectStatus());
    }

    private sealed class ProbeScreen : UIScreenWithoutIntent
    {
        public override void Close() { }
    }
}

public sealed class DailyStatisticsTests : IDisposable
{
    private readonly MemoryPreferenceStore prefs = new();
    /// <summary>
    /// 23:30 UTC is 00:30 on the 15th in Berlin, so a count that followed the local day would
    /// change days at a different moment.
    /// </summary>
    private readonly ManualTimeProvider clock = ManualTimeProvider.At(new DateTime(2024, 3, 14, 23, 30, 0, DateTimeKind.Utc), "Europe/Berlin");

    public DailyStatisticsTests()
    {
        PlayerPrefs.Use(prefs);
        Clock.Use(clock);
    }

    public void Dispose()
    {
        PlayerPrefs.Use(null);
        Clock.Use(null);
    }

    [Fact]
    public void ADayChangeInUtcClosesTheCount()
    {
        // Stores 25 past days, of which loading keeps the newest 20: 6 to 25.
        prefs.SetString(DailyStatistics.PreviousDaysKey, "[" + string.Join(",", Enumerable.Range(1, 25)) + "]");
        var first = new DailyStatistics();
        // No stored day: today, so nothing is closed.
        Assert.Equal(Enumerable.Range(6, 20), first.PreviousDays);
        first.IncrementLevelCount();
        first.IncrementLevelCount();
        // A second instance sees the count, so each increment is stored and not just held in
        // memory.
        Assert.Equal(2, new DailyStatistics().CurrentLevelsPlayed);

        // Already the 15th in Berlin, still the 14th in UTC; an hour later the next UTC day begins.
        StoreDate(DailyStatistics.LastDayKey, new DateTime(2024, 3, 14, 0, 0, 0, DateTimeKind.Utc));
        clock.Advance(TimeSpan.FromHours(1));
        var next = new DailyStatistics();
        Assert.Equal(0, next.CurrentLevelsPlayed);
        Assert.Equal(2, next.PreviousDays[^1]);
        // The limit of 20 applies to the loaded days, and the day just closed is added on top: 20
        // + 1 = 21.
        Assert.Equal(21, next.PreviousDays.Count);
        // The default of 9 shows that the 0 was really written and is not just a missing key.
        Assert.Equal(0, prefs.GetInt(DailyStatistics.LastDayLevelsKey, 9));
    }

    private static void StoreDate(string key, DateTime value) => Harborlin.PlayerPrefsEx.SetDateTime(key, value);
}

public sealed class SemanticVersionTests
{
    /// <summary>
    /// Parts compare as numbers, so 2 is below 10, and a pre-release ranks below its release,
    /// ignoring case. Only the text up to a second hyphen counts, which makes rc-2 equal to rc. The
    /// text 1.2 is invalid and becomes 0.0.0, hence the tie.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.10.0", -1)]
    [InlineData("1.2.3-beta", "1.2.3", -1)]
    [InlineData("1.2.3-Beta", "1.2.3-beta", 0)]
    [InlineData("1.2.3-alpha", "1.2.3-beta", -1)]
    [InlineData("2.12.00", "2.12.0", 0)]
    [InlineData("2.11.5", "2.12.00", -1)]
    [InlineData("2.13.0", "2.12.00", 1)]
    [InlineData("10.0.0", "9.99.99", 1)]
    [InlineData("1.4.0-rc-2", "1.4.0-rc", 0)]
    [InlineData(" 1.+2.3", "1.2.3", 0)]
    [InlineData("1.2", "0.0.0", 0)]
    public void Comparisons(string left, string right, int expected)
    {
        using var _ = Log.Capture();
        var a = new SemanticVersion(left);
        var b = new SemanticVersion(right);
        // Only the sign of CompareTo carries meaning, so the size is removed before comparing; the
        // swapped call must give the opposite sign.
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
        Assert.Equal(-expected, Math.Sign(b.CompareTo(a)));
        Assert.Equal(expected < 0, a < b);
    }

    /// <summary>
    /// The number of parts is checked first: 1.4 has two and 1.4.0. has four. 1..0 does have three,
    /// so it fails later, on its empty middle part, with the other message. A failed text keeps
    /// nothing, not even its rc.
    /// </summary>
    [Theory]
    [InlineData("1.4.0-rc-2", 1, 4, 0, "rc", null)]
    [InlineData("1.4", 0, 0, 0, null, "Can't create semantic version: 1.4 is not a semantic versioning string!")]
    [InlineData("1.4.0.", 0, 0, 0, null, "Can't create semantic version: 1.4.0. is not a semantic versioning string!")]
    [InlineData("1.x.0-rc", 0, 0, 0, null, "Error parsing semantic version 1.x.0-rc;")]
    [InlineData("1..0", 0, 0, 0, null, "Error parsing semantic version 1..0;")]
    public void Parsing(string text, int major, int minor, int patch, string? preRelease, string? error)
    {
        using var log = Log.Capture();
        var version = new SemanticVersion(text);
        Assert.Equal((major, minor, patch, preRelease), (version.Major, version.Minor, version.Patch, version.PreRelease));
        if (error is null) Assert.Empty(log.Errors);
        else Assert.Equal([error], log.Errors.Select(e => e.Message));
    }
}
