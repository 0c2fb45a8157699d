/*
 * Names the outcomes that select the result card's contents and height.
 */
namespace Tiles;

public enum DailyChallengeResultScreenStates
{
    Victory = 0,
    Loss = 1,
    LossRevivable = 2,
}
