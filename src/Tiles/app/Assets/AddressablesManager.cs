using Platform;
using Platform.Assets;

namespace Tiles;

/// <summary>
/// Keeps one loaded handle per address and serves repeated loads from it, without counting users: one unload
/// releases it for all. A load that gives nothing is warned about and not kept, so the next call tries again. Loads
/// of one address that overlap share the pending handle, so no superseded handle is left unreleased.
/// </summary>
public sealed class AddressablesManager : IAddressablesManager
{
    private readonly Dictionary<string, AsyncOperationHandle<object>> loadedObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AsyncOperationHandle<object>> pending = new(StringComparer.Ordinal);

    public AddressablesManager() => _ = Addressables.InitializeAsync();

    public TObject? LoadAsset<TObject>(string address) where TObject : class
    {
        if (loadedObjects.TryGetValue(address, out var loaded)) return loaded.Result as TObject;
        var handle = pending.TryGetValue(address, out var running) ? running : Start(address);
        handle.WaitForCompletion();
        return Finish(address, handle) as TObject;
    }

    public async Task<TObject?> LoadAssetAsync<TObject>(string address) where TObject : class
    {
        if (loadedObjects.TryGetValue(address, out var loaded)) return loaded.Result as TObject;
        var handle = pending.TryGetValue(address, out var running) ? running : Start(address);
        await handle.Task;
        return Finish(address, handle) as TObject;
    }

    public TObject? LoadAssetReference<TObject>(AssetReference reference) where TObject : class
    {
        var address = GetAddressFromAssetReference(reference);
        if (address.Length > 0) return LoadAsset<TObject>(address);
        Log.Warning("Couldn't get address for object " + reference.AssetGUID);
        return null;
    }

    public async Task<TObject?> LoadAssetReferenceAsync<TObject>(AssetReference reference) where TObject : class
    {
        var address = await GetAddressFromAssetReferenceAsync(reference);
        if (address.Length > 0) return await LoadAssetAsync<TObject>(address);
        Log.Warning("Couldn't get address for object " + reference.AssetGUID);
        return null;
    }

    public void UnloadAsset(string address)
    {
        if (!loadedObjects.Remove(address, out var handle)) return;
        Addressables.Release(handle);
    }

    /// <summary>Resolves the address without blocking, then unloads it; returns before that is done.</summary>
    public void UnloadAsset<TObject>(AssetReference reference) where TObject : class => _ = UnloadReference(reference);

    /// <summary>The address of the reference's first location (blocking); empty when it has none.</summary>
    public static string GetAddressFromAssetReference(AssetReference reference)
    {
        var locations = Addressables.LoadResourceLocationsAsync(reference);
        locations.WaitForCompletion();
        return TakeAddress(locations);
    }

    public static async Task<string> GetAddressFromAssetReferenceAsync(AssetReference reference)
    {
        var locations = Addressables.LoadResourceLocationsAsync(reference);
        await locations.Task;
        return TakeAddress(locations);
    }

    private static string TakeAddress(AsyncOperationHandle<IList<ResourceLocation>> locations)
    {
        var address = locations.Result is { Count: > 0 } found ? found[0].PrimaryKey : string.Empty;
        Addressables.Release(locations);
        return address;
    }

    private async Task UnloadReference(AssetReference reference)
    {
        try
        {
            UnloadAsset(await GetAddressFromAssetReferenceAsync(reference));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Unloading the addressable " + reference + " failed");
        }
    }

    private AsyncOperationHandle<object> Start(string address)
    {
        var handle = Addressables.LoadAssetAsync<object>(address);
        pending[address] = handle;
        return handle;
    }

    // Every caller that shared a load comes here; only the first settles the handle (keeps it or releases it).
    private object? Finish(string address, AsyncOperationHandle<object> handle)
    {
        if (pending.TryGetValue(address, out var running) && ReferenceEquals(running, handle))
        {
            pending.Remove(address);
            if (handle.Result is null)
            {
                Log.Warning("Couldn't get object at " + address);
                Addressables.Release(handle);
            }
            else
            {
                if (loadedObjects.Remove(address, out var older) && !ReferenceEquals(older, handle)) Addressables.Release(older);
                loadedObjects[address] = handle;
            }
        }
        return handle.Result;
    }
}
