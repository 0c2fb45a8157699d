namespace Tiles;

/// <summary>The preloader's question, answered by the power-up tutorials' rule.</summary>
public sealed class PowerUpTutorialCheck : IPowerUpTutorialCheck
{
    public bool ShouldShowPowerUpTutorial(GameModelData? gameModelData) => PowerUpTutorials.ShouldShowPowerUpTutorial(gameModelData);
}
