using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// The base of components that must exist once per engine and survive scene switches. When one is created while
/// <see cref="Instance"/> still holds a living object, the new one destroys its whole object; otherwise it becomes
/// <see cref="Instance"/> and its object is kept across scene loads.
/// </summary>
public abstract class PersistentSingletonComponent<T> : Component where T : Component
{
    private static PersistentSingletonComponent<T>? fallback;

    static PersistentSingletonComponent() => StaticState.Register(() => fallback = null);

    /// <summary>The living instance, or null.</summary>
    public static T? Instance => Current as T;

    private static PersistentSingletonComponent<T>? Current
    {
        get
        {
            var engine = Engine.Current;
            var instance = engine is null ? fallback : engine.Singletons.Get<PersistentSingletonComponent<T>>();
            return instance is { Exists: true } ? instance : null;
        }
    }

    internal override void OnAttached()
    {
        var existing = Current;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var engine = GameObject.Engine ?? Engine.Current;
        if (engine is null) fallback = this;
        else engine.Singletons.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    internal override void OnDetached()
    {
        var engine = GameObject.Engine ?? Engine.Current;
        if (engine is null)
        {
            if (ReferenceEquals(fallback, this)) fallback = null;
        }
        else if (ReferenceEquals(engine.Singletons.Get<PersistentSingletonComponent<T>>(), this))
        {
            engine.Singletons.Set<PersistentSingletonComponent<T>>(null);
        }
    }
}
