/*
 * Selects a rounding mode; default(RoundingType) is None, so rounding up, down or MathRound must
 * be set explicitly.
 */
namespace Harborlin.LiveOps;

public enum RoundingType { None = 0, RoundUp = 1, MathRound = 2, RoundDown = 3 }
