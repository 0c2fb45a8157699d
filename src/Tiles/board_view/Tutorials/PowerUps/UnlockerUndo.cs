/*
 * Specialises BasePowerUpUnlocker for undo, holding no state of its own; its key differs from
 * those of the shuffle and magic match unlockers.
 */
namespace Tiles;

public sealed class UnlockerUndo(IGameProcess gameProcess, IGameModel gameModel, PowerUpsContainer powerUps, Inventory inventory)
    : BasePowerUpUnlocker(gameProcess, gameModel, powerUps, inventory)
{
    public override string PowerUpType => PowerUpConstants.Undo;

    public override string KeyWasUnlocked => "was_powerup_unlocked_undo";
}
