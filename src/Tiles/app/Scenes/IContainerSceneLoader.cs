namespace Tiles;

/// <summary>The engine's single-scene load as the scene loader uses it.</summary>
public interface IContainerSceneLoader
{
    /// <summary>The name of the engine's active scene.</summary>
    string ActiveSceneName { get; }

    /// <summary>Replaces the active scene (and its container) with <paramref name="sceneName"/>; faults when the build fails.</summary>
    Task LoadSceneAsync(string sceneName);
}
