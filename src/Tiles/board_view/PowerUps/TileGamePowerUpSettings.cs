/*
 * Reads TileGameConfig on every access and keeps no copy, so callers see a changed value at their
 * next read.
 */
namespace Tiles;

/// <summary>The power-up settings of <see cref="TileGameConfig"/>.</summary>
public sealed class TileGamePowerUpSettings : IPowerUpSettings
{
    public bool EnableFreePowerUps => TileGameConfig.EnableFreePowerUps;

    public bool DisableMagicMatchCooldown => TileGameConfig.DisableMagicMatchCooldown;

    public int PowerUpForAdCount => TileGameConfig.PowerUpForAdCount;

    public PowerUpCtaConfig PowerUpCtaConfig => TileGameConfig.PowerUpCtaConfig;

    public bool DailyChallengePowerUpsDisabled => TileGameConfig.DailyChallengeConfig.PowerUpsDisabled;
}
