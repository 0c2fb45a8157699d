using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.UI;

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

/// <summary>A shader with property values. Values set on a material the shader does not declare are kept and read back too.</summary>
public sealed class Material
{
    private readonly Dictionary<int, object> values;

    public Material(Shader shader, string? name = null)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name ?? shader.Name;
        values = new Dictionary<int, object>();
    }

    /// <summary>A copy with the same shader and values (a renderer's own material).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        values = new Dictionary<int, object>(source.values);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Shader.HasProperty(id) || values.ContainsKey(id);

    public void SetFloat(string name, float value) => values[Shader.PropertyToID(name)] = value;

    public void SetFloat(int id, float value) => values[id] = value;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => Get(id) is float f ? f : 0f;

    public void SetColor(string name, Color value) => values[Shader.PropertyToID(name)] = value;

    public void SetColor(int id, Color value) => values[id] = value;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Get(id) is Color c ? c : Color.Clear;

    public void SetVector(string name, Vector4 value) => values[Shader.PropertyToID(name)] = value;

    public Vector4 GetVector(string name) => Get(Shader.PropertyToID(name)) is Vector4 v ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        if (value is null) values.Remove(id);
        else values[id] = value;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => Get(id) as Texture;

    /// <summary>The colour "_Color".</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The texture "_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Binds the material to the registered shader of its shader's name; false when none is registered under it.</summary>
    public bool RebindShader()
    {
        var found = Shader.Find(Shader.Name);
        if (found is null) return false;
        Shader = found;
        return true;
    }

    private object? Get(int id) => values.TryGetValue(id, out var v) ? v : Shader.TryGetDefault(id, out var d) ? d : null;

    public override string ToString() => Name;
}

/// <summary>Property overrides applied to one renderer without copying its material.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, object> values = new();

    public bool IsEmpty => values.Count == 0;

    public void SetFloat(string name, float value) => values[Shader.PropertyToID(name)] = value;

    public void SetColor(string name, Color value) => values[Shader.PropertyToID(name)] = value;

    public void SetTexture(string name, Texture value) => values[Shader.PropertyToID(name)] = value;

    public float GetFloat(string name) => values.TryGetValue(Shader.PropertyToID(name), out var v) && v is float f ? f : 0f;

    public Color GetColor(string name) => values.TryGetValue(Shader.PropertyToID(name), out var v) && v is Color c ? c : Color.Clear;

    public Texture? GetTexture(string name) => values.TryGetValue(Shader.PropertyToID(name), out var v) ? v as Texture : null;

    public bool HasProperty(string name) => values.ContainsKey(Shader.PropertyToID(name));

    public void Clear() => values.Clear();

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        values.Clear();
        foreach (var (k, v) in other.values) values[k] = v;
    }
}

/// <summary>
/// The materials of renderers and graphics: the shared material (many objects may use one), a renderer's own copy
/// made on first read of <see cref="Material"/>, and a property block.
/// </summary>
public static class RendererMaterials
{
    private sealed class Slot
    {
        public Material[] Shared = [];
        public Material? Own;
        public MaterialPropertyBlock? Block;
    }

    private static readonly ConditionalWeakTable<object, Slot> Slots = new();

    extension(Renderer renderer)
    {
        /// <summary>The material shared with other objects (the first of <see cref="SharedMaterials"/>).</summary>
        public Material? SharedMaterial
        {
            get => Of(renderer).Shared.Length > 0 ? Of(renderer).Shared[0] : null;
            set
            {
                var slot = Of(renderer);
                slot.Shared = value is null ? [] : [value];
                slot.Own = null;
            }
        }

        public Material[] SharedMaterials
        {
            get => Of(renderer).Shared.ToArray();
            set
            {
                Of(renderer).Shared = value?.ToArray() ?? [];
                Of(renderer).Own = null;
            }
        }

        /// <summary>This renderer's own copy of its material, made on first read (changes do not reach other objects).</summary>
        public Material? Material
        {
            get
            {
                var slot = Of(renderer);
                if (slot.Own is not null) return slot.Own;
                if (slot.Shared.Length == 0) return null;
                slot.Own = new Material(slot.Shared[0]);
                slot.Shared = [slot.Own, .. slot.Shared.Skip(1)];
                return slot.Own;
            }
            set
            {
                var slot = Of(renderer);
                slot.Own = value;
                slot.Shared = value is null ? [] : [value, .. slot.Shared.Skip(1)];
            }
        }

        public bool HasPropertyBlock => Of(renderer).Block is { IsEmpty: false };

        /// <summary>Sets (a copy of) the overrides; null removes them.</summary>
        public void SetPropertyBlock(MaterialPropertyBlock? block)
        {
            var slot = Of(renderer);
            if (block is null)
            {
                slot.Block = null;
                return;
            }
            slot.Block ??= new MaterialPropertyBlock();
            slot.Block.CopyFrom(block);
        }

        public void GetPropertyBlock(MaterialPropertyBlock into)
        {
            into.Clear();
            if (Of(renderer).Block is { } b) into.CopyFrom(b);
        }
    }

    extension(Graphic graphic)
    {
        /// <summary>The graphic's material; the shared "UI/Default" one when none was set.</summary>
        public Material Material
        {
            get => Of(graphic).Own ??= DefaultUi.Value;
            set => Of(graphic).Own = value;
        }
    }

    private static readonly Lazy<Material> DefaultUi = new(() => new Material(Shader.Find("UI/Default")!, "Default UI Material"));

    private static Slot Of(object owner) => Slots.GetValue(owner, _ => new Slot());
}
