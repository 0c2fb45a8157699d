namespace Tiles;

/// <summary>Whether the ad manager has initialised, and its announcement when it does.</summary>
public interface IAdsInitialization
{
    bool Initialized { get; }

    event Action? InitializeCompleted;
}
