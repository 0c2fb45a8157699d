using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>A stored table of templates: the first that carries the screen class, remembered once found (misses are not). Logs nothing.</summary>
public sealed class UiScreenPrefabProviderFromConfigAsset(IReadOnlyList<Template> templates) : IUIScreenPrefabProvider
{
    private readonly Dictionary<Type, Template> found = new();

    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
    {
        if (found.TryGetValue(typeof(TScreen), out var cached)) return cached;
        foreach (var template in templates)
        {
            if (!typeof(TScreen).IsAssignableFrom(template.RootComponentType)) continue;
            found[typeof(TScreen)] = template;
            return template;
        }
        return null;
    }
}
