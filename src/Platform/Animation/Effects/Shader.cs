using System.Collections.Concurrent;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A named effect with the properties it reads (floats, colours, vectors, textures) and their defaults. Shaders are
/// registered by name once (the game registers its own) and found again by <see cref="Find"/>, so materials made
/// elsewhere (downloaded content) can be re-bound to the built-in shader of the same name.
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> Registered = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static int nextPropertyId;
    private readonly Dictionary<int, object> defaults = new();

    static Shader()
    {
        Register(new Shader("UI/Default").WithColor("_Color", Color.White).WithTexture("_MainTex"));
        Register(new Shader("Sprites/Default").WithColor("_Color", Color.White).WithTexture("_MainTex"));
        StaticState.Register(() =>
        {
            foreach (var name in Registered.Keys.ToArray())
            {
                if (name is not ("UI/Default" or "Sprites/Default")) Registered.TryRemove(name, out _);
            }
        });
    }

    public Shader(string name) => Name = name;

    public string Name { get; }

    public IEnumerable<int> PropertyIdsOf => defaults.Keys;

    /// <summary>The engine-wide id of a property name (the same name gives the same id).</summary>
    public static int PropertyToID(string name) => PropertyIds.GetOrAdd(name, _ => Interlocked.Increment(ref nextPropertyId));

    public static void Register(Shader shader) => Registered[shader.Name] = shader;

    public static bool Unregister(string name) => Registered.TryRemove(name, out _);

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name) => name is not null && Registered.TryGetValue(name, out var s) ? s : null;

    public Shader WithFloat(string property, float value = 0f) => With(property, value);

    public Shader WithColor(string property, Color value) => With(property, value);

    public Shader WithVector(string property, Vector4 value) => With(property, value);

    public Shader WithTexture(string property) => With(property, Texture.White);

    public bool HasProperty(int id) => defaults.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    internal bool TryGetDefault(int id, out object value) => defaults.TryGetValue(id, out value!);

    private Shader With(string property, object value)
    {
        defaults[PropertyToID(property)] = value;
        return this;
    }

    public override string ToString() => Name;
}
