namespace Harborlin.LiveOps;

/// <summary>Makes the "creative_action" trigger of a tapped element.</summary>
public sealed class CreativeTriggerInteractivity(ITriggersFacade triggers, int offerId) : ILayoutInteractivity
{
    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest) =>
        triggers.SendTrigger(new CreativeActionTrigger(offerId, layoutComponentInternalName));
}
