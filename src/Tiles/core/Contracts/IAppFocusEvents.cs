namespace Tiles;

/// <summary>The application's focus changes.</summary>
public interface IAppFocusEvents
{
    event Action<bool>? FocusChanged;
}
