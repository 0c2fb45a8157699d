namespace Harborlin.LiveOps;

/// <summary>Passes taps of one element kind on to an inner interactivity.</summary>
public sealed class KindInteractivityProxy(ElementTypeManifest kind, ILayoutInteractivity inner) : ILayoutInteractivity
{
    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest)
    {
        if (elementTypeManifest == kind) inner.Interact(layoutComponentInternalName, elementTypeManifest);
    }
}
