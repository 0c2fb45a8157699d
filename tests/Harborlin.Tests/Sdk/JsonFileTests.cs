/*
 * Checks the JSON helper on texts, plain files and encrypted files, along with the size texts and
 * dictionary helpers. File writes go through replaceable FileSteps, which lets a test break one
 * step and look at what is left on disk. The remote setting json_move_serialized_files selects one
 * of two write sequences, and both must keep an existing target whole. Encrypted files are a
 * marker byte followed by 16-byte blocks, with key and vector taken from settings that are read
 * again on a restart. Reads that fail hand back the caller's own fallback object.
 */
using System.Runtime.Serialization;
using System.Text;
using Harborlin;
using Platform;
using Xunit;

namespace Harborlin.Tests.Sdk;

[Collection("Global")]
public sealed class JsonFileTests : IDisposable
{
    private readonly SdkFixture sdk = new();

    public void Dispose() => sdk.Dispose();

    [DataContract]
    public sealed class Record
    {
        /// <summary>
        /// The serialized name differs from the property name, so a serializer that ignored the
        /// data contract would be noticed.
        /// </summary>
        [DataMember(Name = "the_name")] public string? Name { get; set; }
        [DataMember(Name = "count")] public int Count { get; set; }
    }

    [Fact]
    public void Texts_use_the_data_contract_names_and_defaults_cover_bad_texts()
    {
        Assert.Equal("{\"the_name\":\"a\",\"count\":2}", JSON.Serialize(new Record { Name = "a", Count = 2 }, false));
        Assert.Contains("\n", JSON.Serialize(new Record(), true));
        // The plain method lets the parse error out; the variant with an explicit default below
        // catches and logs it.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JSON.Deserialize<Record>("{"));

        var fallback = new Record { Name = "default" };
        // Same, not Equal: the caller gets its own instance back. Null and empty texts count as no
        // data, so the log must still be free of errors afterwards.
        Assert.Same(fallback, JSON.DeserializeWithExplicitDefaultValue<Record>(null, fallback));
        Assert.Same(fallback, JSON.DeserializeWithExplicitDefaultValue<Record>("", fallback));
        Assert.Empty(sdk.LogSink.Errors);
        Assert.Same(fallback, JSON.DeserializeWithExplicitDefaultValue<Record>("{\"count\":", fallback));
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "[HRLSDK] Failed to deserialize json string {\"count\":"));
        Assert.Contains(sdk.LogSink.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void DeserializeFromFile_is_silent_for_a_missing_file_and_logs_a_broken_one()
    {
        var path = sdk.PathIn("r.json");
        var fallback = new Record { Name = "default" };
        // Nothing has been written to the path yet. A missing file is the normal first run and
        // must not leave any log entry.
        Assert.Same(fallback, JSON.DeserializeFromFile(path, fallback));
        Assert.Empty(sdk.LogSink.Entries);

        File.WriteAllText(path, "{");
        Assert.Same(fallback, JSON.DeserializeFromFile(path, fallback));
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, $"[HRLSDK] Failed to deserialize json file \"{path}\""));
    }

    /// <summary>
    /// With the switch on the temporary file itself becomes the target and is gone afterwards; with
    /// it off the target is made from a copy and the temporary file stays with the same content.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Safe_write_leaves_the_temporary_file_only_with_the_switch_off(bool move)
    {
        SDK.RemoteConfig = new RemoteConfig(() => "{\"json_move_serialized_files\":" + (move ? "true" : "false") + "}");
        var path = sdk.PathIn("deep", "er", "r.json");
        // The first round creates the target and the second overwrites it, which can take
        // different file steps.
        for (var i = 1; i <= 2; i++)
        {
            JSON.SerializeToFile(path, new Record { Name = "n", Count = i });
            var expected = "{\"the_name\":\"n\",\"count\":" + i + "}";
            Assert.Equal(expected, File.ReadAllText(path));
            Assert.Equal(!move, File.Exists(path + ".temp"));
            if (!move) Assert.Equal(expected, File.ReadAllText(path + ".temp"));
            Assert.False(File.Exists(path + ".install"));
        }
    }

    /// <summary>Fails one step of a safe write; a failing write first puts half of its bytes on disk, as a crash or a full disk would.</summary>
    internal sealed class FailingSteps(string failAt) : FileSteps
    {
        /// <summary>
        /// Fails before the base call, so nothing of this step reaches the disk.
        /// </summary>
        public override void CreateDirectory(string path) { Fail("create"); base.CreateDirectory(path); }

        public override void WriteFile(string path, ReadOnlySpan<byte> bytes)
        {
            if (failAt == "write")
            {
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
                throw new IOException("No space left on device");
            }
            base.WriteFile(path, bytes);
        }

        public override void Copy(string source, string destination)
        {
            // The half-written copy lands at the destination. If the SDK copied straight onto the
            // target, the old content would be destroyed here.
            if (failAt == "copy")
            {
                var bytes = File.ReadAllBytes(source);
                File.WriteAllBytes(destination, bytes[..(bytes.Length / 2)]);
                throw new IOException("No space left on device");
            }
            base.Copy(source, destination);
        }

        public override void Move(string source, string destination) { Fail("move"); base.Move(source, destination); }

        public override void Replace(string source, string destination) { Fail("replace"); base.Replace(source, destination); }

        /// <summary>
        /// Steps are matched by their exact text, and any step other than the named one runs
        /// normally.
        /// </summary>
        private void Fail(string step)
        {
            if (failAt == step) throw new IOException("Simulated crash at " + step);
        }
    }

    /// <summary>
    /// The steps differ by switch: off copies and then moves, on goes straight to replace because
    /// the target already exists. A move with the switch on happens only for a first write, which
    /// the next test covers.
    /// </summary>
    [Theory]
    [InlineData(false, "create")]
    [InlineData(false, "write")]
    [InlineData(false, "copy")]
    [InlineData(false, "move")]
    [InlineData(true, "create")]
    [InlineData(true, "write")]
    [InlineData(true, "replace")]
    public void A_failure_at_any_step_of_a_safe_write_keeps_the_old_target_whole(bool move, string failAt)
    {
        SDK.RemoteConfig = new RemoteConfig(() => "{\"json_move_serialized_files\":" + (move ? "true" : "false") + "}");
        var path = sdk.PathIn("r.json");
        // The old file is written with the real steps, before the failing ones are put in.
        JSON.SerializeToFile(path, new Record { Name = "old", Count = 1 });
        var old = File.ReadAllText(path);

        SdkFixture.FileStepsOverride(new FailingSteps(failAt));
        // The long name makes the new content far larger than the old, so even half of it in the
        // target could not pass for the old text. Assert.Throws also proves that the named step
        // was reached.
        Assert.Throws<IOException>(() => JSON.SerializeToFile(path, new Record { Name = new string('x', 5000), Count = 2 }));
        Assert.Equal(old, File.ReadAllText(path));

        // The next write over the leftovers succeeds.
        SdkFixture.FileStepsOverride(null);
        // The failed attempt may have left a damaged temporary file, which must not hinder or leak
        // into this write.
        JSON.SerializeToFile(path, new Record { Name = "new", Count = 3 });
        Assert.Equal("new", JSON.DeserializeFromFile<Record>(path, null)!.Name);
    }

    [Fact]
    public void A_failed_first_move_leaves_no_target()
    {
        SDK.RemoteConfig = new RemoteConfig(() => "{\"json_move_serialized_files\":true}");
        SdkFixture.FileStepsOverride(new FailingSteps("move"));
        var path = sdk.PathIn("fresh.json");
        Assert.Throws<IOException>(() => JSON.SerializeToFile(path, new Record()));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The file length is one marker byte plus the text rounded up to whole 16-byte blocks: 15 and
    /// 16 both give 1 + 16 = 17, 17 gives 1 + 32 = 33, and 1000 gives 1 + 1008 = 1009. A full last
    /// block gets no extra padding block, and an empty text leaves the marker alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 17)]
    [InlineData(16, 17)]
    [InlineData(17, 33)]
    [InlineData(1000, 1009)]
    public void Encrypted_files_round_trip_with_zero_padding(int length, int fileLength)
    {
        var path = sdk.PathIn("enc", "e.json");
        var text = new string('a', length);
        JSON.WriteEncryptedText(path, text);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(fileLength, bytes.Length);
        Assert.Equal(1, bytes[0]);
        // An empty text does not come back as such: a file with only the marker reads as null.
        Assert.Equal(length == 0 ? null : text, JSON.ReadEncryptedFile(path));
    }

    [Fact]
    public void Encrypted_objects_round_trip_and_multibyte_texts_count_in_bytes()
    {
        var path = sdk.PathIn("e.json");
        var record = new Record { Name = "Grüße ✓", Count = 7 };
        JSON.SerializeToEncryptedFile(path, record);
        var json = JSON.Serialize(record, false);
        var utf8Length = Encoding.UTF8.GetByteCount(json);
        // Adding 15 before the integer division rounds up. This JSON has 32 characters but 36
        // bytes, so (36 + 15) / 16 = 3 blocks and 49 bytes in all; counting characters would give
        // 33.
        Assert.Equal(1 + (utf8Length + 15) / 16 * 16, new FileInfo(path).Length);
        Assert.DoesNotContain("count", Encoding.UTF8.GetString(File.ReadAllBytes(path)), StringComparison.Ordinal);
        var back = JSON.DeserializeFromEncryptedFile<Record>(path, null)!;
        Assert.Equal(("Grüße ✓", 7), (back.Name, back.Count));
        Assert.True(File.Exists(path + ".temp"));
    }

    [Fact]
    public void A_wrong_key_a_marker_only_file_or_damage_gives_the_default_with_the_failure_line()
    {
        var path = sdk.PathIn("e.json");
        var fallback = new Record { Name = "default" };
        JSON.SerializeToEncryptedFile(path, new Record { Name = "secret", Count = 1 });

        // Another secret setting: the key derived from it no longer opens the file.
        sdk.Environment["HARBORLIN_LOCAL_FILE_ENCRYPTION_KEY"] = "another secret";
        // The changed setting takes effect only after a restart, when the key is derived again.
        sdk.Restart();
        Assert.Same(fallback, JSON.DeserializeFromEncryptedFile(path, fallback));
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, $"[HRLSDK] Failed to deserialize encrypted json file \"{path}\""));
        Assert.DoesNotContain(sdk.LogSink.Entries, e => e.ToString().Contains("another secret", StringComparison.Ordinal));

        // Only the marker: reading gives null without throwing, yet deserializing still logs the
        // failure line. The log is cleared first so the earlier failure cannot satisfy the check.
        File.WriteAllBytes(path, [1]);
        sdk.LogSink.Clear();
        Assert.Null(JSON.ReadEncryptedFile(path));
        Assert.Same(fallback, JSON.DeserializeFromEncryptedFile(path, fallback));
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "[HRLSDK] Failed to deserialize encrypted json file"));

        // Two bytes after the marker are not a whole block. The cases after it are a first byte
        // other than 1, a file of no bytes and a missing file; all read as null.
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Null(JSON.ReadEncryptedFile(path));
        File.WriteAllBytes(path, [0, 2, 3]);
        Assert.Null(JSON.ReadEncryptedFile(path));
        File.WriteAllBytes(path, []);
        Assert.Null(JSON.ReadEncryptedFile(path));
        Assert.Null(JSON.ReadEncryptedFile(sdk.PathIn("missing.json")));
        Assert.Same(fallback, JSON.DeserializeFromEncryptedFile(sdk.PathIn("missing.json"), fallback));
    }

    [Fact]
    public void The_key_and_the_initialisation_vector_come_from_settings_with_the_built_in_defaults()
    {
        var path = sdk.PathIn("e.json");
        JSON.WriteEncryptedText(path, "{\"a\":1}");
        var withDefaults = File.ReadAllBytes(path);

        // The same values given explicitly through the settings file write the same bytes.
        File.WriteAllText(sdk.DataPath + ".settings.json",
            "{\"local_file_encryption_key\":\"\",\"local_file_encryption_iv\":\"3A915C07E248B61F74D9208B65CE13F0\"}");
        sdk.Restart();
        JSON.WriteEncryptedText(path, "{\"a\":1}");
        // Comparing bytes works because the same text, key and vector give the same output;
        // nothing random goes into the file.
        Assert.Equal(withDefaults, File.ReadAllBytes(path));

        // Another vector changes the bytes; the file still reads back under it.
        sdk.Environment["HARBORLIN_LOCAL_FILE_ENCRYPTION_IV"] = "00112233445566778899AABBCCDDEEFF";
        sdk.Restart();
        JSON.WriteEncryptedText(path, "{\"a\":1}");
        Assert.NotEqual(withDefaults, File.ReadAllBytes(path));
        Assert.Equal("{\"a\":1}", JSON.ReadEncryptedFile(path));
    }

    /// <summary>
    /// Each unit is 1024 of the one before, so 1536 is 1.50 Kb and 1023 is still bytes. Gb is the
    /// largest unit: 5 * 1024 Gb is shown as 5120.00 Gb.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00 b")]
    [InlineData(1023L, "1023.00 b")]
    [InlineData(1536L, "1.50 Kb")]
    [InlineData(1048576L, "1.00 Mb")]
    [InlineData(5L * 1024 * 1024 * 1024 * 1024, "5120.00 Gb")]
    public void Pretty_sizes(long size, string text) => Assert.Equal(text, FileSystem.Pretty(size));

    [Fact]
    public void Dictionary_merge_and_conversion()
    {
        var from = new Dictionary<string, string> { ["k"] = "b", ["x"] = "1" };
        // Without a target the source itself is returned, not a copy, so later changes to the
        // result also change the source.
        Assert.Same(from, DictionaryEx.Merge(null, from));
        var to = new Dictionary<string, string> { ["k"] = "a", ["y"] = "2" };
        // Merges into the target in place; for a key in both, here k, the source's value wins.
        Assert.Same(to, DictionaryEx.Merge(to, from));
        Assert.Equal(new Dictionary<string, string> { ["k"] = "b", ["x"] = "1", ["y"] = "2" }, to);

        Assert.Null(DictionaryEx.ToObjDictionary<int>(null));
        var source = new Dictionary<string, int>(40) { ["a"] = 1 };
        var converted = DictionaryEx.ToObjDictionary(source)!;
        Assert.Equal(1, converted["a"]);
        // Compared with the source's real capacity and not with 40, since a dictionary may round
        // the requested size up.
        Assert.Equal(source.Capacity, converted.Capacity);
    }
}
