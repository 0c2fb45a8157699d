using Platform.Runtime;

namespace Platform.Scene;

/// <summary>
/// The base of single-instance components. <see cref="Instance"/> is the latest component of type
/// <typeparamref name="T"/> created in the current engine (process-wide without one); a second one logs an error and
/// replaces the first. A destroyed instance no longer answers.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? fallback;

    static SingletonComponent() => StaticState.Register(() => fallback = null);

    public static T? Instance
    {
        get
        {
            var engine = Engine.Current;
            var instance = engine is null ? fallback : engine.Singletons.Get<T>();
            return instance is { Exists: true } ? instance : null;
        }
    }

    public static bool HasInstance => Instance is not null;

    internal override void OnAttached() => RegisterInstance();

    /// <summary>Makes this component the instance; overrides call the base.</summary>
    protected virtual void RegisterInstance()
    {
        var engine = GameObject.Engine ?? Engine.Current;
        var existing = engine is null ? fallback : engine.Singletons.Get<T>();
        if (existing is { Exists: true } && !ReferenceEquals(existing, this))
            Log.Error($"Singleton '{typeof(T).Name}' trying initialise twice!");
        if (engine is null) fallback = (T)this;
        else engine.Singletons.Set((T)this);
    }

    internal override void OnDetached()
    {
        var engine = GameObject.Engine ?? Engine.Current;
        if (engine is null)
        {
            if (ReferenceEquals(fallback, this)) fallback = null;
        }
        else if (ReferenceEquals(engine.Singletons.Get<T>(), this))
        {
            engine.Singletons.Set<T>(null);
        }
    }
}

/// <summary>The single-instance components of one engine.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> instances = new();

    public T? Get<T>() where T : Component => instances.TryGetValue(typeof(T), out var c) ? (T)c : null;

    public void Set<T>(T? instance) where T : Component
    {
        if (instance is null) instances.Remove(typeof(T));
        else instances[typeof(T)] = instance;
    }

    internal void Clear() => instances.Clear();
}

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
