namespace Platform.DI;

/// <summary>Marks a method the container calls with resolved arguments when it injects an object (components, objects made outside it).</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>Initialise hook: a binding that lists this contract has <see cref="Initialize"/> called once, in binding order, after its container is built.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>Per-frame hook: a binding that lists this contract has <see cref="Tick"/> called every frame while its container lives.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>
/// What a container offers to objects that create others: plain objects built with the container's bindings and
/// extra arguments, and injection of objects made elsewhere. Every container can be injected as this contract.
/// </summary>
public interface IInstantiator
{
    /// <summary>Builds a <typeparamref name="T"/>: constructor arguments from <paramref name="arguments"/> (matched by type) and the bindings, then its [Inject] methods.</summary>
    T Instantiate<T>(params object[] arguments);

    object Instantiate(Type type, params object[] arguments);

    /// <summary>Calls the [Inject] methods of <paramref name="target"/> with resolved arguments.</summary>
    void Inject(object target);

    /// <summary>Injects every component of the object and its descendants, inactive ones included.</summary>
    void InjectGameObject(Platform.Scene.GameObject gameObject);

    /// <summary>A new instance of <paramref name="template"/> under <paramref name="parent"/>, injected before it wakes.</summary>
    Platform.Scene.GameObject InstantiatePrefab(Platform.Scene.Template template, Platform.Scene.Transform? parent = null);

    /// <summary>As <see cref="InstantiatePrefab"/>, giving the new root's <typeparamref name="T"/>.</summary>
    T InstantiatePrefabForComponent<T>(Platform.Scene.Template template, Platform.Scene.Transform? parent = null) where T : class;

    /// <summary>Adds an injected <typeparamref name="T"/> to <paramref name="target"/>.</summary>
    T InstantiateComponent<T>(Platform.Scene.GameObject target) where T : Platform.Scene.Component;

    /// <summary>A new object carrying a new, injected <typeparamref name="T"/>.</summary>
    T InstantiateComponentOnNewGameObject<T>(string? name = null) where T : Platform.Scene.Component;
}

/// <summary>A binding or an injection that cannot be satisfied.</summary>
public sealed class ResolveException : Exception
{
    public ResolveException(string message) : base(message) { }

    public ResolveException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The request a binding is asked to serve: which container resolves, which contract, and into which type (none for a direct resolve).</summary>
public readonly record struct InjectContext(Container Container, Type Contract, Type? Target);

/// <summary>A module of bindings. The container calls <see cref="InstallBindings"/> with <see cref="Container"/> set to itself.</summary>
public abstract class Installer
{
    private Container? container;

    /// <summary>The container being installed into (only during <see cref="InstallBindings"/>).</summary>
    protected Container Container => container ?? throw new InvalidOperationException($"{GetType().Name} is only usable while it installs.");

    /// <summary>The scene whose container is being installed (none for the project container), to find its objects.</summary>
    protected Platform.Scene.LoadedScene? Scene => Container.Scene;

    public abstract void InstallBindings();

    internal void InstallInto(Container target)
    {
        var previous = container;
        container = target;
        try { InstallBindings(); }
        finally { container = previous; }
    }
}
