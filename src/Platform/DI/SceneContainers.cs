using Platform.Scene;

namespace Platform.DI;

/// <summary>Late per-frame hook: a binding that lists this contract has <see cref="LateTick"/> called every frame after the components' LateUpdate.</summary>
public interface ILateTickable
{
    void LateTick();
}

/// <summary>
/// The scene manager's container hook served by <see cref="Container"/>: the project container from the engine's
/// project installers, and for each scene a child of it from the scene definition's installers. An installer is an
/// <see cref="Installer"/> (which can read the scene being installed through <see cref="Installer.Scene"/>), an
/// <c>Action&lt;Container&gt;</c>, or an installer type with a parameterless constructor.
/// </summary>
public sealed class ContainerFactory : ISceneContainerFactory
{
    public static readonly ContainerFactory Instance = new();

    public ISceneContainer CreateProjectContainer(IReadOnlyList<object> installers) =>
        Container.CreateProject(c => InstallAll(c, installers));

    public ISceneContainer CreateSceneContainer(ISceneContainer parent, LoadedScene scene, SceneDefinition definition)
    {
        if (parent is not Container project)
            throw new InvalidOperationException($"The parent of scene '{scene.Name}' is not a container of this factory ({parent.GetType().Name}).");
        return project.CreateChild(definition.Name, c => InstallAll(c, definition.Installers), scene);
    }

    private static void InstallAll(Container container, IReadOnlyList<object> installers)
    {
        foreach (var item in installers)
        {
            switch (item)
            {
                case Installer installer:
                    container.Install(installer);
                    break;
                case Action<Container> install:
                    install(container);
                    break;
                case Type type when typeof(Installer).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null:
                    container.Install((Installer)Activator.CreateInstance(type)!);
                    break;
                default:
                    throw new ArgumentException($"'{item}' is not an installer the containers understand.");
            }
        }
    }
}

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

public partial class BindingBuilder
{
    /// <summary>The object is a new <see cref="Component"/> of the implementation type on a new scene object, injected before it wakes.</summary>
    public BindingBuilder FromNewComponentOnNewGameObject(string? name = null)
    {
        var type = Binding.Implementation ?? (Binding.Contracts.Count == 1 ? Binding.Contracts[0] : null);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("A new component needs a concrete component type: call To<T>() first.");
        FromMethod(c => c.Container.NewComponentOnNewObject(type, name));
        if (!Binding.LifetimeSet) Binding.Lifetime = Lifetime.Cached;
        return this;
    }

    /// <summary>The object is the first component on <paramref name="gameObject"/> that serves the binding's contracts.</summary>
    public BindingBuilder FromComponentOn(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var contracts = Binding.Contracts.ToArray();
        FromMethod(c => gameObject.Components.FirstOrDefault(x => contracts.All(t => t.IsInstanceOfType(x)))
            ?? throw new ResolveException($"'{gameObject.Name}' has no component serving {string.Join(", ", contracts.Select(t => t.Name))}."));
        return this;
    }
}

public sealed partial class PoolBindingBuilder<TValue>
{
    /// <summary>Items are new instances of <paramref name="template"/> under the parent <paramref name="parent"/> gives, injected before they wake.</summary>
    public PoolBindingBuilder<TValue> FromTemplate(Template template, Func<Transform?>? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        create = c => c.InstantiatePrefabForComponent<TValue>(template, parent?.Invoke());
        return this;
    }
}

/// <summary>A pool of scene components: a new or returned item is inactive, a handed-out one active, a dropped one destroyed.</summary>
public class ComponentMemoryPool<TP1, TValue> : MemoryPool<TP1, TValue> where TValue : Component
{
    protected override void OnCreated(TValue item) => item.GameObject.SetActive(false);

    protected override void OnSpawned(TValue item) => item.GameObject.SetActive(true);

    protected override void OnDespawned(TValue item) => item.GameObject.SetActive(false);

    protected override void OnDestroyed(TValue item) => GameObject.Destroy(item.GameObject);
}

public class ComponentMemoryPool<TValue> : MemoryPool<TValue> where TValue : Component
{
    protected override void OnCreated(TValue item) => item.GameObject.SetActive(false);

    protected override void OnSpawned(TValue item) => item.GameObject.SetActive(true);

    protected override void OnDespawned(TValue item) => item.GameObject.SetActive(false);

    protected override void OnDestroyed(TValue item) => GameObject.Destroy(item.GameObject);
}
