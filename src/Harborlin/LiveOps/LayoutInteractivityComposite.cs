/*
 * Passes each tap to its parts in the order given; an exception from one stops the rest.
 */
namespace Harborlin.LiveOps;

public sealed class LayoutInteractivityComposite(params ILayoutInteractivity[] parts) : ILayoutInteractivity
{
    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest)
    {
        foreach (var part in parts) part.Interact(layoutComponentInternalName, elementTypeManifest);
    }
}
