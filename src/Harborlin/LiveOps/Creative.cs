using Platform;
using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>
/// A creative ready to show: its model and its downloaded file. Showing makes a copy of its template and fills it;
/// closing (the only way out of the container) destroys the copy and unloads the file unless another creative in
/// the container shares it.
/// </summary>
public class Creative
{
    private readonly ILiveOpsLogger? logger;
    private LiveOpsPopupComponent? popupComponent;
    private bool closed;

    public Creative(CreativeModel model, ILiveOpsFile? liveOpsFile, ILiveOpsProcessDelegate? processDelegate = null, ILiveOpsLogger? logger = null,
        ILayoutInteractivity? layoutInteractivity = null)
    {
        Model = model;
        LiveOpsFile = liveOpsFile;
        ProcessDelegate = processDelegate;
        this.logger = logger;
        LayoutInteractivity = layoutInteractivity;
    }

    public CreativeModel Model { get; }

    public ILiveOpsFile? LiveOpsFile { get; }

    public ILiveOpsProcessDelegate? ProcessDelegate { get; }

    public ILayoutInteractivity? LayoutInteractivity { get; }

    public string? ConfigRef => Model.ConfigRef;

    public string[] StoreProductIds => Model.StoreProductIds;

    /// <summary>The shown copy, or none.</summary>
    public LiveOpsPopupComponent? PopupComponent => popupComponent;

    public bool IsClosed => closed;

    public event Action<Creative>? Closed;

    public Task<LiveOpsPopupTemplate> LoadPopupAsync() =>
        LiveOpsFile?.LoadAsync(Model.InternalName ?? string.Empty) ?? throw new InvalidOperationException("the creative has no file");

    /// <summary>The filled copy of the template; null (logged as an error) when it cannot be loaded, copied or filled.</summary>
    public async Task<LiveOpsPopupComponent?> ShowPopupAsync()
    {
        LiveOpsPopupComponent? copy = null;
        try
        {
            var template = await LoadPopupAsync();
            if (closed) return null;
            copy = template.Instantiate();
            copy.Closed += OnPopupClosed;
            copy.Show(Model, LayoutInteractivity, ProcessDelegate);
            popupComponent = copy;
            return copy;
        }
        catch (Exception e)
        {
            (logger ?? new EngineLiveOpsLogger(true)).LogError("[HRLLiveOps] Failed to instantiate popup \"" + Model.InternalName + "\"");
            Log.Exception(e, "[HRLLiveOps][Creative]");
            if (copy is not null && copy.Exists) GameObject.Destroy(copy.GameObject);
            return null;
        }
    }

    private void OnPopupClosed() => Close();

    /// <summary>Destroys the shown copy, raises <see cref="Closed"/> once, then unloads the file (a shared file stays while another creative holds it).</summary>
    public virtual void Close()
    {
        if (popupComponent is { } copy)
        {
            popupComponent = null;
            if (copy.Exists)
            {
                copy.Closed -= OnPopupClosed;
                copy.GameObject.SetActive(false);
                GameObject.Destroy(copy.GameObject);
            }
        }
        if (closed) return;
        closed = true;
        Closed?.Invoke(this);
        if (LiveOpsFile is { Loaded: true }) LiveOpsFile.Unload();
    }
}
