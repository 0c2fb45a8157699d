using Harborlin;
using Harborlin.GameServer;
using Platform;
using Platform.Native;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.DI;

namespace Tiles;

/// <summary>The report of a check of a downloadable asset: valid while it has no error.</summary>
public sealed class AssetInfo
{
    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public List<string> Descriptions { get; } = new();

    public bool IsValid => Errors.Count == 0;
}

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

/// <summary>
/// Opens the in-game log console (F1) at start outside production, or in production after an init call that turned
/// the server's debug mode on; once per process.
/// </summary>
public sealed class DebugConsoleActivator(IInitCallHandlers initCalls) : IInitializable, IDisposable
{
    private bool registered;

    public DebugConsole? Console { get; private set; }

    public void Initialize()
    {
        if (TileGameApplication.LoadGameServerConfig().Environment != ServerEnvironment.Production)
        {
            SpawnConsole();
            return;
        }

        initCalls.RegisterInitCallHandler(OnGameServerInitCallCompleted);
        registered = true;
    }

    public void OnGameServerInitCallCompleted(InitCallResponse response)
    {
        if (Console is null && response.Debug?.Enabled == true) SpawnConsole();
    }

    public void SpawnConsole()
    {
        if (Console is { Exists: true }) return;
        Console = DebugConsole.Spawn();
    }

    public void Dispose()
    {
        if (registered) initCalls.UnregisterInitCallHandler(OnGameServerInitCallCompleted);
    }
}
