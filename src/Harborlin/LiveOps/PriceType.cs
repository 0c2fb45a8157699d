/*
 * Tells kinds of price apart; an unset field reads as None, the zero value.
 */
namespace Harborlin.LiveOps;

public enum PriceType { None = 0, PriceReal = 1, PriceInGame = 2, Ads = 3, Cash = 4 }
