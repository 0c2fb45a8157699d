using Harborlin.LiveOps.CreativeContainers;

namespace Harborlin.LiveOps;

/// <summary>
/// A cached file shared by every creative with its address: one opened bundle and one template per pop-up name. It
/// is unloaded only when no creative in the container holds it any more.
/// </summary>
public sealed class CachedLiveOpsFile(ILiveOpsFile liveOpsFile, ILiveOpsFileCache liveOpsFileCache, CreativeContainer creativeContainer) : ILiveOpsFile
{
    private readonly Dictionary<string, LiveOpsPopupTemplate> templates = new(StringComparer.Ordinal);

    public ILiveOpsFile LiveOpsFile => liveOpsFile;

    public bool Loaded => liveOpsFile.Loaded;

    public async Task<LiveOpsPopupTemplate> LoadAsync(string popupName)
    {
        if (liveOpsFile.Loaded)
        {
            if (templates.TryGetValue(popupName, out var known)) return known;
            if (liveOpsFile is AssetBundleLiveOpsFile opened) return templates[popupName] = await opened.ReadTemplateAsync(popupName);
        }
        var template = await liveOpsFile.LoadAsync(popupName);
        templates[popupName] = template;
        return template;
    }

    public void Unload()
    {
        foreach (var creative in creativeContainer.Creatives)
            if (ReferenceEquals(creative.LiveOpsFile, this)) return;
        liveOpsFileCache.RemoveCache(this);
        templates.Clear();
        if (liveOpsFile.Loaded) liveOpsFile.Unload();
    }
}
