using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// A named object in the scene tree. It always has a <see cref="Transform"/> (its first component, possibly a
/// subclass such as a UI rect transform) and any number of other components. A root object belongs to a scene: the
/// current engine's active scene (or the scene being built) when it is created; a child belongs to its root's scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new(2);
    private bool activeSelf = true;
    private bool activeInHierarchy;

    internal bool destroyRequested;
    internal bool destroyed;
    internal LoadedScene? sceneRef;

    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/> (none: a root of the current scene).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, Type? transformType = null)
    {
        Name = name ?? string.Empty;
        transformType ??= typeof(Transform);
        if (!typeof(Transform).IsAssignableFrom(transformType))
            throw new ArgumentException($"'{transformType.Name}' is not a transform type.", nameof(transformType));
        var transform = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        transform.GameObject = this;
        Transform = transform;
        components.Add(transform);
        Kinds = transform.Kinds;
        if (parent is not null)
        {
            if (!parent.GameObject.Exists) throw new InvalidOperationException($"Cannot create '{name}' under a destroyed object.");
            transform.AttachInitial(parent);
            sceneRef = parent.GameObject.sceneRef;
        }
        else
        {
            sceneRef = Engine.Current?.Scenes.SceneForNewObjects;
            sceneRef?.AddRoot(this);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
        try { transform.OnAttached(); }
        catch (Exception e) { Log.Exception(e, $"Transform of '{name}' failed to attach"); }
        if (activeInHierarchy)
        {
            transform.EnsureAwake();
            transform.RefreshLive();
        }
    }

    /// <summary>A new object whose transform is <typeparamref name="TTransform"/>.</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform =>
        new(name, parent, typeof(TTransform));

    /// <summary>A new object with a component of type <typeparamref name="T"/> already attached; returns the component.</summary>
    public static T CreateWith<T>(string name, Transform? parent = null) where T : Component, new() =>
        new GameObject(name, parent).AddComponent<T>();

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (null for an object made without an engine).</summary>
    public LoadedScene? Scene => sceneRef;

    internal Engine? Engine => sceneRef?.Engine;

    /// <summary>False once the object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool Exists => !destroyed;

    public bool ActiveSelf => activeSelf;

    private int layer;

    /// <summary>
    /// The object's layer, 0 to 31: a camera draws an object's renderers only when its culling mask holds the layer
    /// (see <see cref="Rendering.Camera.CullingMask"/>).
    /// </summary>
    public int Layer
    {
        get => layer;
        set => layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>Puts this object and everything below it on <paramref name="value"/>.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetLayerRecursively(value);
    }

    /// <summary>Active itself, every ancestor active, and its scene activated.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The kinds of this object's components, together (kept on the transform, which the walks hold).</summary>
    internal ComponentKinds Kinds
    {
        get => Transform.ObjectKinds;
        private set => Transform.ObjectKinds = value;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || destroyed) return false;
        var parent = Transform.Parent;
        if (parent is not null) return parent.GameObject.activeInHierarchy;
        return sceneRef?.IsActivated ?? true;
    }

    /// <summary>Recomputes active-in-hierarchy here and below, waking and enabling or disabling components as it changes.</summary>
    internal void RefreshActive()
    {
        var now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            for (var i = 0; i < components.Count && activeInHierarchy; i++) components[i].EnsureAwake();
            for (var i = 0; i < components.Count && activeInHierarchy; i++) components[i].RefreshLive();
        }
        else
        {
            for (var i = 0; i < components.Count; i++) components[i].RefreshLive();
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    // ---- components --------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component Attach(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        component.GameObject = this;
        components.Add(component);
        Kinds |= component.Kinds;
        try { component.OnAttached(); }
        catch (Exception e) { Log.Exception(e, $"{component.GetType().Name} failed to attach"); }
        if (activeInHierarchy)
        {
            component.EnsureAwake();
            component.RefreshLive();
        }
        return component;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> to <paramref name="results"/> (no array made).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        var kinds = ComponentKinds.None;
        for (var i = 0; i < components.Count; i++) kinds |= components[i].Kinds;
        Kinds = kinds;
    }

    // ---- destroy -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Destroys the object with its children at the end of the current frame (at once when no engine runs it):
    /// OnDisable, then OnDestroy, then <see cref="Exists"/> is false. Until then it keeps receiving its updates.
    /// </summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.destroyed || gameObject.destroyRequested) return;
        var engine = gameObject.Engine;
        if (engine is null || engine.IsStopped) { DestroyImmediate(gameObject); return; }
        gameObject.destroyRequested = true;
        engine.Loop.DeferDestroy(gameObject);
    }

    /// <summary>Destroys a component at the end of the frame; destroying a transform destroys its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        if (component is Transform t) { Destroy(t.GameObject); return; }
        var engine = component.GameObject.Engine;
        if (engine is null || engine.IsStopped) { DestroyImmediate(component); return; }
        engine.Loop.DeferDestroy(component);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.destroyed) return;
        gameObject.DestroyTree();
        gameObject.Transform.DetachFromParent();
        gameObject.sceneRef?.RemoveRoot(gameObject);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.destroyed) return;
        if (component is Transform t) { DestroyImmediate(t.GameObject); return; }
        component.DestroyNow();
        component.GameObject.RemoveComponent(component);
    }

    private void DestroyTree()
    {
        // Disable the whole tree first (parents before children), then destroy parents before children.
        var wasActive = activeInHierarchy;
        destroyRequested = true;
        if (wasActive)
        {
            activeSelf = false;
            RefreshActive();
        }
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        for (var i = 0; i < components.Count; i++) components[i].DestroyNow();
        destroyed = true;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.MarkDestroyed();
    }

    /// <summary>Keeps the object (its root, for a child) alive across single-scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        var engine = root.Engine ?? Engine.Current;
        if (engine is null) return;
        if (!ReferenceEquals(root, gameObject))
            Log.Warning($"DontDestroyOnLoad only works for root objects; keeping the root '{root.Name}' of '{gameObject.Name}'.");
        engine.Scenes.MoveToPersistent(root);
    }

    public static void DontDestroyOnLoad(Component component) => DontDestroyOnLoad(component.GameObject);

    internal void SetSceneRecursive(LoadedScene? scene)
    {
        if (ReferenceEquals(sceneRef, scene)) return;
        var oldEngine = Engine;
        sceneRef = scene;
        var newEngine = Engine;
        if (!ReferenceEquals(oldEngine, newEngine))
        {
            foreach (var c in components)
            {
                if (!c.live) continue;
                oldEngine?.Loop.Unregister(c);
                newEngine?.Loop.Register(c);
            }
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    // ---- find --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Finds an active object by name, or by path ("Canvas/Panel/Button"; a leading '/' anchors the first name at a
    /// root) in the scenes of the current engine, the persistent ones included.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var engine = Engine.Current;
        if (engine is null || string.IsNullOrEmpty(nameOrPath)) return null;
        var anchored = nameOrPath[0] == '/';
        var path = anchored ? nameOrPath[1..] : nameOrPath;
        var parts = path.Split('/');
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = anchored ? MatchPath(root, parts, 0) : FindAnywhere(root, parts);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindAnywhere(GameObject node, string[] parts)
    {
        if (!node.activeInHierarchy) return null;
        var found = MatchPath(node, parts, 0);
        if (found is not null) return found;
        foreach (var child in node.Transform.ChildList)
        {
            found = FindAnywhere(child.GameObject, parts);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? MatchPath(GameObject node, string[] parts, int index)
    {
        if (!node.activeInHierarchy || node.Name != parts[index]) return null;
        if (index == parts.Length - 1) return node;
        foreach (var child in node.Transform.ChildList)
        {
            var found = MatchPath(child.GameObject, parts, index + 1);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public override string ToString() => Exists ? Name : Name + " (destroyed)";
}
