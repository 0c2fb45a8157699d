/*
 * Pairs ButtonManifest with the Button kind for the shared pop-up element base.
 */
namespace Harborlin.LiveOps;

/// <summary>A plain button; filling it does nothing.</summary>
public sealed class LiveOpsButtonPopupComponent : BaseLiveOpsPopupElementComponent<ButtonManifest, IElementLayout>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Button;

    /// <summary>
    /// LayoutReader reads a "button" entry as FallbackElementLayout, so no value arrives to apply.
    /// </summary>
    protected override void PopulateInternal(IElementLayout? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }
}
