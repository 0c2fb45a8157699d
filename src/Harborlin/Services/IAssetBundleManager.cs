namespace Harborlin.AssetBundles;

/// <summary>The asset-bundle service: bundle ids to addresses, cached test, download and load by id.</summary>
public interface IAssetBundleManager
{
    /// <summary>Loads the stored configuration and registers for the init call; called once by <c>SDK.Init</c>.</summary>
    void Init();

    /// <summary>Whether a successful init call downloads every configured bundle.</summary>
    bool AutoDownload { get; set; }

    bool IsBundleCached(string? assetBundleId);

    bool IsBundleFailed(string? assetBundleId);

    float BundleProgress(string? assetBundleId);

    float GetAssetsLoadingProgress(IReadOnlyCollection<string> assetBundleIds);

    Task DownloadBundle(string? assetBundleId);

    Platform.Assets.AssetBundle? LoadCachedAssetBundle(string? assetBundleId);

    Task<Platform.Assets.AssetBundle?> LoadAssetBundle(string? assetBundleId);

    void SetBundleLoadHighPriority(string? assetBundleId);

    void AddPersistentBundle(string assetBundleId);

    void RemovePersistentBundle(string assetBundleId);

    void CancelDownloadAllAssetBundlesDelay();
}
