/*
 * Subclasses decide when a scene needs or no longer needs the assets, while both actions here walk
 * the same address list.
 */
using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>Starts the loads of its addresses without waiting, and unloads them.</summary>
public abstract class BaseAddressablePreloader(IAddressablesManager addressablesManager) : IAddressablePreloader
{
    public IAddressablesManager AddressablesManager { get; } = addressablesManager;

    public abstract IReadOnlyList<string> Addresses { get; }

    public abstract bool ShouldPreload(string sceneName);

    public virtual void Preload()
    {
        foreach (var address in Addresses) AddressablesManager.LoadAssetAsync<Template>(address).Forget("preloading " + address);
    }

    public abstract bool ShouldUnload(string sceneName);

    public virtual void Unload()
    {
        // No record is kept of what Preload started, so each address is released even if Preload
        // never ran.
        foreach (var address in Addresses) AddressablesManager.UnloadAsset(address);
    }
}
