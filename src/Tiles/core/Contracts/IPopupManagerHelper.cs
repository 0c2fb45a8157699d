namespace Tiles;

/// <summary>The start-up pop-up manager's queue as the game flows await it.</summary>
public interface IPopupManagerHelper
{
    /// <summary>Optionally counts a game start, then awaits the queued pop-ups for the screen.</summary>
    Task ShowPopups(string sourceScreen, bool incrementGameStartCount);
}
