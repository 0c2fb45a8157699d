/*
 * Checks how typed values pass through PlayerPrefs, and how SimpleStorage and the Storage
 * containers keep JSON files, down to the exact stored text. A test typically writes through the
 * typed call and inspects the raw text, or plants raw text and reads it back through the typed
 * call. The stores are reached through static members, so SdkFixture supplies the data folder,
 * clock and log sink, and the "Global" collection keeps its tests from running in parallel with
 * one another. For the daily store the order counts: LoadLastCheckTime first, then ClearIfNeeded,
 * then reads and writes.
 */
using Harborlin;
using Platform;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.Sdk;

[Collection("Global")]
public sealed class PreferencesAndStorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with its own fixture
    /// and ends with Dispose. The New York zone is part of the expected values: texts without an
    /// offset and the midnight test depend on it.
    /// </summary>
    private readonly SdkFixture sdk = new(zone: "America/New_York");

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// The JSON texts asserted below spell out these property names in this order, so renaming,
    /// adding or moving one changes the expected strings.
    /// </summary>
    public sealed class Item
    {
        public string? Name { get; set; }
        public int Count { get; set; }
    }

    /// <summary>
    /// A null expectation marks a text that must give the fallback. Otherwise the offset is taken
    /// off: 08:15:30 at +02:00 is 06:15:30Z, and 08:00 at -04:00 is 12:00Z. The case with seven
    /// fractional digits shows that no ticks are lost.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T08:15:30.0000000+02:00", "2024-03-01T06:15:30.0000000Z")]
    [InlineData("2024-03-01T08:15:30.1234567Z", "2024-03-01T08:15:30.1234567Z")]
    [InlineData("2024-07-01T08:00:00.0000000-04:00", "2024-07-01T12:00:00.0000000Z")]
    // Without an offset the text is local time of the clock's zone (New York, winter: UTC-5).
    [InlineData("2024-03-01T08:00:00.0000000", "2024-03-01T13:00:00.0000000Z")]
    [InlineData("01/03/2024 08:15:30", null)]
    [InlineData("", null)]
    public void GetDateTime_reads_round_trip_texts_as_utc(string stored, string? expected)
    {
        PlayerPrefs.SetString("d", stored);
        var fallback = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var read = PlayerPrefsEx.GetDateTime("d", fallback);
        if (expected is null)
        {
            Assert.Equal(fallback, read);
            return;
        }
        // DateTime equality compares ticks and ignores the kind, so the kind gets its own
        // assertion.
        Assert.Equal(DateTimeKind.Utc, read.Kind);
        Assert.Equal(expected, read.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void SetDateTime_stores_utc_whatever_the_kind()
    {
        var utc = new DateTime(2024, 3, 1, 13, 0, 0, DateTimeKind.Utc);
        PlayerPrefsEx.SetDateTime("u", utc);
        Assert.Equal("2024-03-01T13:00:00.0000000Z", PlayerPrefs.GetString("u"));

        // The clock's local time (New York) is converted with the clock's zone, not the machine's.
        PlayerPrefsEx.SetDateTime("l", Clock.Now);
        Assert.Equal(Clock.UtcNow, PlayerPrefsEx.GetDateTime("l", default));
        // An unspecified kind is taken as the clock's zone: 08:00 in New York in winter is 13:00
        // UTC, the same instant as utc above.
        PlayerPrefsEx.SetDateTime("n", new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Unspecified));
        Assert.Equal(utc, PlayerPrefsEx.GetDateTime("n", default));

        // A Local value belongs to the machine's zone, so the expectation is computed with
        // ToUniversalTime instead of written as a fixed text; otherwise the test would pass in
        // just some zones.
        var machineLocal = new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Local);
        PlayerPrefsEx.SetDateTime("m", machineLocal);
        Assert.Equal(machineLocal.ToUniversalTime(), PlayerPrefsEx.GetDateTime("m", default));
        Assert.Equal(DateTime.MinValue, PlayerPrefsEx.GetDateTime("absent", DateTime.MinValue));
    }

    /// <summary>
    /// A null stored value leaves the key unset, and that is where the default decides. A stored 2
    /// or -1 reads as false even with a true default, so a present key outranks the default.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBool_is_true_exactly_for_one(int? stored, bool defaultValue, bool expected)
    {
        if (stored is int v) PlayerPrefs.SetInt("b", v);
        Assert.Equal(expected, PlayerPrefsEx.GetBool("b", defaultValue));
        PlayerPrefsEx.SetBool("c", expected);
        // The default 7 is neither 0 nor 1, so a SetBool that wrote nothing would show up here.
        Assert.Equal(expected ? 1 : 0, PlayerPrefs.GetInt("c", 7));
    }

    [Fact]
    public void Decimals_use_invariant_text_and_fail_on_malformed_text()
    {
        PlayerPrefsEx.SetDecimal("d", 1234.5m);
        Assert.Equal("1234.5", PlayerPrefs.GetString("d"));
        Assert.Equal(1234.5m, PlayerPrefsEx.GetDecimal("d", "0"));
        // The default is passed as text and converted to a decimal too, so "2.25" comes back as
        // 2.25m.
        Assert.Equal(2.25m, PlayerPrefsEx.GetDecimal("absent", "2.25"));
        // The trailing x makes the text malformed; a comma alone could pass as a group separator
        // in invariant parsing. Unlike GetObject, GetDecimal throws on such text and does not turn
        // to its default.
        PlayerPrefs.SetString("bad", "12,5x");
        Assert.Throws<FormatException>(() => PlayerPrefsEx.GetDecimal("bad", "0"));
    }

    [Fact]
    public void Objects_are_compact_json_and_fall_back_only_when_they_do_not_parse()
    {
        PlayerPrefsEx.SetObject("o", new Item { Name = "a", Count = 3 });
        Assert.Equal("{\"Name\":\"a\",\"Count\":3}", PlayerPrefs.GetString("o"));
        Assert.Equal(3, PlayerPrefsEx.GetObject<Item>("o", null)!.Count);

        var fallback = new Item();
        PlayerPrefs.SetString("broken", "{\"Name\":");
        // Same compares references: the caller gets its own fallback instance back, not an equal
        // copy.
        Assert.Same(fallback, PlayerPrefsEx.GetObject("broken", fallback));
        // A missing key reads as the empty text, which gives no object rather than the default.
        Assert.Null(PlayerPrefsEx.GetObject("absent", fallback));
    }

    /// <summary>
    /// The four cases are the combinations of old and new key being present. The expected text is
    /// what the new key holds afterwards, and null means that it must not exist.
    /// </summary>
    [Theory]
    [InlineData(true, false, "old", "old")]
    [InlineData(true, true, "old", "new")]
    [InlineData(false, true, null, "new")]
    [InlineData(false, false, null, null)]
    public void Renames_copy_only_into_an_absent_key_and_always_drop_the_old_one(bool hasOld, bool hasNew, string? _, string? expected)
    {
        // Old values are "old", 1 and 1.5, new ones "new", 2 and 2.5, so the value found after the
        // rename tells which side it came from, for all three types.
        if (hasOld) { PlayerPrefs.SetString("so", "old"); PlayerPrefs.SetInt("io", 1); PlayerPrefs.SetFloat("fo", 1.5f); }
        if (hasNew) { PlayerPrefs.SetString("sn", "new"); PlayerPrefs.SetInt("in", 2); PlayerPrefs.SetFloat("fn", 2.5f); }
        PlayerPrefsEx.RenameStringKey("so", "sn");
        PlayerPrefsEx.RenameIntKey("io", "in");
        PlayerPrefsEx.RenameFloatKey("fo", "fn");
        Assert.False(PlayerPrefs.HasKey("so") || PlayerPrefs.HasKey("io") || PlayerPrefs.HasKey("fo"));
        // With neither key present, a rename must not create the new key with an empty or zero
        // value.
        Assert.Equal(expected is not null, PlayerPrefs.HasKey("sn"));
        if (expected is null) return;
        Assert.Equal(expected, PlayerPrefs.GetString("sn"));
        Assert.Equal(expected == "old" ? 1 : 2, PlayerPrefs.GetInt("in"));
        Assert.Equal(expected == "old" ? 1.5f : 2.5f, PlayerPrefs.GetFloat("fn"));
    }

    [Fact]
    public void SimpleStorage_wraps_values_with_their_save_time_and_keys_name_subfolders()
    {
        var store = SimpleStorage.Instance;
        store.Save("HRLAnalytics/remote_config", new Item { Name = "x", Count = 2 });
        // The slash in the key becomes a subfolder and ".json" is appended to the last part.
        var file = sdk.PathIn("SimpleStorage", "HRLAnalytics", "remote_config.json");
        var json = File.ReadAllText(file);
        // savedAt is the fixture clock's starting instant in UTC, so the text is the same on
        // whatever day the test runs.
        Assert.StartsWith("{\"value\":{\"Name\":\"x\",\"Count\":2},\"savedAt\":\"2024-03-01T10:00:00Z\"}", json);
        Assert.Equal(2, store.Load<Item>("HRLAnalytics/remote_config", null)!.Count);

        store.Delete("HRLAnalytics/remote_config");
        Assert.False(File.Exists(file));
        // Deleting a key whose file is already gone must pass without an exception; the repeated
        // DeleteAll below checks the same for the folder.
        store.Delete("HRLAnalytics/remote_config");
        store.Save("a", 1);
        store.DeleteAll();
        Assert.False(Directory.Exists(sdk.PathIn("SimpleStorage")));
        store.DeleteAll();
    }

    /// <summary>
    /// The content becomes the file of key "k", and null writes no file. As the default is 5, the
    /// expected 0 shows that a wrapper without its value counts as a successful read of an int and
    /// not as a missing one.
    /// </summary>
    [Theory]
    [InlineData(null, 5)]              // missing file
    [InlineData("null", 5)]            // the JSON null
    [InlineData("", 5)]                // empty file
    [InlineData("{\"savedAt\":\"2024-01-01T00:00:00Z\"}", 0)] // the wrapper without its value: the type's empty value
    [InlineData("{\"value\":7}", 7)]
    public void SimpleStorage_Load_gives_the_default_for_missing_or_empty_files_silently(string? content, int expected)
    {
        var file = sdk.PathIn("SimpleStorage", "k.json");
        if (content is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, content);
        }
        Assert.Equal(expected, SimpleStorage.Instance.Load("k", 5));
        // None of these contents counts as damage, so nothing is logged and no copy is set aside.
        Assert.Empty(sdk.LogSink.Entries);
        Assert.Empty(Platform.Storage.DamagedFiles.KeptFor(file));
    }

    [Theory]
    [InlineData("{\"value\":")]       // cut short
    [InlineData("[1,2]")]             // not a wrapper
    [InlineData("{\"value\":\"x\"}")] // the wrong type
    public void SimpleStorage_Load_keeps_a_damaged_file_aside_logs_it_once_and_gives_the_default(string content)
    {
        var file = sdk.PathIn("SimpleStorage", "k.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);

        // The first call moves the file aside and logs. The second finds no file at that path and
        // returns the default silently, which is why one kept copy and one log entry are expected
        // after two loads.
        Assert.Equal(5, SimpleStorage.Instance.Load("k", 5));
        Assert.Equal(5, SimpleStorage.Instance.Load("k", 5));

        var aside = Assert.Single(Platform.Storage.DamagedFiles.KeptFor(file));
        // The kept copy must hold the original text unchanged, so that the player's data can still
        // be examined.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(file));
        Assert.Single(sdk.LogSink.Entries, e => e.Level == LogLevel.InvalidData && e.Message.Contains("k.json", StringComparison.Ordinal));
    }

    private sealed class Progress
    {
        public int Level;
        public List<int>? Stars;
        public string? Name;
    }

    /// <summary>
    /// In the first text Stars is a string where a list is needed; the second ends inside the Stars
    /// array. Level and Name can be read in both, so both must give 12 and "kept".
    /// </summary>
    [Theory]
    [InlineData("{\"value\":{\"Level\":12,\"Stars\":\"abc\",\"Name\":\"kept\"},\"savedAt\":\"2024-01-01T00:00:00Z\"}")] // one member of the wrong type
    [InlineData("{\"value\":{\"Level\":12,\"Name\":\"kept\",\"Stars\":[1,")] // cut short after the readable members
    public void SimpleStorage_Load_keeps_what_reads_of_a_damaged_file_and_writes_it_back(string content)
    {
        var file = sdk.PathIn("SimpleStorage", "p.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);

        var read = SimpleStorage.Instance.Load<Progress>("p", null);

        Assert.Equal((12, "kept"), (read!.Level, read.Name));
        // Although the readable members are written back to p.json, the copy set aside still has
        // the whole damaged text.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Platform.Storage.DamagedFiles.KeptFor(file))));
        // What read is on disk again, so the next start has it without a word.
        sdk.LogSink.Clear();
        var again = SimpleStorage.Instance.Load<Progress>("p", null);
        Assert.Equal((12, "kept"), (again!.Level, again.Name));
        Assert.Empty(sdk.LogSink.Entries);
    }

    [Fact]
    public void SimpleStorage_Load_never_throws_even_for_an_unreadable_file()
    {
        // A folder takes the place of the file, so there is nothing at that path that can be read
        // as JSON.
        Directory.CreateDirectory(sdk.PathIn("SimpleStorage", "k.json"));
        Assert.Equal(5, SimpleStorage.Instance.Load("k", 5));
        // With null given as the data folder, Load must still return the default instead of
        // throwing.
        Platform.Storage.DataFolder.Use(null);
        Assert.Equal(5, SimpleStorage.Instance.Load("k", 5));
    }

    /// <summary>
    /// The keys cover parent folders, a rooted path, a backslash, characters with a meaning in file
    /// names or patterns, a line break, and empty or dot parts. Two dots inside a name, as in
    /// "a..b", are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("a:b")]
    [InlineData("a*b")]
    [InlineData("line\nbreak")]
    [InlineData("")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("./a")]
    [InlineData("a..b")]
    public void Unsafe_keys_are_refused_with_an_error(string key)
    {
        // A refusal is reported through the log and not by an exception: Save and Delete return,
        // and Load gives its default.
        SimpleStorage.Instance.Save(key, 1);
        Storage.Daily.Save(key, 1);
        Assert.Equal(5, SimpleStorage.Instance.Load(key, 5));
        Assert.Equal(5, Storage.Daily.Load(key, 5));
        SimpleStorage.Instance.Delete(key);
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "is refused"));
        // Lists everything below the fixture's root and fails on an entry outside the data folder,
        // which is where a key with ".." would have put its file.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(sdk.Root, "*", SearchOption.AllDirectories),
            p => !p.StartsWith(sdk.DataPath, StringComparison.Ordinal));
        Assert.False(Directory.Exists(sdk.PathIn("SimpleStorage")));
    }

    /// <summary>
    /// Bytes of the UTF-8 form outside the kept characters become %XX: "ü" is the two bytes C3 BC
    /// and gives "%C3%BC". Dots and slashes are encoded too, so a value cannot climb or add
    /// folders. An empty value gives "%", because a key ending in a slash is refused.
    /// </summary>
    [Theory]
    [InlineData("summer_2024", "summer_2024")]
    [InlineData("../../etc", "%2E%2E%2F%2E%2E%2Fetc")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("a b:c", "a%20b%3Ac")]
    [InlineData("ü", "%C3%BC")]
    [InlineData("", "%")]
    public void Encoded_outside_values_are_single_safe_key_parts(string value, string encoded)
    {
        Assert.Equal(encoded, StoreKeys.Encode(value));
        Assert.True(StoreKeys.IsValid("campaigns/" + StoreKeys.Encode(value)));
        SimpleStorage.Instance.Save("campaigns/" + StoreKeys.Encode(value), 3);
        // GetFiles looks in the campaigns folder itself and not below it, so a value that had been
        // split into subfolders would fail here.
        Assert.Equal(StoreKeys.Encode(value) + ".json", Path.GetFileName(Assert.Single(Directory.GetFiles(sdk.PathIn("SimpleStorage", "campaigns"), "*.json"))));
    }

    [Fact]
    public void Containers_store_plain_json_and_give_defaults_for_null_or_broken_files()
    {
        Storage.Session.Save("s/k", new Item { Name = "n" });
        // Containers write the bare object, without the value and savedAt wrapper that
        // SimpleStorage puts around it.
        Assert.Equal("{\"Name\":\"n\",\"Count\":0}", File.ReadAllText(sdk.PathIn("SessionStorage", "s", "k.json")));
        Assert.Equal("n", Storage.Session.Load<Item>("s/k", null)!.Name);

        var fallback = new Item { Name = "default" };
        File.WriteAllText(sdk.PathIn("SessionStorage", "s", "k.json"), "null");
        Assert.Same(fallback, Storage.Session.Load("s/k", fallback));
        // This check has to come before the broken file is planted: the JSON null gives the
        // fallback silently, while the cut-off text below logs InvalidData and is kept aside.
        Assert.Empty(sdk.LogSink.Entries);
        File.WriteAllText(sdk.PathIn("SessionStorage", "s", "k.json"), "{");
        Assert.Same(fallback, Storage.Session.Load("s/k", fallback));
        Assert.True(sdk.LogSink.Contains(LogLevel.InvalidData, "k.json"));
        Assert.Equal("{", File.ReadAllText(Assert.Single(Platform.Storage.DamagedFiles.KeptFor(sdk.PathIn("SessionStorage", "s", "k.json")))));

        Storage.Session.DeleteAll();
        Assert.False(Directory.Exists(sdk.PathIn("SessionStorage")));
    }

    [Fact]
    public void The_daily_store_is_wiped_at_local_midnight_and_when_the_zone_moves_the_date()
    {
        // New York, 1 March 2024 23:59:59 local = 2 March 04:59:59 UTC.
        sdk.Clock.SetUtcNow(new DateTimeOffset(2024, 3, 2, 4, 59, 59, TimeSpan.Zero));
        // Reads the stored time of the last check into Storage; nothing is stored yet, so the
        // first ClearIfNeeded finds no matching date.
        Storage.LoadLastCheckTime();
        Storage.ClearIfNeeded(); // the first check ever wipes (the zero date never matches)
        Storage.Daily.Save("k", 1);
        Storage.ClearIfNeeded();
        Assert.Equal(1, Storage.Daily.Load("k", 0));

        // One second moves UTC to 05:00:00, which is midnight in New York, so the local date
        // becomes 2 March although the UTC date stays the same.
        sdk.Clock.Advance(TimeSpan.FromSeconds(1)); // 00:00:00 local
        Storage.ClearIfNeeded();
        Assert.Equal(0, Storage.Daily.Load("k", 0));
        Storage.Daily.Save("k", 2);
        sdk.Clock.Advance(TimeSpan.FromHours(12));
        Storage.ClearIfNeeded();
        Assert.Equal(2, Storage.Daily.Load("k", 0));

        // 12:00 in New York is 18:00 in Berlin: the same date, nothing wiped; Tokyo is already on the next day.
        sdk.Clock.SetZone("Europe/Berlin");
        Storage.ClearIfNeeded();
        Assert.Equal(2, Storage.Daily.Load("k", 0));
        // It is 17:00 UTC on 2 March, which is 02:00 on 3 March in Tokyo. The clock has not
        // advanced; the zone alone changes the date.
        sdk.Clock.SetZone("Asia/Tokyo");
        Storage.ClearIfNeeded();
        Assert.Equal(0, Storage.Daily.Load("k", 0));

        // Moving the date back (zone or device clock) wipes too.
        Storage.Daily.Save("k", 3);
        // The date goes from 3 March back to 2 March. The wipe depends on the dates being
        // different, not on the new one being later.
        sdk.Clock.SetZone("America/New_York");
        Storage.ClearIfNeeded();
        Assert.Equal(0, Storage.Daily.Load("k", 0));
    }

    [Fact]
    public void The_last_check_survives_a_restart_on_the_same_day_and_not_on_the_next()
    {
        Storage.LoadLastCheckTime();
        Storage.ClearIfNeeded();
        Storage.Daily.Save("k", 1);
        // The time is stored as UTC round-trip text, so it can be turned into a local date in
        // whichever zone applies at the next start.
        Assert.Equal("2024-03-01T10:00:00.0000000Z", PlayerPrefs.GetString(Storage.LastTimeCheckedPrefsKey));

        sdk.Restart();
        // 12:00 UTC is 07:00 in New York, still 1 March, so the value saved before the restart
        // must survive.
        sdk.Clock.Advance(TimeSpan.FromHours(2));
        Storage.LoadLastCheckTime();
        Storage.ClearIfNeeded();
        Assert.Equal(1, Storage.Daily.Load("k", 0));

        sdk.Restart();
        // Now it is 2 March in New York. The date loaded from the preferences no longer matches,
        // and the daily store is wiped.
        sdk.Clock.Advance(TimeSpan.FromDays(1));
        Storage.LoadLastCheckTime();
        Storage.ClearIfNeeded();
        Assert.Equal(0, Storage.Daily.Load("k", 0));
    }
}
