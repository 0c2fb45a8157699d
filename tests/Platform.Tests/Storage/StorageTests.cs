/*
 * Tests the storage layer on real temporary folders: where the data folder lies and who may lock
 * it, atomic file writes, the preference file, the log file and the reading of regular files.
 * ScratchFolder, which other tests in this namespace use too, gives a test its own folder and
 * deletes it afterwards. Most preference tests follow one pattern: change a store, save or dispose
 * it, then open a second store on the same folder and read. Failures are provoked through a hook
 * that runs between writing the temporary file and renaming it, which stands for a crash or a full
 * disk.
 */
using System.Globalization;
using Platform.Storage;
using Xunit;

namespace Platform.Tests;

/// <summary>A fresh folder under the system's temporary folder, removed at the end.</summary>
internal sealed class ScratchFolder : IDisposable
{
    /// <summary>
    /// Creates the folder at once; the GUID in its name keeps tests that run side by side apart.
    /// System.IO.Path is written in full because this class has a Path property of its own.
    /// </summary>
    public ScratchFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tiles-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Builds a path and creates nothing, so a test can name files that must not exist.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleaning up must not fail a test that passed, so an IOException, for example from a file
        // still open, is ignored.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

public class StorageDataFolderTests
{
    /// <summary>
    /// The rows go from the strongest source to the weakest. In the fifth, an empty TILES_DATA_DIR
    /// counts as unset and a relative XDG_DATA_HOME is passed over, so HOME decides. TILES_DATA_DIR
    /// is taken as it is, while "tiles" is appended to XDG_DATA_HOME.
    /// </summary>
    public static TheoryData<string[], string?, string?, string?, string> ResolveCases => new()
    {
        // args, TILES_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { new[] { "--data-dir", "/a/b" }, "/env", "/xdg", "/home/p", "/a/b" },
        { new[] { "--headless", "--data-dir=/a/c" }, "/env", "/xdg", "/home/p", "/a/c" },
        { Array.Empty<string>(), "/env", "/xdg", "/home/p", "/env" },
        { Array.Empty<string>(), null, "/xdg", "/home/p", "/xdg/tiles" },
        { Array.Empty<string>(), "", "relative/xdg", "/home/p", "/home/p/.local/share/tiles" },
        { Array.Empty<string>(), null, null, "/home/p", "/home/p/.local/share/tiles" },
    };

    [Theory]
    [MemberData(nameof(ResolveCases))]
    public void ResolveTakesCommandLineThenEnvironmentThenXdgThenHome(string[] args, string? dataDir, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["TILES_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // Variables are looked up through a delegate, so the machine's real environment has no
        // influence on the result.
        Assert.Equal(expected, DataFolder.Resolve(args, name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--data-dir=")]
    public void ResolveRefusesAnOptionWithoutFolder(params string[] args)
    {
        // Covers the option as the last argument, followed by another option and with nothing
        // after the equals sign. It is refused, not skipped in favour of a weaker source.
        var e = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(args, _ => null));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/passwd")]
    public void CombineRefusesPathsOutsideTheFolder(string relative)
    {
        // The second case starts inside but climbs out: /data/tiles/a/../../outside is
        // /data/outside. The third is absolute, and a plain Path.Combine would drop the base
        // folder for it.
        Assert.Throws<ArgumentException>(() => DataFolder.Combine("/data/tiles", relative));
    }

    [Fact]
    public void CombineKeepsSubfolders()
    {
        Assert.Equal("/data/tiles/SimpleStorage/HRLAnalytics/remote_config.json", DataFolder.Combine("/data/tiles", "SimpleStorage/HRLAnalytics/remote_config.json"));
    }

    [Fact]
    public void SecondLockOnTheSameFolderIsRefusedUntilTheFirstIsReleased()
    {
        using var scratch = new ScratchFolder();
        var folder = System.IO.Path.Combine(scratch.Path, "data");
        // The folder does not exist yet; taking the lock creates it.
        var first = DataFolderLock.Acquire(folder);
        Assert.True(Directory.Exists(folder));

        // The second attempt comes from the same process, so the lock keeps out a second holder
        // here too, not just another process.
        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
        Assert.Contains("already using the data folder", refused.Message);
        Assert.Contains(folder, refused.Message);

        first.Dispose();
        using var second = DataFolderLock.Acquire(folder);
        Assert.True(second.IsHeld);
    }

    [Fact]
    public void FolderIsThatOfTheCallingFlowAndFailsClearlyWhenUnset()
    {
        using var scratch = new ScratchFolder();
        DataFolder.Use(scratch.Path);
        Assert.Equal(System.IO.Path.Combine(scratch.Path, "x.json"), DataFolder.Combine("x.json"));
        // Null clears the folder. Reading Path then throws instead of falling back to some
        // default, so a missing setup is noticed.
        DataFolder.Use(null);
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Path);
        Assert.Contains("No persistent data folder", e.Message);
    }
}

public class StorageFileTests
{
    [Fact]
    public void AtomicWriteCreatesFoldersAnOwnerOnlyFileAndLeavesNoTemporary()
    {
        using var scratch = new ScratchFolder();
        // Neither "deep" nor "deep/er" exists, so the write has to create both.
        var path = scratch.File("deep/er/file.json");
        DataFiles.WriteAllTextAtomic(path, "{\"a\":1}", DataFiles.OwnerOnly);
        Assert.Equal("{\"a\":1}", DataFiles.ReadAllTextOrNull(path));
        // The temporary file becomes the target by renaming, so its name must be free afterwards.
        Assert.False(File.Exists(path + DataFiles.DefaultTempSuffix));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(DataFiles.OwnerOnly, File.GetUnixFileMode(path));
    }

    [Fact]
    public void FailureBeforeTheRenameLeavesTheOldContent()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File("file.txt");
        DataFiles.WriteAllTextAtomic(path, "old");
        // The last argument runs when the temporary file is complete and the target untouched;
        // throwing there imitates a crash at that moment.
        Assert.Throws<IOException>(() => DataFiles.WriteAllBytesAtomic(path, "new"u8, null, ".temp", _ => throw new IOException("power cut")));
        Assert.Equal("old", DataFiles.ReadAllTextOrNull(path));
        // The new content stays behind under the temporary name, while readers of the real path
        // still get "old".
        Assert.Equal("new", DataFiles.ReadAllTextOrNull(path + ".temp"));

        // The next write overwrites the stale temporary file.
        DataFiles.WriteAllTextAtomic(path, "newer", tempSuffix: ".temp");
        Assert.Equal("newer", DataFiles.ReadAllTextOrNull(path));
    }

    [Fact]
    public void ReadsOfMissingFilesGiveNullAndBomIsSkipped()
    {
        using var scratch = new ScratchFolder();
        Assert.Null(DataFiles.ReadAllBytesOrNull(scratch.File("none")));
        // A missing folder raises a different exception from a missing file in .NET, and both must
        // end up as null.
        Assert.Null(DataFiles.ReadAllTextOrNull(scratch.File("no/folder/none")));
        // EF BB BF is the UTF-8 byte order mark; left in, it would appear as an invisible
        // character before "hi".
        File.WriteAllBytes(scratch.File("bom"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", DataFiles.ReadAllTextOrNull(scratch.File("bom")));
    }
}

public class StoragePreferenceTests
{
    /// <summary>
    /// Chosen for what text conversion easily loses: the sign of zero, the last digits of 1/3, the
    /// smallest and largest magnitudes, and values that are not finite.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, -0f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 123456.79f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FloatsSurviveSaveAndReopenBitForBit(float value)
    {
        using var scratch = new ScratchFolder();
        using (var store = FilePreferenceStore.InFolder(scratch.Path))
        {
            store.SetFloat("f", value);
            store.Save();
        }
        using var reopened = FilePreferenceStore.InFolder(scratch.Path);
        // Compares bits because ordinary equality is too weak: -0f equals 0f, though their bits
        // differ in the sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
    }

    [Fact]
    [Trait("Culture", "de-DE")]
    public void FloatWrittenAndReadUnderADecimalCommaCultureIsExact()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 0.75 as "0,75", so a conversion that used the current culture would show
        // in the file.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var scratch = new ScratchFolder();
            using (var store = FilePreferenceStore.InFolder(scratch.Path))
            {
                store.SetFloat("volume", 0.75f);
                store.SetFloat("ratio", 1234.5678f);
                store.Save();
            }
            var text = File.ReadAllText(scratch.File(FilePreferenceStore.DefaultFileName));
            Assert.Contains("\"0.75\"", text);
            Assert.DoesNotContain("0,75", text);
            using var reopened = FilePreferenceStore.InFolder(scratch.Path);
            Assert.Equal(0.75f, reopened.GetFloat("volume"));
            Assert.Equal(1234.5678f, reopened.GetFloat("ratio"));
        }
        finally
        {
            // The culture belongs to the thread, which may run other tests afterwards, so it is
            // restored even when an assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ValuesOfEveryKindSurviveReopenWithTypeAwareReads()
    {
        using var scratch = new ScratchFolder();
        // No Save is called in this block; the values get to disk when the store is disposed.
        using (var store = FilePreferenceStore.InFolder(scratch.Path))
        {
            store.SetInt("i", int.MinValue);
            store.SetString("s", "Grüße \"quoted\"\n\u2603");
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            store.SetString("replaced", "text");
            // A key has one kind at a time: the number takes the place of the text, so after
            // reopening GetInt gives 7 and GetString gives its fallback.
            store.SetInt("replaced", 7);
        }
        using var reopened = FilePreferenceStore.InFolder(scratch.Path);
        Assert.Equal(int.MinValue, reopened.GetInt("i"));
        Assert.Equal("Grüße \"quoted\"\n\u2603", reopened.GetString("s"));
        // An empty text is a stored value and is not the same as a missing key.
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(7, reopened.GetInt("replaced"));
        Assert.Equal("fallback", reopened.GetString("replaced", "fallback"));
        // Numbers are not converted between kinds: a key that holds an int gives the fallback when
        // read as a float.
        Assert.Equal(5f, reopened.GetFloat("i", 5f));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(DataFiles.OwnerOnly, File.GetUnixFileMode(reopened.Path));

        reopened.DeleteAll();
        reopened.Save();
        using var cleared = FilePreferenceStore.InFolder(scratch.Path);
        Assert.False(cleared.HasKey("i"));
    }

    [Fact]
    public void ATimeStoredEverySecondCostsNoNewTextAndIsSavedAndReadAsItsRoundTripText()
    {
        using var scratch = new ScratchFolder();
        // 1234567 ticks are 0.1234567 seconds, which fills all seven decimals of the stored text.
        var start = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc).AddTicks(1234567);
        using (var store = FilePreferenceStore.InFolder(scratch.Path))
        {
            store.SetUtcTime("seen", start);
            Assert.Equal(start.ToString("O", CultureInfo.InvariantCulture), store.GetString("seen"));
            store.SetUtcTime("seen", start.AddSeconds(1)); // the kept time changes in place from now on
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 58 calls, for the seconds 2 to 59. The text is not asked for in between, as making
            // it would allocate.
            for (var i = 2; i < 60; i++) store.SetUtcTime("seen", start.AddSeconds(i));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal("2026-12-27T18:00:59.1234567Z", store.GetString("seen"));
            // Asked twice, since the text is made on request and a repeated read must give the
            // same answer.
            Assert.Equal("2026-12-27T18:00:59.1234567Z", store.GetString("seen"));
            Assert.Equal(3, store.GetInt("seen", 3)); // a text, not a number
            store.Save();

            // The same time again is no change; a text or a number stored over it replaces it.
            store.SetUtcTime("seen", start.AddSeconds(59));
            Assert.False(store.HasUnsavedChanges);
            // These three keys check that a kept time gives way to a text, to a number and to
            // deletion; the reopened store confirms it below.
            store.SetUtcTime("over", start);
            store.SetString("over", "text");
            store.SetUtcTime("number", start);
            store.SetInt("number", 4);
            store.SetUtcTime("gone", start);
            store.DeleteKey("gone");
        }
        var file = File.ReadAllText(scratch.File(FilePreferenceStore.DefaultFileName));
        Assert.Contains("\"seen\": \"2026-12-27T18:00:59.1234567Z\"", file);
        using var reopened = FilePreferenceStore.InFolder(scratch.Path);
        Assert.Equal("2026-12-27T18:00:59.1234567Z", reopened.GetString("seen"));
        Assert.Equal(("text", 4, false), (reopened.GetString("over"), reopened.GetInt("number"), reopened.HasKey("gone")));
        // The store compares the time with the text it read from the file, so an equal time does
        // not cause another write.
        reopened.SetUtcTime("seen", start.AddSeconds(59)); // the text read holds this time already
        Assert.False(reopened.HasUnsavedChanges);

        // Other stores keep the text.
        var memory = new MemoryPreferenceStore();
        ((IPreferenceStore)memory).SetUtcTime("seen", start);
        Assert.Equal("2026-12-27T18:00:00.1234567Z", memory.GetString("seen"));
    }

    [Fact]
    public void ACounterStoredAtEveryStepCostsNothingAndEverySaveAndReadHasItsLatestValue()
    {
        using var scratch = new ScratchFolder();
        using (var store = FilePreferenceStore.InFolder(scratch.Path))
        {
            store.SetInt("counter", 1);
            store.SetInt("other", 1);
            // After this save both keys exist and nothing is pending, so the loop measures updates
            // of a stored number and not the adding of a key.
            store.Save();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 49 calls with new values; the store must still notice the change, although it
            // allocates nothing for it.
            for (var i = 2; i <= 50; i++) store.SetInt("counter", i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(store.HasUnsavedChanges);
            // Changing one number in place must not touch its neighbour.
            Assert.Equal((50, 1), (store.GetInt("counter"), store.GetInt("other")));
            store.Save();
            Assert.Contains("\"counter\": 50", File.ReadAllText(scratch.File(FilePreferenceStore.DefaultFileName)));

            // The same value again is no change; a text stored over the number replaces it, and a number over that.
            store.SetInt("counter", 50);
            Assert.False(store.HasUnsavedChanges);
            store.SetString("other", "text");
            store.SetInt("other", 7);
            store.SetInt("counter", 51);
        }
        using var reopened = FilePreferenceStore.InFolder(scratch.Path);
        Assert.Equal((51, 7), (reopened.GetInt("counter"), reopened.GetInt("other")));
        reopened.SetInt("counter", 52); // a value read from the file changes in place as well
        Assert.Equal(52, reopened.GetInt("counter"));
    }

    [Fact]
    public void CrashBetweenWriteAndReplaceKeepsTheOldFileWhichIsRead()
    {
        using var scratch = new ScratchFolder();
        // Declared without using, because Dispose would save and this store has to end as a killed
        // process would.
        var store = FilePreferenceStore.InFolder(scratch.Path);
        store.SetInt("level", 10);
        store.Save();
        store.SetInt("level", 11);
        // Stops the save when the temporary file with 11 is complete but the real file still says
        // 10.
        store.BeforeReplace = _ => throw new IOException("process killed");
        using (var log = Log.Capture())
        {
            store.Save();
            // Save does not throw on a failed write; it logs the exception and keeps the change as
            // unsaved.
            Assert.True(log.Contains(LogLevel.Exception, "Could not save preferences"));
        }
        Assert.True(store.HasUnsavedChanges);
        Assert.Contains("11", File.ReadAllText(store.Path + FilePreferenceStore.TempSuffix));
        // The process dies here: no quit save, the store is simply abandoned.

        using var next = FilePreferenceStore.InFolder(scratch.Path);
        // Opening reads the real file alone. The leftover temporary file is not taken up, although
        // it is newer.
        Assert.Equal(10, next.GetInt("level"));
        next.SetInt("level", 12);
        next.Save();
        // The next save reuses the temporary name and renames the file away, which clears the
        // leftover.
        Assert.False(File.Exists(next.Path + FilePreferenceStore.TempSuffix));
        Assert.Equal(12, FilePreferenceStore.InFolder(scratch.Path).GetInt("level"));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("{\"ints\":{\"a\":99999999999}}")]
    [InlineData("{\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}")]
    [InlineData("{\"floats\":{\"a\":\"1,5\"}}")]
    [InlineData("{\"ints\":{}} trailing")]
    public void CorruptFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File(FilePreferenceStore.DefaultFileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        using var store = new FilePreferenceStore(path);

        // None of these files yields a usable "a": 99999999999 exceeds an int, "1,5" has a decimal
        // comma, and the sixth file names "a" both as a number and as a text.
        Assert.False(store.HasKey("a"));
        // The damaged file was moved, not copied, and its place stays empty until something is
        // saved.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(scratch.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.InvalidData && e.Message.Contains(aside, StringComparison.Ordinal));

        store.SetInt("a", 1);
        store.Save();
        Assert.True(File.Exists(path));
        // The later save creates a new file and leaves the one set aside as it was.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreWithoutLogging()
    {
        using var scratch = new ScratchFolder();
        using var log = Log.Capture();
        using var store = FilePreferenceStore.InFolder(scratch.Path);
        Assert.False(store.HasKey("any"));
        Assert.Empty(log.Entries);
        // A first start has no file, which is neither damage nor a change, so nothing is logged or
        // written.
        Assert.False(store.HasUnsavedChanges);
        Assert.False(File.Exists(store.Path));
    }

    [Fact]
    public void AutomaticSaveHappensAboutASecondAfterAnUnsavedChange()
    {
        using var scratch = new ScratchFolder();
        using var store = FilePreferenceStore.InFolder(scratch.Path);
        // The caller passes the time, so the test steps through seconds without waiting.
        var t = TimeSpan.FromSeconds(100);
        Assert.False(store.SaveIfDue(t));

        store.SetInt("a", 1);
        // The delay starts with the first call that finds a change: at 100 and 100.9 nothing is
        // written, at 101 the second has passed.
        Assert.False(store.SaveIfDue(t));
        Assert.False(store.SaveIfDue(t + TimeSpan.FromSeconds(0.9)));
        Assert.False(File.Exists(store.Path));
        Assert.True(store.SaveIfDue(t + TimeSpan.FromSeconds(1)));
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, FilePreferenceStore.InFolder(scratch.Path).GetInt("a"));

        // Writing an equal value is no change; nothing is due.
        store.SetInt("a", 1);
        Assert.False(store.HasUnsavedChanges);
        Assert.False(store.SaveIfDue(t + TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void FailedSaveKeepsChangesAndRetriesAfterTheDelay()
    {
        using var scratch = new ScratchFolder();
        using var store = FilePreferenceStore.InFolder(scratch.Path);
        var t = TimeSpan.Zero;
        store.SetInt("a", 1);
        store.BeforeReplace = _ => throw new IOException("disk full");
        using var log = Log.Capture();
        // Time 0 starts the delay, the attempt at 1 fails, 1.5 is too soon for another, and the
        // one at 2 succeeds.
        store.SaveIfDue(t);
        Assert.False(store.SaveIfDue(t + TimeSpan.FromSeconds(1)));
        Assert.True(store.HasUnsavedChanges);
        store.BeforeReplace = null;
        Assert.False(store.SaveIfDue(t + TimeSpan.FromSeconds(1.5)));
        Assert.True(store.SaveIfDue(t + TimeSpan.FromSeconds(2)));
        // One failed attempt gives one error; the calls that came too soon tried nothing.
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteThatIsTheOnlyChangeSinceTheLastSaveSurvivesARestart(bool all)
    {
        using var scratch = new ScratchFolder();
        using (var store = FilePreferenceStore.InFolder(scratch.Path))
        {
            store.SetInt("gone", 1);
            store.Save();

            // Deleting a key that does not exist must not mark the store as changed, or it would
            // be written for nothing.
            store.DeleteKey("never there");
            Assert.False(store.HasUnsavedChanges);
            if (all) store.DeleteAll();
            else store.DeleteKey("gone");
            // A deletion leaves no value behind that could show the change, so it has to mark the
            // store itself; otherwise the old key would return at the next start.
            Assert.True(store.HasUnsavedChanges);
            store.Save();
        }
        using var reopened = FilePreferenceStore.InFolder(scratch.Path);
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void DisposeIsTheQuitSave()
    {
        using var scratch = new ScratchFolder();
        var store = FilePreferenceStore.InFolder(scratch.Path);
        store.SetString("k", "v");
        // Dispose writes what is pending, without an explicit Save.
        store.Dispose();
        Assert.Equal("v", FilePreferenceStore.InFolder(scratch.Path).GetString("k"));
    }
}

public class StorageLogFileTests
{
    [Fact]
    public void LogFileStartsFreshKeepsThePreviousRunAndRotatesWhenFull()
    {
        using var scratch = new ScratchFolder();
        var entry = new LogEntry(LogLevel.Warning, "[HRLSDK] first run", null, new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        using (var first = new FileLogSink(scratch.Path))
            first.Write(entry);

        // Opening a second sink in the same folder moves the first run's log to PreviousPath and
        // starts an empty file. The small limit makes the 20 lines below overflow it.
        using var second = new FileLogSink(scratch.Path, maxBytes: 200);
        Assert.Contains("[HRLSDK] first run", File.ReadAllText(second.PreviousPath));
        Assert.Equal("", ReadShared(second.Path));

        for (var i = 0; i < 20; i++)
            second.Write(entry with { Message = "line " + i.ToString(CultureInfo.InvariantCulture) });
        var current = ReadShared(second.Path);
        // The lines are plain ASCII, so the number of characters equals the number of bytes that
        // the limit counts.
        Assert.True(current.Length <= 200, current);
        // Rotation happens around a write without losing the newest line, which must be in the
        // current file.
        Assert.Contains("line 19", current);
        Assert.Contains("[Warning] line", current);
        // The limit holds for the previous file too, so both together stay within 400 bytes here.
        Assert.True(new FileInfo(second.PreviousPath).Length <= 200);
    }

    /// <summary>
    /// Reads a log that its sink still has open. The reader has to allow writing by others, because
    /// opening is refused when the requested sharing conflicts with a handle already in use.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>A file named from outside is read only when it is a regular file, and, when asked, only when it is no link.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("regular-file").FullName;

    /// <summary>
    /// The recursive delete removes links without following them, so the folder link that points
    /// back to its own parent does no harm.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("file", true, "text")]
    [InlineData("file", false, "text")]
    [InlineData("link", true, "text")]
    [InlineData("link", false, "a link, not a file")]
    [InlineData("folder link", true, "a folder, not a file")]
    [InlineData("folder link", false, "a link, not a file")]
    [InlineData("/dev/zero", true, "not a regular file")]
    public void Only_a_regular_file_is_read_and_a_link_only_when_links_are_followed(string kind, bool followLinks, string expected)
    {
        var target = Path.Combine(folder, "target.txt");
        File.WriteAllText(target, "text");
        // Turns the case's name into a path. A name without an arm of its own is used as the path
        // itself, which is how /dev/zero gets through.
        var path = kind switch
        {
            "file" => target,
            "link" => File.CreateSymbolicLink(Path.Combine(folder, "link.txt"), target).FullName,
            "folder link" => Directory.CreateSymbolicLink(Path.Combine(folder, "folder"), folder).FullName,
            _ => kind,
        };

        string answer;
        // Content and refusal message go into one variable, so a single expected column serves
        // both outcomes. The limit of 100 is well above the four bytes of "text".
        try { answer = System.Text.Encoding.UTF8.GetString(RegularFile.Read(path, 100, followLinks)); }
        catch (InvalidDataException e) { answer = e.Message; }
        Assert.Equal(expected, answer);
    }
}
