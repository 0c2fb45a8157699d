/*
 * Plugs the magic match type and its own key into BasePowerUpUnlocker, which takes all four
 * constructor dependencies; this class adds no logic.
 */
namespace Tiles;

public sealed class UnlockerMagicMatch(IGameProcess gameProcess, IGameModel gameModel, PowerUpsContainer powerUps, Inventory inventory)
    : BasePowerUpUnlocker(gameProcess, gameModel, powerUps, inventory)
{
    public override string PowerUpType => PowerUpConstants.MagicMatch;

    public override string KeyWasUnlocked => "was_powerup_unlocked_magic_match";
}
