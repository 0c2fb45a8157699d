using Harborlin.LiveOps.CreativeContainers;
using Platform;
using Platform.Scene;

namespace Harborlin.LiveOps
{
    /// <summary>Hands values from a sender to their receiver.</summary>
    public interface IMediator<in T>
    {
        void Notify(object sender, T value);
    }

    /// <summary>Downloads what a creative model names (its bundle) and makes the file its pop-up loads from.</summary>
    public interface ILiveOpsFileDownloader
    {
        /// <summary>The file; null when nothing could be made (logged).</summary>
        Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel);
    }

    /// <summary>A downloaded creative file.</summary>
    public interface ILiveOpsFile
    {
        bool Loaded { get; }

        /// <summary>Opens the file and reads the pop-up template <paramref name="popupName"/>; throws when it cannot.</summary>
        Task<LiveOpsPopupTemplate> LoadAsync(string popupName);

        void Unload();
    }

    /// <summary>The run-time cache of files by bundle address.</summary>
    public interface ILiveOpsFileCache
    {
        void RemoveCache(ILiveOpsFile file);
    }

    /// <summary>Turns arriving creative models into creatives in the container, in arrival order.</summary>
    public interface ICreativeProcessor
    {
        void ProcessCreativeModel(CreativeModel model);
    }

    /// <summary>
    /// Receives the creative models of the campaigns handler's replies, in reply order: raises
    /// <see cref="CreativeModelReceived"/> and hands each to the processor. Models from any other sender are ignored.
    /// </summary>
    public sealed class CreativeModelReceivedMediator(TriggerRequestHandler creativesRequestHandler, ICreativeProcessor? creativeProcessor) : IMediator<CreativeModel>
    {
        public event Action<object, CreativeModel>? CreativeModelReceived;

        public ICreativeProcessor? CreativeProcessor => creativeProcessor;

        public void Notify(object sender, CreativeModel value)
        {
            if (!ReferenceEquals(sender, creativesRequestHandler)) return;
            CreativeModelReceived?.Invoke(sender, value);
            creativeProcessor?.ProcessCreativeModel(value);
        }
    }

    /// <summary>
    /// Downloads each arriving model's file (several at once) and appends its creative to the container in arrival
    /// order, whatever the order in which the downloads end. A failed download is logged and gives no creative.
    /// </summary>
    public sealed class CreativeProcessor(ILiveOpsFileDownloader liveFileDownloader, ILiveOpsProcessDelegate? liveOpsProcessDelegate, ILiveOpsLogger logger,
        ILayoutInteractivityFabric layoutInteractivityFabric, CreativeContainer creativeContainer) : ICreativeProcessor
    {
        private readonly List<CreativeModel> creativeModelsQueue = new();
        private readonly Dictionary<CreativeModel, TaskCompletionSource> waitingForTurn = new(ReferenceEqualityComparer.Instance);

        public IReadOnlyList<CreativeModel> CreativeModelsQueue => creativeModelsQueue;

        public void ProcessCreativeModel(CreativeModel model) => DownloadCreativeModelAsync(model).Forget("[HRLLiveOps][Creative] creative download");

        public async Task DownloadCreativeModelAsync(CreativeModel model)
        {
            creativeModelsQueue.Add(model);
            try
            {
                ILiveOpsFile? file = null;
                Exception? failure = null;
                try
                {
                    file = await DownloadFileAsync(model);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                if (file is null)
                {
                    logger.LogError("[HRLLiveOps][Creative] Failed to download creative " + model.InternalName);
                    Log.Exception(failure ?? new InvalidDataException("no file for creative \"" + model.InternalName + "\""), "[HRLLiveOps][Creative]");
                    return;
                }
                // Its turn comes when every model before it is done; the model that leaves the front wakes the next,
                // so thousands of waiting models cost nothing a frame.
                if (creativeModelsQueue.Count > 0 && !ReferenceEquals(creativeModelsQueue[0], model))
                {
                    var turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    waitingForTurn[model] = turn;
                    await turn.Task;
                }
                HandleCreativeModel(model, file);
            }
            finally
            {
                waitingForTurn.Remove(model);
                var wasFront = creativeModelsQueue.Count > 0 && ReferenceEquals(creativeModelsQueue[0], model);
                if (wasFront) creativeModelsQueue.RemoveAt(0);
                else creativeModelsQueue.Remove(model);
                if (wasFront && creativeModelsQueue.Count > 0 && waitingForTurn.Remove(creativeModelsQueue[0], out var next)) next.TrySetResult();
            }
        }

        public Task<ILiveOpsFile?> DownloadFileAsync(CreativeModel model) =>
            model.DownloadFileModel is { } fileModel ? liveFileDownloader.DownloadFileAsync(fileModel) : Task.FromResult<ILiveOpsFile?>(null);

        private void HandleCreativeModel(CreativeModel model, ILiveOpsFile file)
        {
            var interactivity = layoutInteractivityFabric.CreateLayoutInteractivity(model);
            var creative = new Creative(model, file, liveOpsProcessDelegate, logger, interactivity);
            creative.Closed += OnCreativeClosed;
            creativeContainer.EnqueueCreative(creative);
        }

        private void OnCreativeClosed(Creative creative)
        {
            creative.Closed -= OnCreativeClosed;
            creativeContainer.ReleaseCreative(creative);
        }
    }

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

    /// <summary>A pop-up button asked for an app link.</summary>
    public interface IAppLinkInvoker
    {
        event Action<string>? AppLinkInvoked;

        void Invoke(string appLink);
    }

    public sealed class AppLinkInvoker : IAppLinkInvoker
    {
        public event Action<string>? AppLinkInvoked;

        public void Invoke(string appLink) => AppLinkInvoked?.Invoke(appLink);
    }
}

namespace Harborlin.LiveOps.CreativeContainers
{
    /// <summary>The creatives ready to show, oldest first.</summary>
    public sealed class CreativeContainer
    {
        private readonly List<Creative> creatives = new();

        public IReadOnlyList<Creative> Creatives => creatives;

        public event Action<object, Creative>? CreativeReceived;

        public void EnqueueCreative(Creative creative)
        {
            creatives.Add(creative);
            CreativeReceived?.Invoke(this, creative);
        }

        public void ReleaseCreative(Creative creative) => creatives.Remove(creative);
    }
}
