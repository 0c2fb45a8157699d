/*
 * Keeps creatives in arrival order; CachedLiveOpsFile.Unload scans the list and leaves its file
 * open while a listed creative holds it.
 */
namespace Harborlin.LiveOps.CreativeContainers;

/// <summary>The creatives ready to show, oldest first.</summary>
public sealed class CreativeContainer
{
    private readonly List<Creative> creatives = new();

    public IReadOnlyList<Creative> Creatives => creatives;

    public event Action<object, Creative>? CreativeReceived;

    public void EnqueueCreative(Creative creative)
    {
        // Added before the event, so handlers already find it in Creatives.
        creatives.Add(creative);
        CreativeReceived?.Invoke(this, creative);
    }

    public void ReleaseCreative(Creative creative) => creatives.Remove(creative);
}
