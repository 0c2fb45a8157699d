/*
 * Models the catalog as a name and a list of products, mapped to the server's field names by the
 * data-contract attributes. A product states its kind as text in Type, and IsAd and IsPurchase
 * compare that text on each read. ProductsConfig reuses the nested Product type, so a change to
 * its members alters that shape too.
 */
using System.Runtime.Serialization;
using Harborlin.Rewards;

namespace Harborlin.IAP;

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

        [DataMember(Name = "position", Order = 5)]
        public int Position { get; set; }

        [DataMember(Name = "store_id", Order = 6)]
        public string? StoreId { get; set; }

        [DataMember(Name = "image_url", Order = 7)]
        public string? ImageUrl { get; set; }

        [DataMember(Name = "rewards", Order = 8)]
        public List<Reward>? Rewards { get; set; }

        /// <summary>
        /// Compares by exact case: "ad" gives true, "Ad" or null gives false.
        /// </summary>
        public bool IsAd => string.Equals(Type, TypeAd, StringComparison.Ordinal);

        /// <summary>
        /// Not the opposite of IsAd: a null or unknown type makes both false.
        /// </summary>
        public bool IsPurchase => string.Equals(Type, TypePurchase, StringComparison.Ordinal);
    }
}
