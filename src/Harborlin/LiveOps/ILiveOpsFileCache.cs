namespace Harborlin.LiveOps;

/// <summary>The run-time cache of files by bundle address.</summary>
public interface ILiveOpsFileCache
{
    void RemoveCache(ILiveOpsFile file);
}
