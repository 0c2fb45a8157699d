using System.Globalization;
using Newtonsoft.Json;

namespace Platform.Storage;

/// <summary>
/// The preference store on disk: one JSON file (owner-only) holding int, float and string values by key. Changes live
/// in memory until <see cref="Save"/>, which writes the whole file through a temporary file renamed over the old one,
/// so a crash leaves either the old or the new file. The engine calls <see cref="SaveIfDue"/> every frame, which saves
/// within <see cref="AutoSaveDelay"/> of an unsaved change, and <see cref="Dispose"/> (a last save) at quit.
/// A missing file is an empty store; an unreadable one is moved aside (kept for inspection), logged, and the store
/// starts empty.
/// </summary>
/// <remarks>
/// File layout: <c>{"ints":{"key":1},"floats":{"key":"0.1"},"strings":{"key":"text"}}</c>. Floats are stored as
/// invariant round-trip text so every value (including NaN and the infinities) reads back bit for bit.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.json";
    public const string TempSuffix = ".tmp";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool saveDisabled;
    private TimeSpan? dueAt;

    /// <summary>Opens the store kept in <paramref name="path"/>, loading what the file holds.</summary>
    public FilePreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    /// <summary>The store of a data folder: its file "prefs.json".</summary>
    public static FilePreferenceStore InFolder(string dataFolder) => new(System.IO.Path.Combine(dataFolder, DefaultFileName));

    public string Path { get; }

    /// <summary>How long an unsaved change may wait for <see cref="SaveIfDue"/> to write it.</summary>
    public TimeSpan AutoSaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>True while some change is not yet on disk.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>Runs between writing the temporary file and renaming it; tests use it to fail at that moment.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, value);

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value) && old.GetType() == value.GetType()) return;
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>Writes unsaved changes now. A failure is logged and the changes stay pending for the next save.</summary>
    public void Save() => TrySave();

    /// <summary>
    /// Called every frame with the real time since start-up: the first call that sees an unsaved change sets its
    /// deadline <see cref="AutoSaveDelay"/> later, the first call at or after the deadline saves. Returns whether it saved.
    /// </summary>
    public bool SaveIfDue(TimeSpan realNow)
    {
        lock (gate)
        {
            if (!dirty)
            {
                dueAt = null;
                return false;
            }
            if (dueAt is null)
            {
                dueAt = realNow + AutoSaveDelay;
                if (AutoSaveDelay > TimeSpan.Zero) return false;
            }
            if (realNow < dueAt) return false;
            // A failed save waits another delay before the next try instead of retrying every frame.
            dueAt = realNow + AutoSaveDelay;
        }
        return TrySave();
    }

    /// <summary>The last save, at quit.</summary>
    public void Dispose() => TrySave();

    private bool TrySave()
    {
        byte[] bytes;
        lock (gate)
        {
            if (!dirty) return false;
            if (saveDisabled)
            {
                Log.Error($"Preferences are not saved: the unreadable file '{Path}' could not be moved aside, and is kept as it is.");
                return false;
            }
            bytes = Serialize();
            dirty = false;
        }

        try
        {
            DataFiles.WriteAllBytesAtomic(Path, bytes, DataFiles.OwnerOnly, TempSuffix, BeforeReplace);
            lock (gate)
            {
                if (!dirty) dueAt = null;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            Log.Exception(e, $"Could not save preferences to '{Path}'");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.Indented, Culture = CultureInfo.InvariantCulture })
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, "ints", (w, v) => w.WriteValue(v));
            WriteSection<float>(writer, "floats", (w, v) => w.WriteValue(v.ToString("R", CultureInfo.InvariantCulture)));
            WriteSection<string>(writer, "strings", (w, v) => w.WriteValue(v));
            writer.WriteEndObject();
        }
        return DataFiles.Utf8.GetBytes(text.ToString());
    }

    private void WriteSection<T>(JsonTextWriter writer, string name, Action<JsonTextWriter, T> write)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        foreach (var (key, value) in values.Where(p => p.Value is T).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            write(writer, (T)value);
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        byte[]? bytes;
        try
        {
            bytes = DataFiles.ReadAllBytesOrNull(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(e.Message);
            return;
        }
        if (bytes is null) return;

        try
        {
            Parse(DataFiles.DecodeUtf8(bytes));
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or System.Text.DecoderFallbackException or InvalidDataException)
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    private void Parse(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
        };
        Expect(reader.Read() && reader.TokenType == JsonToken.StartObject, "the file is not a JSON object");
        while (Next(reader) != JsonToken.EndObject)
        {
            Expect(reader.TokenType == JsonToken.PropertyName, "a section name was expected");
            var section = (string)reader.Value!;
            Expect(Next(reader) == JsonToken.StartObject, $"section '{section}' is not an object");
            while (Next(reader) != JsonToken.EndObject)
            {
                Expect(reader.TokenType == JsonToken.PropertyName, "a key was expected");
                var key = (string)reader.Value!;
                var token = Next(reader);
                object value = section switch
                {
                    "ints" when token == JsonToken.Integer => checked((int)(long)reader.Value!),
                    "floats" when token == JsonToken.String => float.Parse((string)reader.Value!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    "strings" when token == JsonToken.String => (string)reader.Value!,
                    "ints" or "floats" or "strings" => throw new InvalidDataException($"the value of '{key}' in '{section}' has the wrong type"),
                    _ => throw new InvalidDataException($"unknown section '{section}'"),
                };
                Expect(values.TryAdd(key, value), $"key '{key}' appears twice");
            }
        }
        Expect(!reader.Read(), "text follows the JSON object");
    }

    private static JsonToken Next(JsonTextReader reader)
    {
        do
        {
            if (!reader.Read()) throw new InvalidDataException("the file ends early");
        } while (reader.TokenType == JsonToken.Comment);
        return reader.TokenType;
    }

    private static void Expect(bool condition, string problem)
    {
        if (!condition) throw new InvalidDataException(problem);
    }

    private void MoveAside(string problem)
    {
        var aside = Path + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path, aside, overwrite: false);
            Log.InvalidData($"The preference file '{Path}' is unreadable ({problem}); it was moved to '{aside}' and the preferences start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the player's file rather than overwrite it with an empty store.
            saveDisabled = true;
            Log.InvalidData($"The preference file '{Path}' is unreadable ({problem}) and could not be moved aside ({e.Message}); the preferences start empty and will not be saved over it.");
        }
    }
}
