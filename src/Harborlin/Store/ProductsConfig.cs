/*
 * Wraps a product list in the same Product type as the catalog.
 */
using System.Runtime.Serialization;

namespace Harborlin.IAP;

[DataContract]
public sealed class ProductsConfig
{
    [DataMember(Name = "products", Order = 1)]
    public List<CatalogResponse.Product>? Products { get; set; }
}
