using System.Runtime.CompilerServices;
using Platform.Runtime;
using Platform.Scene;

namespace Platform;

/// <summary>One <typeparamref name="T"/> per engine, made on first request and dropped with its engine.</summary>
internal static class PerEngine<T> where T : class
{
    private static readonly ConditionalWeakTable<Engine, T> Instances = new();

    public static T Get(Engine engine, Func<Engine, T> make)
    {
        lock (Instances)
        {
            if (Instances.TryGetValue(engine, out var existing)) return existing;
            var made = make(engine);
            Instances.Add(engine, made);
            return made;
        }
    }

    /// <summary>The instance of the engine that runs <paramref name="go"/> (else the calling flow's); null without one.</summary>
    public static T? ForObject(GameObject? go, Func<Engine, T> make)
    {
        var engine = go?.Scene?.Engine ?? Engine.Current;
        return engine is null ? null : Get(engine, make);
    }
}
