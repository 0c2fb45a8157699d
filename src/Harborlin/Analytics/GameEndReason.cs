/*
 * Tells how a game ended; an unset value reads as Win.
 */
namespace Harborlin.Analytics;

public enum GameEndReason
{
    Win = 0,
    Lose = 1,
    Abandon = 2,
    Discontinue = 3,
    Draw = 4,
}
