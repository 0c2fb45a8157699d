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
        Task<ILiveOpsFile?> DownloadFileAsync(DownloadFileModel fileModel);
    }

    /// <summary>A downloaded creative file.</summary>
    public interface ILiveOpsFile
    {
        bool Loaded { get; }

        void Unload();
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

    /// <summary>A creative ready to show: its model and, once downloaded, its file. Closing it is the only way out of the container.</summary>
    public class Creative(CreativeModel model, ILiveOpsFile? liveOpsFile)
    {
        public CreativeModel Model => model;

        public ILiveOpsFile? LiveOpsFile => liveOpsFile;

        public string? ConfigRef => model.ConfigRef;

        public event Action<Creative>? Closed;

        public virtual void Close()
        {
            Closed?.Invoke(this);
            if (liveOpsFile is { Loaded: true }) liveOpsFile.Unload();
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
