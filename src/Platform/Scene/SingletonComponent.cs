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
