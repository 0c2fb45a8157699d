using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>The pools of the segments' element copies, one per element template, under one root object.</summary>
public sealed class MapSegmentElementPoolContainer
{
    public const string RootName = "ProgressionMapPools";

    private readonly Dictionary<MapSegmentElementTemplate, Pool<MapSegmentElement>> pools = new(ReferenceEqualityComparer.Instance);
    private readonly Transform parent;
    private Transform? root;

    /// <param name="parent">Where the root object is made on first use (the map's own object).</param>
    public MapSegmentElementPoolContainer(Transform parent) => this.parent = parent;

    public IReadOnlyDictionary<MapSegmentElementTemplate, Pool<MapSegmentElement>> Pools => pools;

    /// <summary>Copies made so far, over every pool.</summary>
    public int Created
    {
        get
        {
            var n = 0;
            foreach (var pool in pools.Values) n += pool.Created;
            return n;
        }
    }

    /// <summary>Copies out of their pools.</summary>
    public int Active
    {
        get
        {
            var n = 0;
            foreach (var pool in pools.Values) n += pool.Active;
            return n;
        }
    }

    public MapSegmentElement Spawn(MapSegmentElementTemplate template)
    {
        if (!pools.TryGetValue(template, out var pool)) pool = MakePool(template);
        var element = pool.Spawn();
        element.PrefabInstanceId = template;
        return element;
    }

    // Apart from Spawn: the maker's closure would otherwise be made on every spawn, not only the first.
    private Pool<MapSegmentElement> MakePool(MapSegmentElementTemplate template)
    {
        root ??= new GameObject(RootName, parent).Transform;
        var holder = new GameObject(template.Name, root).Transform;
        return pools[template] = new Pool<MapSegmentElement>(p => MapSegmentElement.Create(p, template), holder, static e => e.ReturnToPool());
    }

    public void Despawn(MapSegmentElement element)
    {
        if (element.PrefabInstanceId is { } template && pools.TryGetValue(template, out var pool)) pool.Despawn(element);
        else GameObject.Destroy(element.GameObject);
    }
}
