namespace Tiles;

/// <summary>One power-up's tutorial at its unlock level.</summary>
public interface IPowerUpTutorial
{
    string PowerUpType { get; }

    Task ShowTutorial();
}
