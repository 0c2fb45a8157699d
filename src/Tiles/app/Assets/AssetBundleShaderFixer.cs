using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Points the materials of objects made from asset bundles at the app's own shader of the same name; a name the app
/// lacks leaves the material as it is (and is not looked up again).
/// </summary>
public sealed class AssetBundleShaderFixer
{
    private static AssetBundleShaderFixer? instance;
    private readonly Dictionary<string, Shader?> shaders = new(StringComparer.Ordinal);
    private readonly List<Material> materials = new();

    static AssetBundleShaderFixer() => StaticState.Register(() => instance = null);

    public static AssetBundleShaderFixer Instance => instance ??= new AssetBundleShaderFixer();

    /// <summary>How many engine look-ups ran (a cached answer, a missing shader included, runs none).</summary>
    public int Lookups { get; private set; }

    public void FixAssetBundlesShadersInPrefab(GameObject root)
    {
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            materials.AddRange(renderer.SharedMaterials);
            foreach (var material in materials) SetShaderForMaterial(material);
            materials.Clear();
        }

        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true)) SetShaderForMaterial(graphic.Material);
    }

    public void SetShaderForMaterial(Material? material)
    {
        if (material?.Shader is not { } current) return;
        if (GetShader(current.Name) is { } shader) material.Shader = shader;
    }

    public Shader? GetShader(string shaderName)
    {
        if (shaders.TryGetValue(shaderName, out var cached)) return cached;
        Lookups++;
        var found = Shader.Find(shaderName);
        shaders[shaderName] = found;
        return found;
    }
}
