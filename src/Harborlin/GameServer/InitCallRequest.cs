/*
 * Adds the server token to the shared init data, written first through Order 1.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

/// <summary>Every later init call.</summary>
[DataContract]
public sealed class InitCallRequest : BaseInitCallRequest
{
    [DataMember(Name = "token", Order = 1)] public string? Token { get; set; }
}
