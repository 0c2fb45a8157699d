using System.Runtime.Serialization;
using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin.GameServer;

/// <summary>The progress record that travels with every cloud-save snapshot; versions decide conflicts.</summary>
[DataContract]
public sealed class CloudSaveProgress
{
    public const string DefaultMinimumSupportedVersion = "1.0.0";

    [DataMember(Name = "version", Order = 1)]
    public long Version { get; set; }

    [DataMember(Name = "xp", Order = 2)]
    public long Xp { get; set; }

    [DataMember(Name = "level", Order = 3)]
    public long Level { get; set; }

    [DataMember(Name = "balance", Order = 4)]
    public long Balance { get; set; }

    [DataMember(Name = "hard_balance", Order = 5)]
    public long HardBalance { get; set; }

    /// <summary>Server time of the last stored snapshot, as the server sends it.</summary>
    [DataMember(Name = "updated_at", Order = 6)]
    public long UpdatedAt { get; set; }

    [DataMember(Name = "minimum_supported_version", Order = 7)]
    public string? MinimumSupportedVersion { get; set; } = DefaultMinimumSupportedVersion;

    /// <summary>The installation that wrote the progress.</summary>
    [DataMember(Name = "install_id", Order = 8)]
    public string? InstallId { get; set; }

    /// <summary>The record in an init call's "progress"; null when absent or unreadable (logged).</summary>
    public static CloudSaveProgress? FromToken(JToken? token)
    {
        if (token is null || token.Type == JTokenType.Null) return null;
        try
        {
            return token.ToObject<CloudSaveProgress>(JSON.Serializer);
        }
        catch (Exception e)
        {
            Log.InvalidData("[HRLSDK][CloudSave] The init call's \"progress\" cannot be read: " + e.Message);
            return null;
        }
    }
}
