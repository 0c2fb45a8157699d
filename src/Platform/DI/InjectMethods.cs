using System.Reflection;

namespace Platform.DI;

/// <summary>The [Inject] methods of a type, base class first; an override is called once, through its base.</summary>
internal static class InjectMethods
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MethodInfo[]> Cache = new();

    public static MethodInfo[] Of(Type type) => Cache.GetOrAdd(type, Find);

    private static MethodInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var seen = new HashSet<MethodInfo>();
        var result = new List<MethodInfo>();
        foreach (var t in chain)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var baseDefinition = method.GetBaseDefinition();
                if (!method.IsDefined(typeof(InjectAttribute), inherit: false) && !baseDefinition.IsDefined(typeof(InjectAttribute), inherit: false)) continue;
                if (method.IsGenericMethodDefinition) throw new ResolveException($"[Inject] method {t.Name}.{method.Name} cannot be generic.");
                // Invoked through its base definition, a virtual method reaches the most derived override exactly once.
                if (seen.Add(baseDefinition)) result.Add(baseDefinition);
            }
        }
        return result.ToArray();
    }
}
