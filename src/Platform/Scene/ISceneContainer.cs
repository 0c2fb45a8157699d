namespace Platform.Scene;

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
