using Harborlin.UI;
using Platform.Assets;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>Asks its providers in order and gives the first template one of them has; none when none has it. Logs nothing.</summary>
public sealed class UiScreenPrefabProviderFromProviders(IReadOnlyList<IUIScreenPrefabProvider> providers) : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
    {
        foreach (var provider in providers)
        {
            if (provider.GetPrefabFor<TScreen>() is { } template) return template;
        }
        return null;
    }
}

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

/// <summary>Templates by name from the built-in resources, over the table of names per screen class name.</summary>
public sealed class UiScreenPrefabProviderFromResources(ScreenPrefabNamesContainer names) : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent =>
        names.GetScreenPrefabName<TScreen>() is { Length: > 0 } name ? Resources.Load<Template>(name) : null;
}

/// <summary>Templates loaded (synchronously) by the addressables manager, over the table of references per screen class name.</summary>
public sealed class UiScreenPrefabProviderFromAddressables(ScreenPrefabAddressContainer references, IAddressablesManager addressables)
    : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent =>
        references.GetScreenPrefabAssetReference<TScreen>() is { } reference ? addressables.LoadAssetReference<Template>(reference) : null;
}

/// <summary>
/// The game's screen stack: its templates come from the provider the container injects, and every screen it creates
/// has its components injected by that container before it is stacked.
/// </summary>
public class TileGameNavigation : NavigationScreen
{
    private Container? container;

    [Inject]
    public void Construct(Container owner, IUIScreenPrefabProvider provider)
    {
        container = owner;
        ScreenPrefabProvider = provider;
    }

    public override UIScreenWithoutIntent? InstantiateScreen(Template template, Transform parent)
    {
        var screen = base.InstantiateScreen(template, parent);
        if (screen is not null) container?.InjectGameObject(screen.GameObject);
        return screen;
    }
}
