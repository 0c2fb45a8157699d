using Platform.Rendering;

namespace Tiles;

/// <summary>The screens the game process opens; the board view and the debug screens provide them.</summary>
public interface IGameProcessScreens
{
    /// <summary>Shows the debug-play screen and completes when it closes.</summary>
    Task ShowDebugPlayScreen();

    /// <summary>
    /// Replaces the top screen with the game screen of <paramref name="game"/> and completes once it is open and the
    /// scene's first screen has been reported as rendered.
    /// </summary>
    Task OpenGameScreen(IGame game, Sprite? background, bool isTutorial, string? gameType);
}
