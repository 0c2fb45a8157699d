/*
 * Opens the debug play screen and the game screen through the navigation stack, packing the
 * level's data into an intent for the latter.
 */
using Harborlin.UI;
using Platform.Rendering;

namespace Tiles;

/// <summary>The game process's screens on the scene's navigation stack.</summary>
public sealed class GameProcessScreens(INavigation navigation, AppEvents appEvents) : IGameProcessScreens
{
    /// <summary>
    /// The returned task is the screen's CloseTask, so awaiting it waits for closing, not opening.
    /// </summary>
    public Task ShowDebugPlayScreen() => navigation.Push<DebugPlayScreen>(animated: true).CloseTask;

    public async Task OpenGameScreen(IGame game, Sprite? background, bool isTutorial, string? gameType)
    {
        var intent = new GameScreenIntent
        {
            BackgroundSprite = background,
            IsTutorial = isTutorial,
            GameType = gameType,
            Game = game,
        };
        await navigation.NavigateTo<GameScreen, GameScreenIntent>(intent, pushWithOpenAnimation: true, popWithCloseAnimation: true);
        // Reached only once the navigation has completed; if that throws, the event is not raised.
        appEvents.TryInvokeFirstScreenRendered();
    }
}
