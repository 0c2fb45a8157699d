using Platform.Scene;

namespace Platform.DI;

public sealed partial class Container : ISceneContainer
{
    private readonly List<ILateTickable> lateTickables = new();

    void ISceneContainer.Inject(Component component) => Inject(component);

    /// <summary>Injects every component of <paramref name="gameObject"/> and its descendants, inactive ones included, parents first.</summary>
    public void InjectGameObject(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        foreach (var component in gameObject.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is Transform && InjectMethods.Of(component.GetType()).Length == 0) continue;
            Inject(component);
        }
    }

    /// <summary>Runs the late per-frame hooks of this container, then of its sub-containers.</summary>
    public void LateTick() => RunFrameHooks(static c => c.lateTickables, static t => t.LateTick(), "Late per-frame hook");

    /// <summary>Instantiates <paramref name="template"/> under <paramref name="parent"/>, injecting the new tree before it wakes.</summary>
    public GameObject InstantiatePrefab(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Run(() => template.Instantiate(parent, InjectGameObject));
    }

    /// <summary>As <see cref="InstantiatePrefab"/>, returning the new tree's root component of type <typeparamref name="T"/>.</summary>
    public T InstantiatePrefabForComponent<T>(Template template, Transform? parent = null) where T : class
    {
        var root = InstantiatePrefab(template, parent);
        return root.GetComponent<T>() ?? throw new ResolveException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");
    }

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="target"/> and injects it (before it wakes when the object is inactive).</summary>
    public T InstantiateComponent<T>(GameObject target) where T : Component => (T)InstantiateComponent(typeof(T), target);

    public Component InstantiateComponent(Type type, GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Run(() =>
        {
            var component = target.AddComponent(type);
            InjectNow(component);
            return component;
        });
    }

    /// <summary>A new object named <paramref name="name"/> (the type's name by default) carrying a new, injected <typeparamref name="T"/>.</summary>
    public T InstantiateComponentOnNewGameObject<T>(string? name = null) where T : Component => (T)NewComponentOnNewObject(typeof(T), name);

    internal Component NewComponentOnNewObject(Type type, string? name)
    {
        return Run(() =>
        {
            var gameObject = new GameObject(name ?? type.Name);
            gameObject.SetActive(false);
            // An object the project container makes belongs to the whole process, not to the scene of the moment.
            if (BelongsToProject) GameObject.DontDestroyOnLoad(gameObject);
            var component = gameObject.AddComponent(type);
            session.Created(component, this);
            session.After(() => { if (gameObject.Exists) gameObject.SetActive(true); });
            return component;
        });
    }

    /// <summary>True for the project container and its sub-containers.</summary>
    private bool BelongsToProject
    {
        get
        {
            var c = this;
            while (c.IsSubContainer) c = c.Parent!;
            return c.Parent is null;
        }
    }
}
