/*
 * Defines the bodies exchanged with the game server for the catalog, purchase intents, receipt
 * checks and reward consumption. The catalog answer lists products, an intent request names one by
 * number and store id, and the signed form adds the server's token and a config reference. A
 * receipt check answers with user rewards, and the consume request sends back ids of such rewards.
 * Apart from the two checks on a product's type, the classes only carry data.
 */
using System.Runtime.Serialization;
using Harborlin.GameServer;
using Harborlin.Rewards;

namespace Harborlin.IAP;

// The bodies of the game server's store calls (catalog, purchase intent, receipt check). Every request carries the
// token through GameServerRequest.

[DataContract]
public sealed class CatalogRequest : GameServerRequest
{
}

[DataContract]
public sealed class CatalogResponse
{
    [DataMember(Name = "name", Order = 1)]
    public string? Name { get; set; }

    [DataMember(Name = "products", Order = 2)]
    public List<Product>? Products { get; set; }

    [DataContract]
    public sealed class Product
    {
        public const string TypeAd = "ad";
        public const string TypePurchase = "paid";
        public const string LabelNone = "none";
        public const string LabelMostPopular = "most_popular";
        public const string LabelBestValue = "best_value";
        public const string LabelSpecialOffer = "special_offer";

        [DataMember(Name = "id", Order = 1)]
        public string? Id { get; set; }

        [DataMember(Name = "type", Order = 2)]
        public string? Type { get; set; }

        [DataMember(Name = "name", Order = 3)]
        public string? Name { get; set; }

        [DataMember(Name = "label", Order = 4)]
        public string? Label { get; set; }

        /// <summary>
        /// Not nullable, so a missing "position" reads as 0, just like a sent 0.
        /// </summary>
        [DataMember(Name = "position", Order = 5)]
        public int Position { get; set; }

        [DataMember(Name = "store_id", Order = 6)]
        public string? StoreId { get; set; }

        [DataMember(Name = "image_url", Order = 7)]
        public string? ImageUrl { get; set; }

        [DataMember(Name = "rewards", Order = 8)]
        public List<Reward>? Rewards { get; set; }

        /// <summary>
        /// An ordinal comparison, so the server's text must match "ad" in case as well.
        /// </summary>
        public bool IsAd => string.Equals(Type, TypeAd, StringComparison.Ordinal);

        /// <summary>
        /// False for null and for an unknown type, for which IsAd is false too; handle that third
        /// case separately.
        /// </summary>
        public bool IsPurchase => string.Equals(Type, TypePurchase, StringComparison.Ordinal);
    }
}

[DataContract]
public sealed class ProductsConfig
{
    [DataMember(Name = "products", Order = 1)]
    public List<CatalogResponse.Product>? Products { get; set; }
}

/// <summary>
/// Left open for SignedIntentRequest, whose own members take Order 3 and 4; a member added here
/// needs an order that fits around them.
/// </summary>
[DataContract]
public class IntentRequest : GameServerRequest
{
    /// <summary>
    /// A number here, while CatalogResponse.Product.Id is text, so a caller starting from a catalog
    /// product has to parse the id.
    /// </summary>
    [DataMember(Name = "product_id", Order = 1)]
    public long ProductId { get; set; }

    [DataMember(Name = "store_product_id", Order = 2)]
    public string? StoreProductId { get; set; }
}

[DataContract]
public sealed class SignedIntentRequest : IntentRequest
{
    /// <summary>A JSON web token the server issued for the intent.</summary>
    [DataMember(Name = "intent_jwt", Order = 3)]
    public string? IntentJWT { get; set; }

    [DataMember(Name = "config_ref", Order = 4)]
    public string? ConfigRef { get; set; }
}

[DataContract]
public sealed class VerifyReceiptRequest : GameServerRequest
{
    [DataMember(Name = "receipt", Order = 1)]
    public string? Receipt { get; set; }
}

[DataContract]
public sealed class VerifyReceiptResponse2
{
    [DataMember(Name = "items", Order = 1)]
    public List<UserReward>? Items { get; set; }

    [DataMember(Name = "sandbox", Order = 2)]
    public bool Sandbox { get; set; }
}

/// <summary>The body of "/rewards/consume": the ids of the consumed user rewards.</summary>
[DataContract]
public sealed class ConsumeCallRequest2 : GameServerRequest
{
    /// <summary>
    /// Starts as an empty list, so ids can be added without a null check.
    /// </summary>
    [DataMember(Name = "user_reward_ids", Order = 1)]
    public List<long> Ids { get; set; } = new();
}

[DataContract]
public sealed class ConsumeCallResponse
{
}
