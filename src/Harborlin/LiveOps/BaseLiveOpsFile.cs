using Platform;

namespace Harborlin.LiveOps;

/// <summary>A file that is opened when its pop-up is first loaded and closed by <see cref="Unload"/>.</summary>
public abstract class BaseLiveOpsFile : ILiveOpsFile
{
    public bool Loaded { get; private set; }

    public async Task<LiveOpsPopupTemplate> LoadAsync(string popupName)
    {
        if (Loaded)
        {
            Log.Warning("Try load loaded AssetBundle " + popupName);
            throw new InvalidOperationException("the bundle is loaded already");
        }
        Loaded = true;
        try
        {
            return await LoadInternalAsync(popupName);
        }
        catch
        {
            // A file that could not be opened is not held open.
            UnLoadInternal();
            Loaded = false;
            throw;
        }
    }

    public void Unload()
    {
        if (!Loaded)
        {
            Log.Warning("Try to unload unloaded AssetBundle");
            return;
        }
        Loaded = false;
        UnLoadInternal();
    }

    protected abstract Task<LiveOpsPopupTemplate> LoadInternalAsync(string popupName);

    protected abstract void UnLoadInternal();
}
