using Harborlin.UI;

namespace Tiles;

/// <summary>The queue of live-operations creatives.</summary>
public interface ILiveOpsCreativesQueue
{
    /// <summary>Pushes a queued creative's screen and completes when it closes; completes at once when none is queued.</summary>
    Task TryShowCreative(INavigation navigation);
}
