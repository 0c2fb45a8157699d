using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Platform;

namespace Harborlin;

/// <summary>
/// The SDK's gateway between objects and JSON texts and files: the JSON library's defaults with the classes'
/// data-contract names, reads that fall back to the caller's default, safe writes through a temporary file, and the
/// encrypted JSON file format (a marker byte 1, then AES-256-CBC over the UTF-8 text with zero padding).
/// </summary>
public static class JSON
{
    /// <summary>The remote switch that moves the finished temporary file onto the target instead of copying it.</summary>
    public const string MoveSerializedFilesKey = "json_move_serialized_files";

    /// <summary>The suffix of the temporary file that holds the complete new content before it replaces the target.</summary>
    public const string TempSuffix = ".temp";

    /// <summary>The suffix of the sibling the copy is installed from when the remote switch is off.</summary>
    internal const string InstallSuffix = ".install";

    internal const byte EncryptedMarker = 1;

    // The library's defaults, except that texts shaped like dates stay texts in untyped values (dictionaries of
    // objects, token trees): typed date members still read and write dates.
    internal static readonly JsonSerializerSettings Settings = new() { DateParseHandling = DateParseHandling.None };

    internal static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static byte[]? aesKey;

    static JSON() => StaticState.Register(() => aesKey = null);

    public static string Serialize(object? obj, bool pretty = false) =>
        JsonConvert.SerializeObject(obj, pretty ? Formatting.Indented : Formatting.None, Settings);

    /// <summary>The object of the text; a malformed text fails with the library's error.</summary>
    public static T? Deserialize<T>(string json) => JsonConvert.DeserializeObject<T>(json, Settings);

    /// <summary>
    /// The object of a stored text, keeping what reads: a member whose value does not fit its type is left at its
    /// default and named in <paramref name="problems"/>, and the rest is read. A text that breaks off keeps the members
    /// before the break (the break is a problem too). Null when nothing at all reads. Never throws for bad text.
    /// </summary>
    public static T? DeserializeKeepingWhatReads<T>(string json, List<string> problems) => DeserializeKeepingWhatReads<T>(json, problems, null);

    /// <summary>As above; <paramref name="failedPaths"/> also gets the JSON path of each member that did not read ("" for the whole text).</summary>
    public static T? DeserializeKeepingWhatReads<T>(string json, List<string> problems, List<string>? failedPaths)
    {
        var settings = new JsonSerializerSettings
        {
            DateParseHandling = DateParseHandling.None,
            MaxDepth = 64,
            Error = (_, e) =>
            {
                // Only the innermost failure is named; the members around it are read on.
                if (e.CurrentObject == e.ErrorContext.OriginalObject)
                {
                    problems.Add((e.ErrorContext.Path is { Length: > 0 } path ? "'" + path + "': " : string.Empty) + e.ErrorContext.Error.Message);
                    failedPaths?.Add(e.ErrorContext.Path ?? string.Empty);
                }
                e.ErrorContext.Handled = true;
            },
        };
        try
        {
            return JsonConvert.DeserializeObject<T>(json, settings);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException or InvalidOperationException)
        {
            problems.Add(e.Message);
            failedPaths?.Add(string.Empty);
            return default;
        }
    }

    /// <summary><paramref name="defaultValue"/> for an empty or missing text or one that does not parse (logged).</summary>
    public static T? DeserializeWithExplicitDefaultValue<T>(string? json, T? defaultValue)
    {
        if (string.IsNullOrEmpty(json)) return defaultValue;
        try
        {
            return Deserialize<T>(json);
        }
        catch (Exception e)
        {
            Platform.Log.Error("[HRLSDK] Failed to deserialize json string " + json);
            Platform.Log.Exception(e);
            return defaultValue;
        }
    }

    /// <summary><paramref name="defaultValue"/> for a missing file (silently) or one that cannot be read or parsed (logged).</summary>
    public static T? DeserializeFromFile<T>(string filePath, T? defaultValue)
    {
        if (!File.Exists(filePath)) return defaultValue;
        try
        {
            return Deserialize<T>(File.ReadAllText(filePath, Utf8));
        }
        catch (Exception e)
        {
            Platform.Log.Error("[HRLSDK] Failed to deserialize json file \"" + filePath + "\"");
            Platform.Log.Exception(e);
            return defaultValue;
        }
    }

    /// <summary>
    /// Writes the compact JSON of <paramref name="obj"/> to <paramref name="filePath"/> safely: the whole text goes
    /// to the temporary file first, and the target is replaced in one step, so it holds either its old or its new
    /// content whatever fails on the way. Errors reach the caller.
    /// </summary>
    public static void SerializeToFile(string filePath, object? obj)
    {
        var bytes = Utf8.GetBytes(Serialize(obj, false));
        WriteSafely(filePath, bytes);
    }

    /// <summary>Writes <paramref name="obj"/> in the encrypted JSON file format, safely as <see cref="SerializeToFile"/> does.</summary>
    public static void SerializeToEncryptedFile(string filePath, object? obj) => WriteEncryptedText(filePath, Serialize(obj, false));

    /// <summary>Encrypts <paramref name="text"/> into <paramref name="filePath"/> (the step behind <see cref="SerializeToEncryptedFile"/>).</summary>
    internal static void WriteEncryptedText(string filePath, string text)
    {
        var plain = Utf8.GetBytes(text);
        using var aes = CreateAes();
        var cipher = aes.EncryptCbc(plain, SDK.Settings.LocalFileEncryptionIV, PaddingMode.Zeros);
        var content = new byte[cipher.Length + 1];
        content[0] = EncryptedMarker;
        cipher.CopyTo(content, 1);
        WriteSafely(filePath, content);
    }

    /// <summary>The decrypted JSON text of a file in the encrypted format; null for a file that is missing, not in the format, empty or unreadable.</summary>
    public static string? ReadEncryptedFile(string filePath)
    {
        try
        {
            var content = File.ReadAllBytes(filePath);
            if (content.Length == 0 || content[0] == 0) return null;
            using var aes = CreateAes();
            var plain = aes.DecryptCbc(content.AsSpan(1), SDK.Settings.LocalFileEncryptionIV, PaddingMode.None);
            var count = plain.AsSpan().LastIndexOfAnyExcept((byte)0) + 1;
            return count == 0 ? null : Utf8.GetString(plain, 0, count);
        }
        catch (Exception)
        {
            // A wrong key or damaged data is simply no content; the callers log.
            return null;
        }
    }

    /// <summary><paramref name="defaultValue"/> for a missing file (silently) or one that gives no object (logged).</summary>
    public static T? DeserializeFromEncryptedFile<T>(string filePath, T? defaultValue)
    {
        if (!File.Exists(filePath)) return defaultValue;
        try
        {
            var text = ReadEncryptedFile(filePath) ?? throw new InvalidDataException("The file is not in the encrypted format or cannot be decrypted.");
            return Deserialize<T>(text);
        }
        catch (Exception e)
        {
            Platform.Log.Error("[HRLSDK] Failed to deserialize encrypted json file \"" + filePath + "\"");
            Platform.Log.Exception(e);
            return defaultValue;
        }
    }

    /// <summary>
    /// Puts the finished temporary file <paramref name="sourceFile"/> in place of <paramref name="destFile"/>. With the
    /// remote switch "json_move_serialized_files" off the temporary file stays (the next write overwrites it): it is
    /// copied to a sibling of the target, which is then renamed over the target. With the switch on the temporary
    /// file itself replaces the target, or is renamed to it when there is none. Every way installs the target in
    /// one rename.
    /// </summary>
    public static void FileMoveWithOverwrite(string sourceFile, string destFile)
    {
        var steps = FileSteps.Current;
        if (!SDK.RemoteConfig.GetBool(MoveSerializedFilesKey))
        {
            var sibling = destFile + InstallSuffix;
            steps.Copy(sourceFile, sibling);
            steps.Move(sibling, destFile);
        }
        else if (File.Exists(destFile))
        {
            steps.Replace(sourceFile, destFile);
        }
        else
        {
            steps.Move(sourceFile, destFile);
        }
    }

    private static void WriteSafely(string filePath, byte[] bytes)
    {
        var steps = FileSteps.Current;
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder)) steps.CreateDirectory(folder);
        var temp = filePath + TempSuffix;
        steps.WriteFile(temp, bytes);
        FileMoveWithOverwrite(temp, filePath);
        Platform.Storage.DataFiles.ReportWritten(filePath);
    }

    private static Aes CreateAes()
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Key = GetAESKey();
        return aes;
    }

    /// <summary>
    /// The 32-byte key, derived once per process: SHA-256 of the UTF-8 text of the secret setting followed by the
    /// package identifier, then SHA-256 nine more times over the previous digest. Never stored or logged.
    /// </summary>
    private static byte[] GetAESKey()
    {
        if (aesKey is not null) return aesKey;
        var digest = SHA256.HashData(Utf8.GetBytes(SDK.Settings.LocalFileEncryptionKey + AppInfo.Identifier));
        for (var i = 0; i < 9; i++) digest = SHA256.HashData(digest);
        return aesKey = digest;
    }
}
