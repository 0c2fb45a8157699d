namespace Tiles;

/// <summary>The settings the power-ups read; the game's configuration facade by default.</summary>
public interface IPowerUpSettings
{
    bool EnableFreePowerUps { get; }

    bool DisableMagicMatchCooldown { get; }

    int PowerUpForAdCount { get; }

    PowerUpCtaConfig PowerUpCtaConfig { get; }

    bool DailyChallengePowerUpsDisabled { get; }
}
