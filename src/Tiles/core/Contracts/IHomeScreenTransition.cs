namespace Tiles;

/// <summary>Leaves the game for the game type's home screen.</summary>
public interface IHomeScreenTransition
{
    Task ShowHomeScreen(string? screenSource, int levelNumber);
}
