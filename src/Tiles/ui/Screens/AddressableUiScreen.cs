using Harborlin.UI;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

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
