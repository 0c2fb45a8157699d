using Platform.Assets;

namespace Tiles;

/// <summary>The game's only door to addressable assets: one loaded handle per address, released by an unload.</summary>
public interface IAddressablesManager
{
    TObject? LoadAsset<TObject>(string address) where TObject : class;

    Task<TObject?> LoadAssetAsync<TObject>(string address) where TObject : class;

    TObject? LoadAssetReference<TObject>(AssetReference reference) where TObject : class;

    Task<TObject?> LoadAssetReferenceAsync<TObject>(AssetReference reference) where TObject : class;

    void UnloadAsset(string address);

    void UnloadAsset<TObject>(AssetReference reference) where TObject : class;
}
