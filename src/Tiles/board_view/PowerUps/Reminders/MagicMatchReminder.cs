namespace Tiles;

/// <summary>Reminds of the magic match when the player idles late in a level with a crowded hand.</summary>
public sealed class MagicMatchReminder(PowerUpsContainer powerUps, PlayerInputMonitor inputMonitor, IGameModel gameModel, IPowerUpSettings settings)
    : BasePowerUpReminder(powerUps)
{
    protected override string PowerUpType => PowerUpConstants.MagicMatch;

    protected override bool CheckReminder()
    {
        var config = settings.PowerUpCtaConfig.MagicMatch;
        return config is { Enabled: true }
            && inputMonitor.TimeSinceLastInteraction > config.NoInputDuration
            && gameModel.Game is { } game
            && game.Progress >= config.GameProgressPercent / 100f
            && game.Hand.Tiles.Count >= config.MinTilesInHand;
    }
}
