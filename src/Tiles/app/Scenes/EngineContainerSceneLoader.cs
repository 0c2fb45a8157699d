/*
 * Passes scene loads and the active scene's name to the engine that is current at construction;
 * with no engine running, construction throws.
 */
using Platform.Runtime;

namespace Tiles;

/// <summary>The current engine's scene manager.</summary>
public sealed class EngineContainerSceneLoader : IContainerSceneLoader
{
    private readonly Engine engine = Engine.Current ?? throw new InvalidOperationException("The scene loader needs a running engine.");

    public string ActiveSceneName => engine.Scenes.ActiveScene.Name;

    public Task LoadSceneAsync(string sceneName) => engine.Scenes.LoadSceneAsync(sceneName).Task;
}
