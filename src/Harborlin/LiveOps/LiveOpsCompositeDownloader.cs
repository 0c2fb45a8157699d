namespace Harborlin.LiveOps;

/// <summary>The client's downloader: the run-time cache over the bundle downloader.</summary>
public sealed class LiveOpsCompositeDownloader(RuntimeCacheDownloader downloader) : CompositeDownloader(downloader)
{
    public RuntimeCacheDownloader RuntimeCache => downloader;
}
