/*
 * Hands out band views by template: Spawn makes a template's pool on first use and stamps the view
 * with that template, and Despawn reads the stamp to find the pool again.
 */
using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>The pools of band views, one per band template, each under a holder named after its template.</summary>
public sealed class ThemeBackgroundPoolContainer(Transform root)
{
    /// <summary>
    /// Keys compare by reference, so two distinct template objects never share a pool, even if they
    /// are equal or have the same name.
    /// </summary>
    private readonly Dictionary<Template, ThemeBackgroundPool> pools = new(ReferenceEqualityComparer.Instance);

    public Transform Root => root;

    public IReadOnlyDictionary<Template, ThemeBackgroundPool> Pools => pools;

    public int Created
    {
        get
        {
            var n = 0;
            foreach (var pool in pools.Values) n += pool.Created;
            return n;
        }
    }

    public ThemeBackground Spawn(Template template)
    {
        if (!pools.TryGetValue(template, out var pool))
            pools[template] = pool = new ThemeBackgroundPool(template, new GameObject(template.Name, root).Transform);
        var view = pool.Spawn();
        view.PrefabInstanceId = template;
        return view;
    }

    public void Despawn(ThemeBackground view)
    {
        // A view with no stamp, or whose template has no pool here, is destroyed instead.
        if (view.PrefabInstanceId is { } template && pools.TryGetValue(template, out var pool)) pool.Despawn(view);
        else GameObject.Destroy(view.GameObject);
    }
}
