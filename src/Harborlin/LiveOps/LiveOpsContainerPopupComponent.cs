namespace Harborlin.LiveOps;

/// <summary>A group of elements; filling it does nothing. The elements below it are listed in its manifest.</summary>
public sealed class LiveOpsContainerPopupComponent : BaseLiveOpsPopupElementComponent<ContainerManifest, IElementLayout>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Container;

    protected override ContainerManifest CreateElementManifestInternal() => new() { Components = new List<BaseElementManifest>() };

    protected override void PopulateInternal(IElementLayout? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }
}
