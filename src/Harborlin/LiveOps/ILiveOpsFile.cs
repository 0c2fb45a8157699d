namespace Harborlin.LiveOps;

/// <summary>A downloaded creative file.</summary>
public interface ILiveOpsFile
{
    bool Loaded { get; }

    /// <summary>Opens the file and reads the pop-up template <paramref name="popupName"/>; throws when it cannot.</summary>
    Task<LiveOpsPopupTemplate> LoadAsync(string popupName);

    void Unload();
}
