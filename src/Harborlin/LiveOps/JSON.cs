using System.Text;
using Newtonsoft.Json;

namespace Harborlin.LiveOps;

/// <summary>
/// The live-operations client's JSON files: the JSON library's default settings, reads that fall back to a default,
/// and writes that go to "&lt;file&gt;.temp" in the same folder, flushed to the device, then renamed over the file in one
/// step, so a failure at any step leaves the previous file whole.
/// </summary>
public static class JSON
{
    public const string TempSuffix = ".temp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static T? Deserialize<T>(string json) => JsonConvert.DeserializeObject<T>(json);

    /// <summary>The file's object; <paramref name="defaultValue"/> on any error (missing file, bad text).</summary>
    public static T? DeserializeFromFile<T>(string path, T? defaultValue)
    {
        try
        {
            return File.Exists(path) ? Deserialize<T>(File.ReadAllText(path, Utf8)) : defaultValue;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return defaultValue;
        }
    }

    /// <summary>Writes <paramref name="value"/> safely (see the class); false, logged, when a step failed.</summary>
    public static bool SerializeToFile<T>(string path, T value, ILiveOpsLogger logger)
    {
        try
        {
            var steps = FileSteps.Current;
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) steps.CreateDirectory(folder);
            var temp = path + TempSuffix;
            steps.WriteFile(temp, Utf8.GetBytes(JsonConvert.SerializeObject(value)));
            steps.Move(temp, path);
            Platform.Storage.DataFiles.ReportWritten(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            logger.Log("[HRLLiveOps] Exception during serialization to file.");
            Platform.Log.Exception(e, "[HRLLiveOps][Files] \"" + path + "\" could not be written");
            return false;
        }
    }
}
