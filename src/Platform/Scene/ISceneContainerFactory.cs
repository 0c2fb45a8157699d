namespace Platform.Scene;

/// <summary>
/// The dependency-injection hook of the scene manager. The engine asks it for the project container once, before the
/// persistent (project) tree wakes, and for one container per scene during each single-scene load. The default
/// factory makes containers that do nothing.
/// </summary>
public interface ISceneContainerFactory
{
    /// <summary>The root container, living as long as the engine; <paramref name="installers"/> come from the engine options.</summary>
    ISceneContainer CreateProjectContainer(IReadOnlyList<object> installers);

    /// <summary>The container of <paramref name="scene"/>, a child of <paramref name="parent"/>, built from the scene definition's installers.</summary>
    ISceneContainer CreateSceneContainer(ISceneContainer parent, LoadedScene scene, SceneDefinition definition);
}
