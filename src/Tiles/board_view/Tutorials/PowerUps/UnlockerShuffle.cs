/*
 * Specialises BasePowerUpUnlocker for shuffle through two overrides; TutorialsInstaller binds it
 * non-lazily, so it exists without anything resolving it first.
 */
namespace Tiles;

public sealed class UnlockerShuffle(IGameProcess gameProcess, IGameModel gameModel, PowerUpsContainer powerUps, Inventory inventory)
    : BasePowerUpUnlocker(gameProcess, gameModel, powerUps, inventory)
{
    public override string PowerUpType => PowerUpConstants.Shuffle;

    public override string KeyWasUnlocked => "was_powerup_unlocked_shuffle";
}
