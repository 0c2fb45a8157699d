namespace Platform.Localization;

/// <summary>
/// Named assets the texts refer to (a language's flag picture): registered objects and providers asked by name,
/// with a cache of what providers answered that <see cref="CleanResourceCache"/> empties.
/// </summary>
public sealed class LocalizationResourceManager
{
    private readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private readonly List<Func<string, object?>> providers = new();

    /// <summary>How often the cache was cleaned.</summary>
    public int CleanCount { get; private set; }

    public int CachedCount => cache.Count;

    public void RegisterAsset(string name, object asset) => registered[name] = asset;

    public void AddAssetProvider(Func<string, object?> provider) => providers.Add(provider);

    public object? FindAsset(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (registered.TryGetValue(name, out var asset)) return asset;
        if (cache.TryGetValue(name, out var cached)) return cached;
        object? found = null;
        foreach (var p in providers)
        {
            try { found = p(name); }
            catch (Exception e) { Log.Exception(e, $"Looking up the localised asset '{name}' failed"); }
            if (found is not null) break;
        }
        cache[name] = found;
        return found;
    }

    public T? FindAsset<T>(string name) where T : class => FindAsset(name) as T;

    public void CleanResourceCache()
    {
        cache.Clear();
        CleanCount++;
    }
}
