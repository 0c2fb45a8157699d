namespace Tiles;

/// <summary>Daily-challenge games: unless the daily-challenge configuration disables them.</summary>
public sealed class DailyChallengePowerUpHelper(IPowerUpSettings settings) : IPowerUpHelper
{
    public bool Enabled => !settings.DailyChallengePowerUpsDisabled;
}
