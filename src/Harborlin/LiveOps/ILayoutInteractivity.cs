namespace Harborlin.LiveOps;

/// <summary>What a tap on an element does: app links and "creative_action" triggers.</summary>
public interface ILayoutInteractivity
{
    void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest);
}
