using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>A part of a container element (an offer's, a piggy bank's), filled from the container's value.</summary>
public abstract class BaseContainerElementComponent<T> : Component where T : class
{
    public void Populate(T value, ILiveOpsProcessDelegate? processDelegate) => PopulateInternal(value, processDelegate);

    /// <summary>Fills the part; a failure throws and fails the whole pop-up.</summary>
    protected abstract void PopulateInternal(T value, ILiveOpsProcessDelegate? processDelegate);

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
