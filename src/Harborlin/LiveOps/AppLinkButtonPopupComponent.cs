namespace Harborlin.LiveOps;

/// <summary>A button that hands its app link to the game; <see cref="Trigger"/> is bound to the button.</summary>
public sealed class AppLinkButtonPopupComponent : BaseLiveOpsPopupElementComponent<ButtonManifest, AppLinkButtonLayoutValue>
{
    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.AppLinkButton;

    protected override void PopulateInternal(AppLinkButtonLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
    }

    public void Trigger() => Interact();
}
