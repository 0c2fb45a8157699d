/*
 * Keeps boxed overrides under the ids from Shader.PropertyToID, the same ids materials use, so
 * names match across both. One id holds one value of whatever type was set last.
 */
namespace Platform.Rendering;

/// <summary>Property overrides applied to one renderer without copying its material.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, object> values = new();

    public bool IsEmpty => values.Count == 0;

    public void SetFloat(string name, float value) => values[Shader.PropertyToID(name)] = value;

    public void SetColor(string name, Color value) => values[Shader.PropertyToID(name)] = value;

    public void SetTexture(string name, Texture value) => values[Shader.PropertyToID(name)] = value;

    /// <summary>
    /// A missing name or a value of another type reads as 0; the material's own value is not
    /// consulted.
    /// </summary>
    public float GetFloat(string name) => values.TryGetValue(Shader.PropertyToID(name), out var v) && v is float f ? f : 0f;

    public Color GetColor(string name) => values.TryGetValue(Shader.PropertyToID(name), out var v) && v is Color c ? c : Color.Clear;

    public Texture? GetTexture(string name) => values.TryGetValue(Shader.PropertyToID(name), out var v) ? v as Texture : null;

    public bool HasProperty(string name) => values.ContainsKey(Shader.PropertyToID(name));

    public void Clear() => values.Clear();

    /// <summary>
    /// Clears first so that overrides absent from the other block do not linger; other must be a
    /// different instance. Later changes to either block's entries stay separate.
    /// </summary>
    internal void CopyFrom(MaterialPropertyBlock other)
    {
        values.Clear();
        foreach (var (k, v) in other.values) values[k] = v;
    }
}
