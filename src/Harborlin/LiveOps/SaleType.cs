/*
 * Kinds of sale; None, the zero value, also stands for unreadable text.
 */
namespace Harborlin.LiveOps;

public enum SaleType { None = 0, PriceCut = 1, MoreValue = 2, ExtraAmount = 3 }
