namespace Tiles;

/// <summary>
/// A screen that hides the whole display once it has opened (an opaque full-screen page): while it does, the map
/// under it neither draws nor updates (<see cref="MapCover"/>).
/// </summary>
public interface IMapCoveringScreen
{
    /// <summary>True from the end of the screen's opening to the start of its closing.</summary>
    bool CoversMap { get; }

    /// <summary><see cref="CoversMap"/> changed, or the screen is going.</summary>
    event Action? CoversMapChanged;
}
