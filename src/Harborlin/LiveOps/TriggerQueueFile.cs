using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin.LiveOps;

/// <summary>
/// Reading the trigger queue's file: a JSON array of {"key", "arguments"} records, oldest first (it is written by
/// <see cref="JSON.SerializeToFile"/>). A file that cannot be read at start is moved aside to "&lt;file&gt;.unreadable"
/// (logged) and the queue starts empty.
/// </summary>
public static class TriggerQueueFile
{
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Largest file read at start; a longer one is unreadable (the queue is a few hundred bytes a trigger).</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The records of the file in order; none when it is missing, holds null, or cannot be read (then moved aside).</summary>
    public static List<LiveOpsRequest.Trigger> Load(string path)
    {
        if (!File.Exists(path)) return new();
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("the file is larger than " + MaxFileBytes + " bytes");
            var token = JToken.Parse(File.ReadAllText(path, Utf8));
            if (token.Type == JTokenType.Null) return new();
            if (token is not JArray records) throw new InvalidDataException("the file is not a JSON array");
            var triggers = new List<LiveOpsRequest.Trigger>(records.Count);
            foreach (var record in records)
            {
                if (record is not JObject entry || entry["key"] is not JValue { Type: JTokenType.String } key || ((string)key!).Length == 0)
                    throw new InvalidDataException("a record has no \"key\" text");
                var arguments = entry["arguments"] switch
                {
                    null or JValue { Type: JTokenType.Null } => new Dictionary<string, object?>(StringComparer.Ordinal),
                    JObject table => table.ToObject<Dictionary<string, object?>>() ?? new Dictionary<string, object?>(),
                    _ => throw new InvalidDataException("the \"arguments\" of \"" + (string)key! + "\" are not an object"),
                };
                triggers.Add(new LiveOpsRequest.Trigger { Key = (string)key!, Arguments = new Dictionary<string, object?>(arguments, StringComparer.Ordinal) });
            }
            return triggers;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e);
            return new();
        }
    }

    private static void MoveAside(string path, Exception reason)
    {
        var aside = path + UnreadableSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning("[HRLLiveOps][Files] The trigger queue \"" + path + "\" cannot be read (" + reason.Message + "); it was moved to \""
                + aside + "\" and the queue starts empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[HRLLiveOps][Files] The trigger queue \"" + path + "\" cannot be read (" + reason.Message + ") nor moved aside ("
                + e.Message + "); the queue starts empty and the next save replaces it");
        }
    }
}
