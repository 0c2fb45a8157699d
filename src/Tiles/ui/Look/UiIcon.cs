/*
 * Keys UiIcons' sprite cache; a value without its own drawing gets the info symbol.
 */
namespace Tiles;

/// <summary>The symbols screens show.</summary>
public enum UiIcon
{
    Close,
    Check,
    Play,
    Back,
    Lock,
    Star,
    Settings,
    Info,
    Undo,
    Shuffle,
    Magic,
    Video,
    Home,
    Replay,
    Gift,
    Pointer,
}
