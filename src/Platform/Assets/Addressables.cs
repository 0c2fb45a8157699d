/*
 * Forwards static calls to one AddressRegistry, chosen anew at each call. A registry set by Use
 * follows the async flow, and passing null returns that flow to the shared fallback.
 */
namespace Platform.Assets;

/// <summary>The addressables loader as game code reaches it: the registry of the calling flow, else a process-wide one.</summary>
public static class Addressables
{
    private static readonly AsyncLocal<AddressRegistry?> Current = new();
    private static AddressRegistry fallback = new();

    /// <summary>
    /// A reset replaces only the fallback; a registry set through Use stays.
    /// </summary>
    static Addressables() => StaticState.Register(() => fallback = new AddressRegistry());

    public static AddressRegistry Registry => Current.Value ?? fallback;

    public static void Use(AddressRegistry? registry) => Current.Value = registry;

    /// <summary>Completes at once: the content is built in.</summary>
    public static Task InitializeAsync() => Task.CompletedTask;

    public static AsyncOperationHandle<T> LoadAssetAsync<T>(string address) where T : class => Registry.LoadAssetAsync<T>(address);

    public static AsyncOperationHandle<T> LoadAssetAsync<T>(AssetReference reference) where T : class
    {
        // The address must be known before the load can start, so this waits for the lookup. The
        // lookup runs a registered maker too, ahead of the load itself.
        var locations = Registry.LoadResourceLocationsAsync(reference).WaitForCompletion();
        // An unknown GUID is tried as an address itself.
        var address = locations is { Count: > 0 } ? locations[0].PrimaryKey : reference.AssetGUID;
        return Registry.LoadAssetAsync<T>(address);
    }

    public static AsyncOperationHandle<IList<ResourceLocation>> LoadResourceLocationsAsync(object key) => Registry.LoadResourceLocationsAsync(key);

    public static void Release<T>(AsyncOperationHandle<T> handle) => Registry.Release(handle);
}
