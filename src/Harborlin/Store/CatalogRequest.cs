using System.Runtime.Serialization;
using Harborlin.GameServer;

namespace Harborlin.IAP;

// The bodies of the game server's store calls (catalog, purchase intent, receipt check). Every request carries the
// token through GameServerRequest.

[DataContract]
public sealed class CatalogRequest : GameServerRequest
{
}
