/*
 * Answers both container requests with one shared do-nothing container, ignoring the arguments.
 */
namespace Platform.Scene;

public sealed class NullSceneContainerFactory : ISceneContainerFactory
{
    public static readonly NullSceneContainerFactory Instance = new();

    public ISceneContainer CreateProjectContainer(IReadOnlyList<object> installers) => NullSceneContainer.Instance;

    /// <summary>
    /// The same instance as the project container; its Dispose is empty, so unloading a scene
    /// leaves it usable.
    /// </summary>
    public ISceneContainer CreateSceneContainer(ISceneContainer parent, LoadedScene scene, SceneDefinition definition) =>
        NullSceneContainer.Instance;
}
