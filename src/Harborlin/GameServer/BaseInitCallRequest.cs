using System.Runtime.Serialization;
using Harborlin.Network;

namespace Harborlin.GameServer;

/// <summary>
/// What every init call tells the server about the device and the app. The game-server client makes a new one
/// whenever anything in it changes and never edits one it has sent, so its body is made once.
/// </summary>
[DataContract]
public class BaseInitCallRequest : RequestMessage
{
    public override bool KeepsBody => true;

    [DataMember(Name = "os", Order = 100)] public string? OperatingSystem { get; set; }
    [DataMember(Name = "language_code", Order = 101)] public string? LanguageCode { get; set; }
    [DataMember(Name = "idfa", Order = 102)] public string? IDFA { get; set; }
    [DataMember(Name = "idfv", Order = 103)] public string? DeviceId { get; set; }
    [DataMember(Name = "device_model", Order = 104)] public string? DeviceModel { get; set; }
    [DataMember(Name = "app_version", Order = 105)] public string? AppVersion { get; set; }
    [DataMember(Name = "screen", Order = 106)] public ScreenInfo? Screen { get; set; }
    [DataMember(Name = "utc_offset", Order = 107)] public string? UtcOffset { get; set; }
    [DataMember(Name = "session_id", Order = 108)] public int SessionNumber { get; set; }
    [DataMember(Name = "attribution", Order = 109)] public AttributionInfo? Attribution { get; set; }
    [DataMember(Name = "installed_applications", Order = 110)] public List<string> InstalledApps { get; set; } = new();
    [DataMember(Name = "custom_attributes", Order = 111)] public Dictionary<string, string> CustomAttributes { get; set; } = new();
    [DataMember(Name = "install_mode", Order = 112)] public string? InstallMode { get; set; }
    [DataMember(Name = "set_app_id", Order = 113)] public string? SetAppId { get; set; }
    [DataMember(Name = "build_variant", Order = 114)] public string? BuildVariant { get; set; }
    [DataMember(Name = "ram_capacity", Order = 115)] public long RamCapacity { get; set; }
}
