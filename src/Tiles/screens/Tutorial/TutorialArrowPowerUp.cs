namespace Tiles;

/// <summary>The arrow of one power-up button's tutorial (one of <see cref="PowerUpConstants.PowerUps"/>).</summary>
public sealed class TutorialArrowPowerUp : TutorialArrow
{
    public string? PowerUpType { get; set; }
}
