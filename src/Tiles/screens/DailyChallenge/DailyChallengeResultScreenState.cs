/*
 * Binds the generic UIState to the daily-challenge outcomes, adding no members.
 */
namespace Tiles;

public sealed class DailyChallengeResultScreenState : UIState<DailyChallengeResultScreenStates>
{
}
