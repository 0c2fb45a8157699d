using Platform.Input;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Keyboard cheats each frame: W wins the current play, L loses it. They act in debug builds, or in any build
/// while the game screen's cheat buttons are switched on from the debug screen.
/// </summary>
public sealed class EditorDebug(Cheats cheats) : Platform.DI.ITickable
{
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Whether the keys act now.</summary>
    public bool IsActive => IsDebugBuild || cheats.FinishGameCheats.EnableGameScreenWinLoseButtons;

    public void Tick()
    {
        if (!IsActive || UiRuntime.Current?.Input is not { } input) return;
        if (input.WasKeyPressed(Key.W)) cheats.FinishGameCheats.ForceWinGame();
        if (input.WasKeyPressed(Key.L)) cheats.FinishGameCheats.ForceLoseGame();
    }
}
