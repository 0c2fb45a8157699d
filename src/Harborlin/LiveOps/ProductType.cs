/*
 * Separates cash products from game products; explicit numbers keep values unchanged when members
 * are reordered.
 */
namespace Harborlin.LiveOps;

public enum ProductType { None = 0, CashProduct = 1, GameProduct = 2 }
