/*
 * Resolves a reminder's power-up once, then lets the subclass's check run only while that power-up
 * is unlocked and unblocked.
 */
namespace Tiles;

public abstract class BasePowerUpReminder : IPowerUpReminder
{
    /// <summary>
    /// Reads the overridden PowerUpType before the subclass's constructor body runs, so an override
    /// must not depend on it.
    /// </summary>
    protected BasePowerUpReminder(PowerUpsContainer powerUps) => PowerUp = powerUps.GetPowerUp(PowerUpType);

    public IPowerUp? PowerUp { get; }

    protected abstract string PowerUpType { get; }

    public bool PerformReminderCheck() => PowerUp is { IsUnlocked.Value: true, IsBlocked: false } && CheckReminder();

    protected abstract bool CheckReminder();
}
