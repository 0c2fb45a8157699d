using Harborlin.UI;
using Platform;
using Platform.Assets;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The project's screen stack and the current scene's: blocking all navigations holds a reason on both. The scene's
/// stack is set while that scene's container lives (none between scenes).
/// </summary>
public sealed class NavigationContainer(INavigationScreen projectNavigation)
{
    public INavigationScreen ProjectNavigation { get; } = projectNavigation;

    public INavigation? SceneNavigation { get; private set; }

    public void SetSceneNavigation(INavigation? navigation) => SceneNavigation = navigation;

    /// <summary>Holds (or gives back) <paramref name="blockReason"/> on the scene's stack, then on the project's.</summary>
    public void BlockAllNavigations(bool block, string blockReason)
    {
        var project = ProjectNavigation as INavigation;
        if (block)
        {
            SceneNavigation?.DisableInput(blockReason);
            project?.DisableInput(blockReason);
        }
        else
        {
            SceneNavigation?.EnableInput(blockReason);
            project?.EnableInput(blockReason);
        }
    }
}

/// <summary>Hands the scene's screen stack to the <see cref="NavigationContainer"/> while the scene lives.</summary>
public sealed class NavigationProviderHandler(NavigationContainer navigations, INavigation navigation) : IInitializable, IDisposable
{
    public void Initialize() => navigations.SetSceneNavigation(navigation);

    public void Dispose()
    {
        if (ReferenceEquals(navigations.SceneNavigation, navigation)) navigations.SetSceneNavigation(null);
    }
}

/// <summary>A screen class's template held by address: the class's simple name and the reference.</summary>
public sealed record ScreenPrefabAddressConfig(string TypeName, AssetReference AssetReference);

/// <summary>The screens whose templates come from addressable packages, by class name.</summary>
public sealed class ScreenPrefabAddressContainer(IReadOnlyList<ScreenPrefabAddressConfig> screenPrefabAddressConfigs)
{
    public IReadOnlyList<ScreenPrefabAddressConfig> ScreenPrefabAddressConfigs { get; } = screenPrefabAddressConfigs;

    public AssetReference? GetScreenPrefabAssetReference<TScreen>() => GetScreenPrefabAssetReference(typeof(TScreen).Name);

    /// <summary>The reference of the first entry of exactly that class name, none without one.</summary>
    public AssetReference? GetScreenPrefabAssetReference(string typeName)
    {
        foreach (var entry in ScreenPrefabAddressConfigs)
        {
            if (string.Equals(entry.TypeName, typeName, StringComparison.Ordinal)) return entry.AssetReference;
        }

        return null;
    }
}

/// <summary>A screen class's template among the built-in resources, by name.</summary>
public sealed record ScreenPrefabNameConfig(string TypeName, string PrefabName);

/// <summary>The screens whose templates are built-in resources, by class name.</summary>
public sealed class ScreenPrefabNamesContainer(IReadOnlyList<ScreenPrefabNameConfig> screenPrefabNameConfigs)
{
    public IReadOnlyList<ScreenPrefabNameConfig> ScreenPrefabNameConfigs { get; } = screenPrefabNameConfigs;

    public string? GetScreenPrefabName<TScreen>()
    {
        foreach (var entry in ScreenPrefabNameConfigs)
        {
            if (string.Equals(entry.TypeName, typeof(TScreen).Name, StringComparison.Ordinal)) return entry.PrefabName;
        }

        return null;
    }
}

/// <summary>Forwards to the UI framework's screen factory.</summary>
public sealed class UiScreenPrefabProviderFromUIScreenFactory : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent => UIScreenFactory.Instance?.GetPrefabFor<TScreen>();
}

/// <summary>
/// A screen whose template comes from an addressable package; when it is destroyed it releases that template (unless
/// <see cref="unloadOnDestroy"/> is off or its class has no address).
/// </summary>
public abstract class AddressableUiScreen<TIntent> : UIScreen<TIntent> where TIntent : class
{
    public bool unloadOnDestroy = true;
    private ScreenPrefabAddressContainer? addresses;
    private IAddressablesManager? addressables;

    [Inject]
    public void InjectAddressables(ScreenPrefabAddressContainer screenPrefabAddressContainer, IAddressablesManager addressablesManager)
    {
        addresses = screenPrefabAddressContainer;
        addressables = addressablesManager;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnScreenDestroyed();
    }

    /// <summary>Runs when the screen object is destroyed; the base releases the template.</summary>
    protected virtual void OnScreenDestroyed()
    {
        if (!unloadOnDestroy || addresses?.GetScreenPrefabAssetReference(GetType().Name) is not { } reference) return;
        addressables?.UnloadAsset<Template>(reference);
    }
}

/// <summary>The game's screens served from addressable packages, with their addresses.</summary>
public static class AddressableScreens
{
    public const string SagaMapCompleteAddress = "SagaMapComplete";

    private static readonly (Template Template, string TypeName, string Address)[] Entries =
    [
        (SagaMapCompleteScreen.Template, nameof(SagaMapCompleteScreen), SagaMapCompleteAddress),
    ];

    /// <summary>The address table of the project's template chain (references by GUID = "screen:" + address).</summary>
    public static ScreenPrefabAddressContainer Container() =>
        new([.. Entries.Select(e => new ScreenPrefabAddressConfig(e.TypeName, new AssetReference(Guid(e.Address))))]);

    /// <summary>Puts the templates at their addresses in the flow's address registry.</summary>
    public static void Register(AddressRegistry registry)
    {
        foreach (var (template, _, address) in Entries) registry.RegisterTemplate(template, address, Guid(address));
    }

    private static string Guid(string address) => "screen:" + address;
}
