/*
 * Carries a failed call's numeric code and message text; absent, they stay 0 and null.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class GameServerErrorResponse
{
    [DataMember(Name = "code")] public long ErrorCode { get; set; }
    [DataMember(Name = "message")] public string? Message { get; set; }
}
