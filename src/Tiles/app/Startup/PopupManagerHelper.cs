using Harborlin.Popups;

namespace Tiles;

/// <summary>The game's entry to the start-up pop-up manager: optionally counts a game start, then shows what the rules allow.</summary>
public static class PopupManagerHelper
{
    public const string AppStartSource = "App_Start";
    public const string GameScreenSource = "Game_Screen";

    public static async Task ShowPopups(string sourceScreen, bool incrementGameStartCount)
    {
        if (incrementGameStartCount) PopupManager.Instance.IncrementGameStartCount();
        await PopupManager.Instance.ShowPopups(sourceScreen);
    }
}
