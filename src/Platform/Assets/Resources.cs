using System.Reflection;
using Newtonsoft.Json;

namespace Platform.Assets;

/// <summary>
/// The built-in resource loader. Assets are embedded in registered assemblies under the logical name
/// "resources/&lt;path&gt;.&lt;extension&gt;" and loaded by path without extension (for example "GameServerConfig" or
/// "BuiltInLevels/chapters"). <see cref="Load{T}"/> gives a <see cref="TextAsset"/> for text, or for any other type
/// the object read from the asset's JSON; registered providers are asked first. A missing asset gives null and an
/// error in the log.
/// </summary>
public static class Resources
{
    private const string Prefix = "resources/";

    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = new();
    private static Dictionary<string, (Assembly Assembly, string Name)>? index;
    private static IResourceProvider[] providers = [];

    static Resources()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null) Assemblies.Add(entry);
        StaticState.Register(() =>
        {
            lock (Gate) providers = [];
        });
    }

    /// <summary>Adds an assembly whose embedded "resources/…" files are searched (later assemblies do not override earlier ones).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            index = null;
        }
    }

    /// <summary>Adds a provider of in-code assets, asked before the embedded files. Process-wide; cleared by <see cref="StaticState.ResetAll"/>.</summary>
    public static void AddProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (Gate) providers = [.. providers, provider];
    }

    public static void RemoveProvider(IResourceProvider provider)
    {
        lock (Gate) providers = providers.Where(p => !ReferenceEquals(p, provider)).ToArray();
    }

    /// <summary>Whether a file exists at <paramref name="path"/>: given by a provider as a text asset, or embedded.</summary>
    public static bool Exists(string path)
    {
        foreach (var provider in providers)
        {
            if (provider.TryLoad(path, typeof(TextAsset), out var provided) && provided is TextAsset) return true;
        }
        return Find(path) is not null;
    }

    /// <summary>The asset at <paramref name="path"/>, or null (with a logged error) when there is none or it cannot be read as a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var provider in providers)
        {
            if (provider.TryLoad(path, typeof(T), out var provided) && provided is T found) return found;
        }

        var text = LoadTextAsset(path);
        if (text is null)
        {
            Log.Error($"Built-in resource '{path}' of type {typeof(T).Name} not found.");
            return null;
        }
        if (text is T asset) return asset;

        try
        {
            var value = JsonConvert.DeserializeObject<T>(text.Text);
            if (value is null) Log.InvalidData($"Built-in resource '{path}' holds no {typeof(T).Name}.");
            return value;
        }
        catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException)
        {
            Log.InvalidData($"Built-in resource '{path}' cannot be read as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The text of the asset at <paramref name="path"/>, or null (with a logged error) when it is missing.</summary>
    public static string? LoadText(string path) => Load<TextAsset>(path)?.Text;

    private static TextAsset? LoadTextAsset(string path)
    {
        var found = Find(path);
        if (found is not { } entry) return null;
        using var stream = entry.Assembly.GetManifestResourceStream(entry.Name);
        if (stream is null) return null;
        using var memory = new MemoryStream(stream.CanSeek ? (int)stream.Length : 0);
        stream.CopyTo(memory);
        var name = entry.Name[(entry.Name.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        if (dot > 0) name = name[..dot];
        return new TextAsset(name, memory.ToArray());
    }

    private static (Assembly Assembly, string Name)? Find(string path)
    {
        var key = path.Replace('\\', '/').TrimStart('/');
        var map = Index();
        if (map.TryGetValue(key, out var entry)) return entry;
        return null;
    }

    /// <summary>Logical name without prefix, both with and without its extension, mapped to the first assembly that has it.</summary>
    private static Dictionary<string, (Assembly, string)> Index()
    {
        lock (Gate)
        {
            if (index is not null) return index;
            var map = new Dictionary<string, (Assembly, string)>(StringComparer.Ordinal);
            var withoutExtension = new Dictionary<string, (Assembly, string)>(StringComparer.Ordinal);
            foreach (var assembly in Assemblies)
            {
                foreach (var name in assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
                {
                    if (!name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
                    var relative = name[Prefix.Length..].Replace('\\', '/');
                    map.TryAdd(relative, (assembly, name));
                    var lastSlash = relative.LastIndexOf('/');
                    var dot = relative.LastIndexOf('.');
                    if (dot > lastSlash + 1) withoutExtension.TryAdd(relative[..dot], (assembly, name));
                }
            }
            foreach (var (key, value) in withoutExtension) map.TryAdd(key, value);
            return index = map;
        }
    }
}
