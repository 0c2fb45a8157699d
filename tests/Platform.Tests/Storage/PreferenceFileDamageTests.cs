/*
 * Opens preference files that are damaged in one place and checks that the sound values survive.
 * Loading happens in the store's constructor: it drops what it can't use, logs it and keeps a copy
 * of the original under a "prefs.json.corrupt-" name. The store then counts as changed, so its
 * next save writes a clean file. AssertProgressKept is the common check for the values in Good,
 * and a sound file serves as the counterexample that must cause none of this.
 */
using Platform.Storage;
using Xunit;

namespace Platform.Tests;

/// <summary>A preference file with one bad value keeps every other value: the player's progress is never reset by one key.</summary>
public sealed class PreferenceFileDamageTests
{
    // A player's file: level records, inventory counts, a float setting and the install id.
    private const string Good = "\"ints\":{\"max_level_won\":41,\"powerup_undo\":3,\"powerup_shuffle\":2},\"floats\":{\"music_volume\":\"0.5\"},\"strings\":{\"install_id\":\"b4c1d2e3\"}";

    /// <summary>
    /// Columns are a description for failure messages, the file's content and the quoted name
    /// expected in the log. In most rows the damage is a key "bad" beside the good ones. The last
    /// row repeats the section "ints" as an array after the valid one, so the numbers read from the
    /// first must outlive the second.
    /// </summary>
    public static TheoryData<string, string, string> OneBadValue => new()
    {
        { "text where a number belongs", "{\"ints\":{\"max_level_won\":41,\"powerup_undo\":3,\"powerup_shuffle\":2,\"bad\":\"abc\"},\"floats\":{\"music_volume\":\"0.5\"},\"strings\":{\"install_id\":\"b4c1d2e3\"}}", "'bad'" },
        { "a number too large for an int", "{\"ints\":{\"max_level_won\":41,\"powerup_undo\":3,\"powerup_shuffle\":2,\"bad\":1e30},\"floats\":{\"music_volume\":\"0.5\"},\"strings\":{\"install_id\":\"b4c1d2e3\"}}", "'bad'" },
        { "null for a text", "{" + Good.Replace("\"install_id\":\"b4c1d2e3\"", "\"install_id\":\"b4c1d2e3\",\"bad\":null", StringComparison.Ordinal) + "}", "'bad'" },
        { "a float that is no number", "{" + Good.Replace("\"music_volume\":\"0.5\"", "\"music_volume\":\"0.5\",\"bad\":\"loud\"", StringComparison.Ordinal) + "}", "'bad'" },
        { "an array for a value", "{" + Good.Replace("\"powerup_shuffle\":2", "\"powerup_shuffle\":2,\"bad\":[1,2]", StringComparison.Ordinal) + "}", "'bad'" },
        { "an unknown section", "{" + Good + ",\"bad\":{\"x\":1}}", "'bad'" },
        { "a section that is an array", "{" + Good + ",\"ints\":[]}", "'ints'" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void One_bad_value_is_dropped_and_logged_by_key_and_every_other_value_is_kept(string what, string content, string namedInLog)
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File(FilePreferenceStore.DefaultFileName);
        File.WriteAllText(path, content);
        // Capturing starts before the store is made, because the constructor is what reads the
        // file and logs.
        using var log = Log.Capture();

        using (var store = new FilePreferenceStore(path))
        {
            // For the 1e30 row, which is far above the int limit of 2147483647, this still expects
            // 41, 3 and 2 from the same section.
            AssertProgressKept(store, what);
            Assert.False(store.HasKey("bad"), what);
            Assert.Single(log.Entries, e => e.Level == LogLevel.InvalidData && e.Message.Contains(namedInLog, StringComparison.Ordinal) && e.Message.Contains("dropped", StringComparison.Ordinal));
            // The original is kept aside as it was.
            var aside = Assert.Single(Directory.GetFiles(scratch.Path, "prefs.json.corrupt-*"));
            // The copy equals the input text, so the dropped value can still be found there.
            Assert.Equal(content, File.ReadAllText(aside));
            // Being marked as changed is what makes the Dispose at the end of this block write the
            // repaired file; the second half of the test depends on it.
            Assert.True(store.HasUnsavedChanges, "what read is written back");
        }

        // The next start reads the values written back, without a word.
        log.Clear();
        using var reopened = new FilePreferenceStore(path);
        AssertProgressKept(reopened, what);
        // An empty log shows that the bad value is gone from the file, so the player is not warned
        // again at each start.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_file_cut_short_keeps_the_values_before_the_cut()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File(FilePreferenceStore.DefaultFileName);
        // The cut falls inside the text of "last", after the closed "ints" and "floats" sections
        // and a complete "install_id".
        var content = "{\"ints\":{\"max_level_won\":41,\"powerup_undo\":3,\"powerup_shuffle\":2},\"floats\":{\"music_volume\":\"0.5\"},\"strings\":{\"install_id\":\"b4c1d2e3\",\"last\":\"cut her";
        File.WriteAllText(path, content);

        using var store = new FilePreferenceStore(path);

        AssertProgressKept(store, "cut short");
        // A half-read text is dropped, not stored as "cut her".
        Assert.False(store.HasKey("last"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(scratch.Path, "prefs.json.corrupt-*"))));
    }

    [Fact]
    public void A_sound_file_is_neither_moved_nor_rewritten()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File(FilePreferenceStore.DefaultFileName);
        File.WriteAllText(path, "{" + Good + "}");
        using var log = Log.Capture();

        using var store = new FilePreferenceStore(path);

        AssertProgressKept(store, "sound");
        // With nothing to repair there is nothing to write back, so opening a sound file leaves
        // the disk alone.
        Assert.False(store.HasUnsavedChanges);
        Assert.Empty(Directory.GetFiles(scratch.Path, "prefs.json.corrupt-*"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Checks the five values of Good by key. The numbers are tested in one condition so that a
    /// failure shows the case's description.
    /// </summary>
    private static void AssertProgressKept(FilePreferenceStore store, string what)
    {
        Assert.True(store.GetInt("max_level_won") == 41 && store.GetInt("powerup_undo") == 3 && store.GetInt("powerup_shuffle") == 2, what);
        // The file holds this float as the text "0.5", so the check covers parsing too.
        Assert.Equal(0.5f, store.GetFloat("music_volume"));
        Assert.Equal("b4c1d2e3", store.GetString("install_id"));
    }
}
