namespace Platform.DI;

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
