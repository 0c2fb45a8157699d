using Platform;
using Platform.Scene;

namespace Harborlin.UI;

/// <summary>
/// The scene's single screen factory and template list. Look-ups are remembered per screen class, misses included, so
/// a class without a template is reported once. Navigations and tab bars fall back to it for whatever they lack.
/// </summary>
public class UIScreenFactory : SingletonComponent<UIScreenFactory>, IUIScreenPrefabProvider, IUIScreenFactory
{
    private readonly Dictionary<Type, Template?> cachedScreenPrefabs = new();

    /// <summary>When set, its list is the one searched.</summary>
    public UIScreenFactoryPrefabsContainer? ScreenPrefabsContainer { get; set; }

    /// <summary>The list searched when there is no container.</summary>
    public Template?[] ScreenPrefabs { get; set; } = [];

    public virtual Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
    {
        if (cachedScreenPrefabs.TryGetValue(typeof(TScreen), out var cached)) return cached;
        Template? found = null;
        foreach (var template in ScreenPrefabsContainer?.ScreenPrefabs ?? ScreenPrefabs)
        {
            if (template is null || !typeof(TScreen).IsAssignableFrom(template.RootComponentType)) continue;
            found = template;
            break;
        }
        cachedScreenPrefabs[typeof(TScreen)] = found;
        if (found is null) Log.Error("Can't find screen with name '" + typeof(TScreen).Name + "' in navigation pool.");
        return found;
    }

    public virtual UIScreenWithoutIntent? Create(Template template, Transform parent)
    {
        if (typeof(UIScreenWithoutIntent).IsAssignableFrom(template.RootComponentType))
        {
            var root = template.Instantiate(parent);
            if (root.GetComponent<UIScreenWithoutIntent>() is { } screen) return screen;
            GameObject.Destroy(root);
        }
        Log.Error("Can't get 'UIScreenWithoutIntent' component from prefab '" + template.Name + "'");
        return null;
    }

    [Obsolete("Use GetPrefabFor on the instance.")]
    public static Template? GetScreenPrefab<TScreen>() where TScreen : UIScreenWithoutIntent => Instance?.GetPrefabFor<TScreen>();

    [Obsolete("Use Create on the instance.")]
    public static TScreen? InstantiateScreen<TScreen>(Transform parent) where TScreen : UIScreenWithoutIntent
    {
        var template = Instance?.GetPrefabFor<TScreen>();
        return template is null ? null : Instance!.Create(template, parent) as TScreen;
    }
}
