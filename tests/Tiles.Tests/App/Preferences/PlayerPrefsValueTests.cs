/*
 * Tests the typed PlayerPrefsValue wrappers, which read their entry when constructed, serve reads
 * from a cache and write only real changes. PlayerPrefsValueTests puts a CountingPreferenceStore
 * behind the static PlayerPrefs to count saves; xUnit creates the class anew for each test, so
 * every count starts at zero. PlayerPrefsValueFileTests runs hosts over a real file in a folder of
 * its own, to show that values reach the disk and that dates are stored as UTC and shown in local
 * time.
 */
using System.Globalization;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>A memory store that counts its saves.</summary>
internal sealed class CountingPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Holds the values; everything but Save is passed on to it.
    /// </summary>
    private readonly MemoryPreferenceStore inner = new();

    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    /// <summary>
    /// Only counted. Writes are already readable from the inner store, so a test can tell a value
    /// that was set from one that was also saved.
    /// </summary>
    public void Save() => Saves++;
}

public sealed class PlayerPrefsValueTests : IDisposable
{
    private readonly CountingPreferenceStore prefs = new();

    /// <summary>
    /// Has to run before a wrapper is created, since its constructor already reads through
    /// PlayerPrefs.
    /// </summary>
    public PlayerPrefsValueTests() => PlayerPrefs.Use(prefs);

    public void Dispose() => PlayerPrefs.Use(null);

    [Fact]
    public void ConstructionReadsOnceAndForceSaveWritesOnlyAMissingEntry()
    {
        var loose = new PlayerPrefsValueInt("n", 7, forceSave: false);
        Assert.Equal(7, loose.Value);
        Assert.False(prefs.HasKey("n"));
        // Getting its own default of 3, not 7, shows that the first wrapper left nothing in the
        // store.
        Assert.Equal(3, new PlayerPrefsValueInt("n", 3, forceSave: false).Value);
        Assert.Equal(0, prefs.Saves);

        var forced = new PlayerPrefsValueString("s", "first", forceSave: true);
        Assert.Equal("first", prefs.GetString("s"));
        Assert.Equal(1, prefs.Saves);
        // The entry exists now, so "other" is ignored and forceSave causes no second save.
        var again = new PlayerPrefsValueString("s", "other", forceSave: true);
        Assert.Equal("first", again.Value);
        Assert.Equal(1, prefs.Saves);

        // The cache is the only copy reads consult: a change behind its back is not seen.
        prefs.SetString("s", "behind");
        // The cast goes through the wrapper's conversion to string, which must use the cache as
        // Value does.
        Assert.Equal("first", (string?)again);
    }

    /// <summary>
    /// A null stored value means the key is missing, and only then does the default count. The
    /// other rows give a default opposite to the expected result, so a fallback to it would be
    /// noticed.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void BoolReadsTrueOnlyForOne(int? stored, bool defaultValue, bool expected)
    {
        if (stored is { } raw) prefs.SetInt("b", raw);
        Assert.Equal(expected, (bool)new PlayerPrefsValueBool("b", defaultValue, false));
    }

    [Fact]
    public void OnlyRealChangesWriteSaveAndNotify()
    {
        var flag = new PlayerPrefsValueBool("b", false, false);
        var seen = new List<bool>();
        // The cache is updated before the event, so a listener reads the new value.
        flag.OnValueChanged += v =>
        {
            Assert.Equal(v, flag.Value);
            seen.Add(v);
        };
        // Equal to the cached default, so nothing is written even though the key doesn't exist
        // yet.
        flag.Value = false;
        Assert.Equal(0, prefs.Saves);
        Assert.False(prefs.HasKey("b"));
        flag.Value = true;
        // A repeat of the current value: three assignments from here make two changes, two events
        // and two saves.
        flag.Value = true;
        flag.Value = false;
        Assert.Equal([true, false], seen);
        Assert.Equal(2, prefs.Saves);
        // The default of 9 tells a stored 0 from a missing entry.
        Assert.Equal(0, prefs.GetInt("b", 9));

        var text = new PlayerPrefsValueString("t", "a", false);
        // A separate string object with the same text, so a comparison by reference would wrongly
        // count it as a change.
        text.Value = new string('a', 1);
        Assert.Equal(2, prefs.Saves);
        // Differs only in case, which counts as a change and brings the third save.
        text.Value = "A";
        Assert.Equal(3, prefs.Saves);
        Assert.Equal("A", prefs.GetString("t"));

        var count = new PlayerPrefsValueInt("i", 5, false);
        count.Value = 5;
        count.Value = -5;
        // Setting 5 again saved nothing; only -5 adds to the three saves before.
        Assert.Equal(4, prefs.Saves);
        Assert.Equal(-5, prefs.GetInt("i"));
    }

    [Fact]
    public void DateTimeEqualityIsByTicksAlone()
    {
        var instant = new DateTime(2024, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        var date = new PlayerPrefsValueDateTimeLocal("d", instant, false);
        var changes = 0;
        date.OnValueChanged += _ => changes++;
        // Same ticks with another Kind, which must not raise the event.
        date.Value = DateTime.SpecifyKind(date.Value, DateTimeKind.Unspecified);
        Assert.Equal(0, changes);
        // One tick is the smallest step a DateTime can take, so no rounding may hide it.
        date.Value = date.Value.AddTicks(1);
        Assert.Equal(1, changes);
        Assert.Equal(1, prefs.Saves);
    }
}

/// <summary>Typed values on a real preference file under the host's pinned zone (Europe/Berlin).</summary>
public sealed class PlayerPrefsValueFileTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so tests can't read each other's files and Dispose can
    /// delete the whole folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiles-prefs-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));

    public PlayerPrefsValueFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Each call opens a new store on the same folder, so a second host knows only what the first
    /// one left on disk.
    /// </summary>
    private TestHost Host() => new(new TestHostOptions { Preferences = _ => FilePreferenceStore.InFolder(folder) });

    [Fact]
    public void ValuesAreOnDiskAtOnceAndReadBackByANewHost()
    {
        // The added ticks are 0.1234567 seconds and use all seven decimals, so a format with fewer
        // digits would lose part of the value.
        var local = new DateTime(2024, 3, 14, 10, 15, 30, DateTimeKind.Unspecified).AddTicks(1234567);
        using (var host = Host())
        {
            new PlayerPrefsValueBool("flag", false, false).Value = true;
            new PlayerPrefsValueInt("count", 0, false).Value = 42;
            new PlayerPrefsValueString("name", null, false).Value = "Ada";
            new PlayerPrefsValueDateTimeLocal("when", DateTime.MinValue, false).Value = local;
            // Saved on each set, not only at the loop's delayed save.
            Assert.False(((FilePreferenceStore)host.Preferences).HasUnsavedChanges);
            // Berlin is one hour ahead of UTC in mid-March, so 10:15:30 local is stored as
            // 09:15:30 with a Z.
            Assert.Equal("2024-03-14T09:15:30.1234567Z", host.Preferences.GetString("when"));
        }

        using (Host())
        {
            // The defaults differ from the saved values, so these results can only come from the
            // file.
            Assert.True(new PlayerPrefsValueBool("flag", false, false).Value);
            Assert.Equal(42, new PlayerPrefsValueInt("count", 0, false).Value);
            Assert.Equal("Ada", new PlayerPrefsValueString("name", null, false).Value);
            Assert.Null(new PlayerPrefsValueString("missing", null, false).Value);
            var when = new PlayerPrefsValueDateTimeLocal("when", DateTime.MinValue, false).Value;
            Assert.Equal(local.Ticks, when.Ticks);
            // Converting the local reading back gives the instant that was stored, not just the
            // same clock face.
            Assert.Equal(new DateTime(2024, 3, 14, 9, 15, 30, DateTimeKind.Utc).AddTicks(1234567), Clock.ToUtc(when));
        }
    }

    [Fact]
    public void DateTimeDefaultsAndBadTextAreTakenAsUtcAndShownLocally()
    {
        using var host = Host();
        // A default of unspecified kind counts as UTC (tick 0 included) and is shown in Berlin time.
        var berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        // The expected value is computed from the zone's data because the offset for year 1 isn't
        // one to write out by hand.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(new DateTime(0, DateTimeKind.Utc), berlin), new PlayerPrefsValueDateTimeLocal("none", new DateTime(0), false).Value);
        // Winter time, UTC+1: noon becomes 13:00.
        Assert.Equal(new DateTime(2024, 1, 1, 13, 0, 0), new PlayerPrefsValueDateTimeLocal("noon", new DateTime(2024, 1, 1, 12, 0, 0), false).Value);
        // Text in a format the wrapper doesn't read, so the fallback is used; in July Berlin is at
        // UTC+2 and 12:00 UTC shows as 14:00.
        host.Preferences.SetString("bad", "14.03.2024 10:00");
        var fallback = new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(new DateTime(2024, 7, 1, 14, 0, 0), new PlayerPrefsValueDateTimeLocal("bad", fallback, false).Value);
        // A text with an offset keeps its instant.
        host.Preferences.SetString("offset", "2024-03-14T12:00:00.0000000+02:00");
        // 12:00 at +02:00 is 10:00 UTC, which is 11:00 in Berlin's winter time; the fallback plays
        // no part.
        Assert.Equal(new DateTime(2024, 3, 14, 11, 0, 0), new PlayerPrefsValueDateTimeLocal("offset", fallback, false).Value);
    }
}
