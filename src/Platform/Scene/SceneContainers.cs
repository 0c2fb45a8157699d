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

/// <summary>
/// One container (project or scene). The scene manager drives it in this order during a load: the tree is built
/// inactive, <see cref="InjectGameObject"/> for every root, <see cref="CreateNonLazy"/>, the tree is activated,
/// <see cref="Initialize"/>. The loop calls <see cref="Tick"/> every frame after the components' Update and
/// <see cref="LateTick"/> after their LateUpdate. Dispose runs when the scene is unloaded (the project container's when
/// the engine stops), after its tree was destroyed.
/// </summary>
public interface ISceneContainer : IDisposable
{
    /// <summary>Calls the injection method(s) of one component.</summary>
    void Inject(Component component);

    /// <summary>Injects every component of the object and of all its descendants, inactive ones included.</summary>
    void InjectGameObject(GameObject gameObject);

    /// <summary>Creates the objects bound as non-lazy, in binding order.</summary>
    void CreateNonLazy();

    /// <summary>Runs the initialise hooks, in binding order.</summary>
    void Initialize();

    /// <summary>
    /// Runs the initialise hooks in binding order, stopping between two when <paramref name="frameUsed"/> says the
    /// frame's share is spent; true once all have run (the project's start spreads them over frames). By default all
    /// run at once.
    /// </summary>
    bool InitializeSome(Func<bool> frameUsed)
    {
        Initialize();
        return true;
    }

    /// <summary>Runs the per-frame hooks.</summary>
    void Tick();

    /// <summary>Runs the late per-frame hooks.</summary>
    void LateTick();
}

/// <summary>A container that does nothing: used when no container factory is configured.</summary>
public sealed class NullSceneContainer : ISceneContainer
{
    public static readonly NullSceneContainer Instance = new();

    public void Inject(Component component) { }
    public void InjectGameObject(GameObject gameObject) { }
    public void CreateNonLazy() { }
    public void Initialize() { }
    public void Tick() { }
    public void LateTick() { }
    public void Dispose() { }
}

public sealed class NullSceneContainerFactory : ISceneContainerFactory
{
    public static readonly NullSceneContainerFactory Instance = new();

    public ISceneContainer CreateProjectContainer(IReadOnlyList<object> installers) => NullSceneContainer.Instance;

    public ISceneContainer CreateSceneContainer(ISceneContainer parent, LoadedScene scene, SceneDefinition definition) =>
        NullSceneContainer.Instance;
}
