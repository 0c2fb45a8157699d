/*
 * Makes the load call, adding no members to those of GameServerRequest.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class LoadCallRequest : GameServerRequest
{
}
