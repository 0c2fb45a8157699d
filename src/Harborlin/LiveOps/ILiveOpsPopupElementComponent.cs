namespace Harborlin.LiveOps;

/// <summary>An element of a creative's pop-up, filled from the layout entry of its internal name.</summary>
public interface ILiveOpsPopupElementComponent
{
    string InternalName { get; }

    void Populate(IElementLayout entry, ILayoutInteractivity? interactivity, ILiveOpsProcessDelegate? processDelegate);

    /// <summary>A new description of the element: its internal name, description and kind.</summary>
    BaseElementManifest CreateElementManifest();

    ElementTypeManifest ElementTypeManifest { get; }
}
