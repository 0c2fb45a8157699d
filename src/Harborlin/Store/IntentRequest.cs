/*
 * Identifies the product of a purchase intent by number and by store id; SignedIntentRequest
 * extends it with members from Order 3.
 */
using System.Runtime.Serialization;
using Harborlin.GameServer;

namespace Harborlin.IAP;

[DataContract]
public class IntentRequest : GameServerRequest
{
    [DataMember(Name = "product_id", Order = 1)]
    public long ProductId { get; set; }

    [DataMember(Name = "store_product_id", Order = 2)]
    public string? StoreProductId { get; set; }
}
