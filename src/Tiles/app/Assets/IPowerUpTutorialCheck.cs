namespace Tiles;

/// <summary>Whether a game will unlock a power-up with its tutorial (the power-up tutorials decide).</summary>
public interface IPowerUpTutorialCheck
{
    bool ShouldShowPowerUpTutorial(GameModelData? gameModelData);
}
