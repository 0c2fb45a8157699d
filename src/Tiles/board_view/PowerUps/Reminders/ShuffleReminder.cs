/*
 * Asks for the shuffle's reminder on idle time alone; unlike the magic match, neither progress nor
 * the hand's size counts.
 */
namespace Tiles;

/// <summary>Reminds of the shuffle when the player idles.</summary>
public sealed class ShuffleReminder(PowerUpsContainer powerUps, PlayerInputMonitor inputMonitor, IPowerUpSettings settings)
    : BasePowerUpReminder(powerUps)
{
    protected override string PowerUpType => PowerUpConstants.Shuffle;

    /// <summary>
    /// A missing or disabled config gives false, and idle time must exceed the limit: with 10,
    /// exactly 10 is not enough.
    /// </summary>
    protected override bool CheckReminder() =>
        settings.PowerUpCtaConfig.Shuffle is { Enabled: true } config && inputMonitor.TimeSinceLastInteraction > config.NoInputDuration;
}
