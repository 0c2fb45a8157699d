namespace Harborlin.LiveOps;

/// <summary>Downloads what a creative model names (its bundle) and makes the file its pop-up loads from.</summary>
public interface ILiveOpsFileDownloader
{
    /// <summary>The file; null when nothing could be made (logged).</summary>
    Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel);
}
