namespace Harborlin.LiveOps;

/// <summary>Asks each downloader in order and answers the first file.</summary>
public class CompositeDownloader(params ILiveOpsFileDownloader[]? liveOpsFileDownloaders) : ILiveOpsFileDownloader
{
    public async Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel)
    {
        if (liveOpsFileDownloaders is null) return null;
        foreach (var downloader in liveOpsFileDownloaders)
            if (await downloader.DownloadFileAsync(fileModel) is { } file) return file;
        return null;
    }
}
