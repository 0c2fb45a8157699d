/*
 * Tests the preference store with its background writer, mostly by stopping that writer at a known
 * point. HeldDisk plugs into the store's BeforeReplace hook, which runs when the temporary file is
 * written but not yet renamed. A typical test saves, waits for Reached, looks at the store or the
 * file while the write hangs, then sets Release and calls Flush. Opening a second store on the
 * same path shows what a new process would read. The remaining tests cover failure, quitting, the
 * engine's choice of mode, allocations and the exact file layout.
 */
using Platform.Runtime;
using Platform.Storage;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// A store that writes from its writer thread: the caller's save never waits for the disk, a kill at any moment
/// leaves the last complete file, saves asked for during a write are coalesced, and quit waits for the last write.
/// </summary>
public sealed class PreferenceWriterTests
{
    /// <summary>Holds the writer between writing the temporary file and renaming it, as a slow disk flush would.</summary>
    private sealed class HeldDisk : IDisposable
    {
        /// <summary>
        /// Set by the first write and not reset, so waiting for it tells of the first write only.
        /// </summary>
        public readonly ManualResetEventSlim Reached = new();
        /// <summary>
        /// Stays set once released, so later writes pass the hook without stopping.
        /// </summary>
        public readonly ManualResetEventSlim Release = new();
        /// <summary>
        /// Counts passes through the hook, which is one for each write that got as far as the
        /// rename.
        /// </summary>
        public int Writes;
        public int? WriterThread;

        /// <summary>
        /// Runs on whichever thread writes the file. The thread is noted before Reached is set, so
        /// a test that has waited for Reached can read it.
        /// </summary>
        public void Hook(string temp)
        {
            Interlocked.Increment(ref Writes);
            WriterThread = Environment.CurrentManagedThreadId;
            Reached.Set();
            // The limit ends the writer's wait if a test fails before releasing it.
            Assert.True(Release.Wait(TimeSpan.FromSeconds(30)), "the test never released the disk");
        }

        /// <summary>
        /// Releases first, so that a writer still in the hook can go on.
        /// </summary>
        public void Dispose()
        {
            Release.Set();
            Reached.Dispose();
        }
    }

    /// <summary>
    /// Makes a background-writing store whose writes go through the given disk. Callers declare the
    /// disk before the store: using declarations are disposed in reverse order, and the store's
    /// closing save may still call the hook.
    /// </summary>
    private static FilePreferenceStore Store(ScratchFolder scratch, HeldDisk disk)
    {
        var store = FilePreferenceStore.InFolder(scratch.Path);
        store.WritesInBackground = true;
        store.BeforeReplace = disk.Hook;
        return store;
    }

    [Fact]
    public void A_save_returns_while_the_disk_is_held_and_the_file_meanwhile_holds_the_last_complete_content()
    {
        using var scratch = new ScratchFolder();
        // Gives the test an old value, 7, to find on disk while 8 is being written.
        File.WriteAllText(scratch.File(FilePreferenceStore.DefaultFileName), "{\"ints\":{\"max_level_won\":7}}");
        using var disk = new HeldDisk();
        using var store = Store(scratch, disk);

        store.SetInt("max_level_won", 8);
        store.Save(); // returns at once: the writer thread is the one held
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, disk.WriterThread);
        // A change counts as unsaved until its file is in place, not from the moment the save was
        // requested.
        Assert.True(store.HasUnsavedChanges);

        // A kill now: what a new process reads is the old, whole file.
        Assert.Equal(7, new FilePreferenceStore(store.Path).GetInt("max_level_won"));

        disk.Release.Set();
        // Waits for the released write to finish; without it the checks below would race the
        // writer thread.
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(8, new FilePreferenceStore(store.Path).GetInt("max_level_won"));
    }

    [Fact]
    public void Waiting_for_the_saves_completes_only_once_their_snapshot_is_written_without_blocking_the_caller()
    {
        using var scratch = new ScratchFolder();
        using var disk = new HeldDisk();
        using var store = Store(scratch, disk);

        store.SetInt("event_counter", 41);
        store.Save();
        // The task stands for the saves requested so far and completes with true when they are on
        // disk.
        var written = store.WhenSavesWritten();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(30)));
        // The temporary file is already written at this point, but the task must not complete
        // before the rename.
        Assert.False(written.IsCompleted);

        // A save asked for meanwhile waits behind the held write; waiting after it waits for it too.
        store.SetInt("event_counter", 42);
        // The held write took its snapshot with 41, so 42 needs a second write, and the task taken
        // next has to wait for that one.
        store.Save();
        var later = store.WhenSavesWritten();
        disk.Release.Set();
        Assert.True(written.Wait(TimeSpan.FromSeconds(30)) && written.Result);
        Assert.True(later.Wait(TimeSpan.FromSeconds(30)) && later.Result);
        Assert.Equal(42, new FilePreferenceStore(store.Path).GetInt("event_counter"));
        // With nothing outstanding the task is complete at once.
        Assert.True(store.WhenSavesWritten().IsCompleted);
    }

    [Fact]
    public void Saves_asked_for_during_a_write_are_coalesced_into_one_write_of_the_newest_values()
    {
        using var scratch = new ScratchFolder();
        using var disk = new HeldDisk();
        using var store = Store(scratch, disk);

        store.SetInt("n", 0);
        store.Save();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(30)));
        // Fifty requests arrive while the write of n = 0 is held; they replace one another as the
        // next content to write.
        for (var i = 1; i <= 50; i++)
        {
            store.SetInt("n", i);
            store.Save();
        }
        disk.Release.Set();
        store.Flush();

        // One write for n = 0 and one for n = 50; the values 1 to 49 never get a write of their
        // own.
        Assert.Equal(2, disk.Writes);
        Assert.Equal(50, new FilePreferenceStore(store.Path).GetInt("n"));
    }

    [Fact]
    public void A_failed_background_write_keeps_the_old_file_is_logged_on_the_callers_side_and_is_written_next_time()
    {
        using var scratch = new ScratchFolder();
        File.WriteAllText(scratch.File(FilePreferenceStore.DefaultFileName), "{\"ints\":{\"coins\":1}}");
        using var store = FilePreferenceStore.InFolder(scratch.Path);
        store.WritesInBackground = true;
        using var attempted = new ManualResetEventSlim();
        var fail = true;
        // Throws at the point between temporary file and rename, so the old file with coins = 1
        // remains in place.
        store.BeforeReplace = _ =>
        {
            attempted.Set();
            if (fail) throw new IOException("disk full");
        };
        using var log = Log.Capture();

        store.SetInt("coins", 2);
        store.Save();
        Assert.True(attempted.Wait(TimeSpan.FromSeconds(30)));
        store.Flush(); // waits for the writer, reports its failure here, tries once more (and fails again)

        Assert.Equal(1, new FilePreferenceStore(store.Path).GetInt("coins"));
        Assert.True(store.HasUnsavedChanges);
        // The writer's exception is not thrown at the caller of Save or Flush; it shows up as a
        // log entry.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Exception is IOException);
        // The value 2 is still held as unsaved, so a plain Save is enough to write it once the
        // disk works again.
        fail = false;
        store.Save();
        store.Flush();
        Assert.Equal(2, new FilePreferenceStore(store.Path).GetInt("coins"));
    }

    [Fact]
    public void Quit_waits_for_the_last_write_so_nothing_is_lost_at_close()
    {
        using var scratch = new ScratchFolder();
        using var disk = new HeldDisk();
        using var store = Store(scratch, disk);
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60, Preferences = store, BackgroundPreferenceWrites = true });
        Assert.True(store.WritesInBackground);
        engine.RunFrame();

        store.SetInt("max_level_won", 12);
        store.Save();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(30)));
        // Set after the save request and not saved explicitly, so this value gets to disk through
        // the save that Quit makes.
        store.SetInt("powerup_undo", 4);
        // Runs on another thread because Quit blocks while the disk is held, and this thread has
        // to release it.
        var quit = Task.Run(engine.Quit);
        // Wait gives false on timeout, so false after 50 ms means that Quit is still waiting.
        Assert.False(quit.Wait(TimeSpan.FromMilliseconds(50)), "quit must wait for the write under way");
        disk.Release.Set();
        Assert.True(quit.Wait(TimeSpan.FromSeconds(30)));

        var onDisk = new FilePreferenceStore(store.Path);
        // 12 belongs to the held write, 4 to the one made by Quit after it.
        Assert.Equal((12, 4), (onDisk.GetInt("max_level_won"), onDisk.GetInt("powerup_undo")));
    }

    [Fact]
    public void Tests_and_tools_write_on_the_caller_unless_asked_and_the_game_process_writes_in_the_background()
    {
        using var scratch = new ScratchFolder();
        using var plain = FilePreferenceStore.InFolder(scratch.Path);
        // The engine leaves the store's mode alone with default options, so the save is done when
        // Save returns.
        using (new Engine(new EngineOptions { Preferences = plain })) Assert.False(plain.WritesInBackground);
        using var game = new FilePreferenceStore(scratch.File("game.json"));
        // ProcessWide alone is enough to turn background writing on; BackgroundPreferenceWrites is
        // not set here.
        using (new Engine(new EngineOptions { Preferences = game, ProcessWide = true })) Assert.True(game.WritesInBackground);
    }

    [Fact]
    public void A_steady_save_costs_the_caller_nothing_and_reads_back_whole()
    {
        using var scratch = new ScratchFolder();
        using var store = FilePreferenceStore.InFolder(scratch.Path);
        store.WritesInBackground = true;
        // Fills the store with 45 entries of three kinds, with quotes and non-ASCII characters in
        // the texts, so that the measured save has escaping and encoding to do.
        for (var i = 0; i < 15; i++)
        {
            store.SetInt($"level_{i:00}_stars", i);
            store.SetFloat($"volume_{i:00}", i / 7f);
            store.SetString($"note_{i:00}", $"tile \"{i}\" – café ☆");
        }
        store.SetUtcTime("seen", new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc));
        // The first save starts the writer thread and sizes the buffers.
        store.Save();
        store.Flush();

        var saves = new List<(long Bytes, long FileLength)>();
        for (var round = 0; round < 3; round++)
        {
            store.SetFloat("session_end", 1000.5f + round);
            store.SetUtcTime("seen", new DateTime(2026, 12, 27, 18, 0, round, DateTimeKind.Utc));
            // This counter covers the current thread alone, so work on the writer thread is not
            // included, and the Set calls above stay outside the measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            store.Save();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Finishes this round's write, so the length below is that of the new file and the
            // next round does not overlap it.
            store.Flush();
            saves.Add((bytes, new FileInfo(store.Path).Length));
        }

        // The text, the snapshot buffer and the writer thread are the ones of the saves before.
        Assert.All(saves, s => Assert.True(s.Bytes == 0, $"a save of a {s.FileLength} B file allocated {s.Bytes} B"));
        var read = new FilePreferenceStore(store.Path);
        // The last round has index 2: 1000.5 + 2 = 1002.5, and the time below ends in second 02
        // for the same reason.
        Assert.Equal(1002.5f, read.GetFloat("session_end"));
        Assert.Equal(14, read.GetInt("level_14_stars"));
        Assert.Equal(3 / 7f, read.GetFloat("volume_03"));
        Assert.Equal("tile \"9\" – café ☆", read.GetString("note_09"));
        Assert.Equal("2026-12-27T18:00:02.0000000Z", read.GetString("seen"));
    }

    /// <summary>
    /// Covers the empty text, the characters JSON must escape, all 32 control characters, Unicode
    /// line ends, characters of several UTF-8 lengths and surrogates without their partner.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain text",
        "quotes \" and backslashes \\ and a slash /",
        new string(Enumerable.Range(0, 32).Select(c => (char)c).ToArray()),
        "line ends \u0085 \u2028 \u2029 and DEL \u007f",
        "Grüße, café ☆, 日本語, 😀",
        "a lone half \ud83d of a pair and its other half \ude00",
        "<html> & 'single'",
    };

    /// <summary>
    /// The file reads as Newtonsoft's indented writer wrote it, byte for byte: a file of an older version and one of
    /// this one are the same file, and a text is escaped where JSON needs it (a key too), nowhere else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void The_file_is_laid_out_and_escaped_as_the_JSON_writer_lays_it_out(string text)
    {
        using var scratch = new ScratchFolder();
        using var store = FilePreferenceStore.InFolder(scratch.Path);
        // Five ticks are 0.0000005 seconds, so the text needs all seven decimals of the round-trip
        // format.
        var time = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc).AddTicks(5);
        store.SetString("text", text);
        // Puts the same characters in a key, since keys are escaped separately from values.
        store.SetString("key " + text, "value");
        store.SetInt("negative", int.MinValue);
        store.SetInt("zero", 0);
        store.SetUtcTime("time", time);
        store.Save();

        var expected = new System.Text.StringBuilder();
        using (var writer = new Newtonsoft.Json.JsonTextWriter(new StringWriter(expected, System.Globalization.CultureInfo.InvariantCulture)) { Formatting = Newtonsoft.Json.Formatting.Indented })
        {
            writer.WriteStartObject();
            writer.WritePropertyName("ints");
            writer.WriteStartObject();
            writer.WritePropertyName("negative");
            writer.WriteValue(int.MinValue);
            writer.WritePropertyName("zero");
            writer.WriteValue(0);
            writer.WriteEndObject();
            // No float was stored, yet the section must still appear, as an empty object.
            writer.WritePropertyName("floats");
            writer.WriteStartObject();
            writer.WriteEndObject();
            writer.WritePropertyName("strings");
            writer.WriteStartObject();
            // Keys are expected in ordinal order within their section: "key …", then "text", then
            // "time".
            foreach (var (key, value) in new[] { ("key " + text, "value"), ("text", text), ("time", time.ToString("O", System.Globalization.CultureInfo.InvariantCulture)) }.OrderBy(p => p.Item1, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                writer.WriteValue(value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        // Compares bytes and not parsed values, so a difference in indentation, line ends, key
        // order or escaping fails as well.
        Assert.Equal(DataFiles.Utf8.GetBytes(expected.ToString()), File.ReadAllBytes(store.Path));
        using var read = new FilePreferenceStore(store.Path);
        if (!text.Contains('\ud83d', StringComparison.Ordinal)) Assert.Equal(text, read.GetString("text"));
        Assert.Equal("value", read.GetString("key " + text));
    }
}
