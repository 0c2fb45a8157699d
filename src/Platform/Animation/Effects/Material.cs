using System.Numerics;

namespace Platform.Rendering;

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
