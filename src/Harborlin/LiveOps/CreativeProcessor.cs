using Harborlin.LiveOps.CreativeContainers;
using Platform;

namespace Harborlin.LiveOps;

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
