using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// The engine's scenes: definitions by name, the active scene, the persistent scene, and asynchronous single-scene
/// loads that run at the scene-load step of the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly Queue<(SceneLoadOperation Operation, SceneDefinition Definition)> pending = new();
    private readonly List<LoadedScene> loaded = new(2);
    private LoadedScene? building;
    private LoadedScene active;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        PersistentScene = new LoadedScene(engine, "DontDestroyOnLoad", persistent: true, definition: null);
        active = new LoadedScene(engine, "Untitled", persistent: false, definition: null);
        active.Activate();
        active.IsLoaded = true;
        loaded.Add(active);
        loaded.Add(PersistentScene);
    }

    /// <summary>The scene new root objects join; during a load, the scene being built.</summary>
    public LoadedScene ActiveScene => active;

    /// <summary>The scene of objects kept across scene loads.</summary>
    public LoadedScene PersistentScene { get; }

    /// <summary>The active scene, then the persistent one.</summary>
    public IReadOnlyList<LoadedScene> LoadedScenes => loaded;

    /// <summary>The project container (set when the engine starts).</summary>
    public ISceneContainer ProjectContainer { get; private set; } = NullSceneContainer.Instance;

    internal ISceneContainerFactory ContainerFactory { get; set; } = NullSceneContainerFactory.Instance;

    /// <summary>True while a load is waiting for or running its step.</summary>
    public bool IsLoading => pending.Count > 0 || building is not null;

    internal LoadedScene SceneForNewObjects => building ?? active;

    public event Action<LoadedScene>? SceneLoaded;

    public event Action<LoadedScene>? SceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public event Action<LoadedScene, LoadedScene>? ActiveSceneChanged;

    public void Register(SceneDefinition definition) => definitions[definition.Name] = definition;

    public void Register(string name, Action<LoadedScene>? build = null, params object[] installers) =>
        Register(new SceneDefinition(name, build, installers));

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => definitions.Keys;

    /// <summary>
    /// Starts a single-scene load of <paramref name="name"/>: at the next frame's scene step the old tree is destroyed and
    /// its container disposed, the new tree is built inactive, its container made, every component injected, non-lazy
    /// objects created, the tree activated, initialise hooks run; then the load completes. Persistent objects stay.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        if (!definitions.TryGetValue(name, out var definition))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            operation.Finish(new ArgumentException($"Scene '{name}' is not registered.", nameof(name)));
            return operation;
        }
        pending.Enqueue((operation, definition));
        return operation;
    }

    /// <summary>Starts the project: its container first, then the persistent tree is built, injected and woken.</summary>
    internal void StartProject(IReadOnlyList<object> installers, Action<LoadedScene>? buildProject)
    {
        CreateProjectContainer(installers);
        BuildProjectTree(buildProject);
        // With no frame share to spend, each step runs to its end in one call.
        InjectProjectTree(static () => false);
        WakeProjectTree();
        InitializeProject(static () => false);
    }

    // The project's start in its steps, in this order (the engine may run each in a frame of its own).

    internal void CreateProjectContainer(IReadOnlyList<object> installers)
    {
        ProjectContainer = ContainerFactory.CreateProjectContainer(installers);
        PersistentScene.Container = ProjectContainer;
    }

    internal void BuildProjectTree(Action<LoadedScene>? buildProject)
    {
        building = PersistentScene;
        try { buildProject?.Invoke(PersistentScene); }
        finally { building = null; }
    }

    private int projectRootsInjected;

    /// <summary>Injects the tree's roots in order until <paramref name="frameUsed"/>, then makes the non-lazy objects; true once done.</summary>
    internal bool InjectProjectTree(Func<bool> frameUsed)
    {
        var roots = PersistentScene.GetRootGameObjects();
        while (projectRootsInjected < roots.Length)
        {
            ProjectContainer.InjectGameObject(roots[projectRootsInjected++]);
            if (projectRootsInjected < roots.Length && frameUsed()) return false;
        }
        ProjectContainer.CreateNonLazy();
        return true;
    }

    internal void WakeProjectTree()
    {
        PersistentScene.Activate();
        PersistentScene.IsLoaded = true;
    }

    /// <summary>Runs the project container's initialise hooks until <paramref name="frameUsed"/>; true once all have run.</summary>
    internal bool InitializeProject(Func<bool> frameUsed) => ProjectContainer.InitializeSome(frameUsed);

    /// <summary>The scene-load step of the frame: runs the oldest pending load.</summary>
    internal void RunPendingStep()
    {
        if (pending.Count == 0) return;
        var (operation, definition) = pending.Dequeue();
        Exception? error = null;
        try { Load(definition); }
        catch (Exception e)
        {
            Log.Exception(e, $"Loading scene '{definition.Name}' failed");
            error = e;
        }
        finally { building = null; }
        operation.Finish(error);
    }

    private void Load(SceneDefinition definition)
    {
        var old = active;
        UnloadActive();
        var scene = new LoadedScene(engine, definition.Name, persistent: false, definition);
        active = scene;
        loaded.Insert(0, scene);
        building = scene;
        definition.Build?.Invoke(scene);
        building = null;
        var container = ContainerFactory.CreateSceneContainer(ProjectContainer, scene, definition);
        scene.Container = container;
        foreach (var root in scene.GetRootGameObjects()) container.InjectGameObject(root);
        container.CreateNonLazy();
        scene.Activate();
        container.Initialize();
        scene.IsLoaded = true;
        Raise(SceneLoaded, scene);
        try { ActiveSceneChanged?.Invoke(old, scene); }
        catch (Exception e) { Log.Exception(e, "An active-scene handler failed"); }
    }

    private void UnloadActive()
    {
        var old = active;
        loaded.Remove(old);
        old.IsLoaded = false;
        old.DestroyAll();
        DisposeContainer(old);
        Raise(SceneUnloaded, old);
    }

    private static void DisposeContainer(LoadedScene scene)
    {
        var container = scene.Container;
        scene.Container = null;
        try { container?.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"Disposing the container of scene '{scene.Name}' failed"); }
    }

    private static void Raise(Action<LoadedScene>? handler, LoadedScene scene)
    {
        try { handler?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, $"A scene handler for '{scene.Name}' failed"); }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root.sceneRef, PersistentScene)) return;
        root.sceneRef?.RemoveRoot(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
        root.RefreshActive();
    }

    internal void TickContainers()
    {
        ProjectContainer.Tick();
        var scene = active.Container;
        if (scene is not null && !ReferenceEquals(scene, ProjectContainer)) scene.Tick();
    }

    internal void LateTickContainers()
    {
        ProjectContainer.LateTick();
        var scene = active.Container;
        if (scene is not null && !ReferenceEquals(scene, ProjectContainer)) scene.LateTick();
    }

    /// <summary>Ends everything: pending loads fail, the active scene and then the persistent tree are destroyed, containers disposed.</summary>
    internal void Shutdown()
    {
        while (pending.Count > 0)
            pending.Dequeue().Operation.Finish(new OperationCanceledException("The engine stopped before the scene loaded."));
        UnloadActive();
        PersistentScene.IsLoaded = false;
        PersistentScene.DestroyAll();
        DisposeContainer(PersistentScene);
        ProjectContainer = NullSceneContainer.Instance;
    }

    internal void ForEachLiveComponent(Action<Component> visit)
    {
        foreach (var scene in loaded.ToArray())
            scene.ForEachObject(go =>
            {
                if (!go.ActiveInHierarchy) return;
                foreach (var c in go.Components.ToArray())
                {
                    if (c.live) visit(c);
                }
            });
    }
}
