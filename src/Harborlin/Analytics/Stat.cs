using System.Runtime.Serialization;
using System.Text;

namespace Harborlin.Analytics;

/// <summary>
/// One record of the event backend: what travels to "/events/log" (the JSON names below) and what the queue file
/// holds (the binary form of <see cref="Serialize"/>, version 6). Warning records live in memory only.
/// </summary>
[DataContract]
public sealed class Stat
{
    /// <summary>The version byte <see cref="Serialize"/> writes.</summary>
    public const byte CurrentVersion = 6;

    [DataMember(Name = "id", Order = 1)] public int Id { get; set; }
    [DataMember(Name = "name", Order = 2)] public string? Name { get; set; }
    [DataMember(Name = "game_type", Order = 3)] public string? GameType { get; set; }
    [DataMember(Name = "screen_name", Order = 4)] public string? ScreenName { get; set; }
    [DataMember(Name = "argument_type", Order = 5)] public string? ArgumentType { get; set; }
    [DataMember(Name = "argument_value", Order = 6)] public string? ArgumentValue { get; set; }
    [DataMember(Name = "subgame", Order = 7)] public string? Subgame { get; set; }
    [DataMember(Name = "payload", Order = 8)] public Dictionary<string, object?>? Payload { get; set; }

    /// <summary>The event time as round-trip text ("O").</summary>
    [DataMember(Name = "created_at", Order = 9)] public string? CreatedAt { get; set; }

    [DataMember(Name = "app_version", Order = 10)] public string? AppVersion { get; set; }
    [DataMember(Name = "offline", Order = 11)] public bool Offline { get; set; }
    [DataMember(Name = "session_id", Order = 12)] public int SessionNumber { get; set; }

    /// <summary>Kept in the file, never sent; nothing sets it.</summary>
    public byte Type { get; set; }

    /// <summary>A record about the queue's own health: sent with the events, never written to the file.</summary>
    public bool WarningEvent { get; set; }

    /// <summary>
    /// The record in its binary form. <see cref="Name"/>, <see cref="AppVersion"/>, <see cref="CreatedAt"/> and the
    /// payload keys must not be null: such a record fails here, before anything reaches a file.
    /// </summary>
    public MemoryStream Serialize()
    {
        var buffer = new MemoryStream(128);
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true)) Write(writer);
        return buffer;
    }

    /// <summary>Writes the binary form (version 6) to <paramref name="writer"/>.</summary>
    public void Write(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(Name, nameof(Name));
        ArgumentNullException.ThrowIfNull(AppVersion, nameof(AppVersion));
        ArgumentNullException.ThrowIfNull(CreatedAt, nameof(CreatedAt));
        WriteHead(writer, Type, Name, AppVersion);
        var payload = Payload;
        writer.Write(payload?.Count ?? 0);
        if (payload is not null)
        {
            foreach (var (key, value) in payload)
            {
                writer.Write(key);
                writer.WriteObject(value);
            }
        }
        writer.Write(CreatedAt);
        WriteTail(writer, Offline, SessionNumber, GameType, ScreenName, ArgumentType, ArgumentValue, Subgame);
        writer.Write(Id);
    }

    // A record in its binary form is: the head, the payload (count, then key and typed value for each entry), the
    // time text, the tail and the id. The event backend writes an event straight into this form through the same
    // head and tail, so the two ways to make a record cannot drift apart.
    internal static void WriteHead(BinaryWriter writer, byte type, string name, string appVersion)
    {
        writer.Write(CurrentVersion);
        writer.Write(type);
        writer.Write(name);
        writer.Write(appVersion);
    }

    internal static void WriteTail(BinaryWriter writer, bool offline, int sessionNumber, string? gameType, string? screenName,
        string? argumentType, string? argumentValue, string? subgame)
    {
        writer.Write(offline);
        writer.Write(sessionNumber);
        writer.WriteNullableString(gameType);
        writer.WriteNullableString(screenName);
        writer.WriteNullableString(argumentType);
        writer.WriteNullableString(argumentValue);
        writer.WriteNullableString(subgame);
    }

    /// <summary>
    /// Reads one record of any version: 0 is an empty record; 1 to 5 lack the later fields (their defaults stay);
    /// a version above 6 reads as 6. A damaged record fails with the reader's exception.
    /// </summary>
    public static Stat Deserialize(BinaryReader reader)
    {
        var stat = new Stat();
        var version = reader.ReadByte();
        if (version == 0) return stat;
        stat.Type = reader.ReadByte();
        stat.Name = reader.ReadString();
        stat.AppVersion = reader.ReadString();
        var count = reader.ReadInt32();
        if (count > 0)
        {
            // Not sized by the count: a damaged count must not become one huge allocation.
            var payload = new Dictionary<string, object?>(StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                payload[key] = version <= 5 ? reader.ReadString() : reader.ReadObject();
            }
            stat.Payload = payload;
        }
        stat.CreatedAt = reader.ReadString();
        if (version == 1) return stat;
        stat.Offline = reader.ReadBoolean();
        if (version == 2) return stat;
        stat.SessionNumber = reader.ReadInt32();
        if (version == 3) return stat;
        stat.GameType = reader.ReadNullableString();
        stat.ScreenName = reader.ReadNullableString();
        stat.ArgumentType = reader.ReadNullableString();
        stat.ArgumentValue = reader.ReadNullableString();
        stat.Subgame = reader.ReadNullableString();
        if (version == 4) return stat;
        stat.Id = reader.ReadInt32();
        return stat;
    }
}
