/*
 * Adds the installation's identity to the shared init data; Orders 1 to 4 put these members ahead
 * of the base class's, which start at 100.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

/// <summary>The first call of an installation.</summary>
[DataContract]
public sealed class InstallInitCallRequest : BaseInitCallRequest
{
    [DataMember(Name = "app_id", Order = 1)] public string? AppId { get; set; }
    [DataMember(Name = "install_id", Order = 2)] public string? InstallId { get; set; }
    [DataMember(Name = "external_id", Order = 3)] public string? ExternalId { get; set; }
    [DataMember(Name = "installed_at", Order = 4)] public string? InstallDate { get; set; }
}
