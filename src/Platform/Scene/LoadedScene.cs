using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// A scene of the running engine: its root objects in order, whether its tree has been activated, and its container.
/// The engine's persistent scene holds the objects that survive single-scene loads.
/// </summary>
public sealed class LoadedScene
{
    private readonly List<GameObject> roots = new();

    internal LoadedScene(Engine engine, string name, bool persistent, SceneDefinition? definition)
    {
        Engine = engine;
        Name = name;
        IsPersistent = persistent;
        Definition = definition;
    }

    public string Name { get; }

    public Engine Engine { get; }

    /// <summary>True for the scene of objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public SceneDefinition? Definition { get; }

    /// <summary>True once the scene's tree has been activated (objects of a scene being built stay inactive).</summary>
    public bool IsActivated { get; private set; }

    /// <summary>True from the end of its load until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's container (the project container for the persistent scene).</summary>
    public ISceneContainer? Container { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject gameObject)
    {
        if (!roots.Contains(gameObject)) roots.Add(gameObject);
    }

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal int RootIndexOf(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void SetRootIndex(GameObject gameObject, int index)
    {
        var current = roots.IndexOf(gameObject);
        if (current < 0) return;
        roots.RemoveAt(current);
        roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
    }

    /// <summary>Activates the tree: every active root wakes and enables its components, parents first.</summary>
    internal void Activate()
    {
        if (IsActivated) return;
        IsActivated = true;
        var snapshot = roots.ToArray();
        foreach (var root in snapshot)
        {
            if (root.Exists) root.RefreshActive();
        }
    }

    /// <summary>Destroys every root (and so the whole tree) at once.</summary>
    internal void DestroyAll()
    {
        var snapshot = roots.ToArray();
        foreach (var root in snapshot) GameObject.DestroyImmediate(root);
        roots.Clear();
    }

    /// <summary>Walks every object of the scene, parents before children, inactive ones included.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        foreach (var root in roots.ToArray()) Visit(root, visit);
    }

    private static void Visit(GameObject node, Action<GameObject> visit)
    {
        if (!node.Exists) return;
        visit(node);
        var children = node.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, visit);
    }

    public override string ToString() => Name;
}
