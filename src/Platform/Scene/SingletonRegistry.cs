/*
 * Holds at most one component per type, keyed by the type argument rather than the instance's
 * runtime type, so Get must name Set's type.
 */
namespace Platform.Scene;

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
