using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>
/// The base of every element: keeps its entry and interactivity; a tap passes to the interactivity. Its manifest is a
/// <typeparamref name="TManifest"/>.
/// </summary>
public abstract class BaseLiveOpsPopupElementComponent<TManifest, TValue> : Component, ILiveOpsPopupElementComponent, ILiveOpsNamedElement
    where TManifest : BaseElementManifest, new()
    where TValue : class
{
    public string InternalName { get; set; } = string.Empty;

    /// <summary>The designer's note on the element, carried into its manifest.</summary>
    public string Description { get; set; } = string.Empty;

    [ReadOnly] public IElementLayout? ElementLayout { get; private set; }

    [ReadOnly] protected ILayoutInteractivity? LayoutInteractivity { get; private set; }

    public void Populate(IElementLayout entry, ILayoutInteractivity? interactivity, ILiveOpsProcessDelegate? processDelegate)
    {
        ElementLayout = entry;
        LayoutInteractivity = interactivity;
        var value = entry as ElementLayout<TValue> is { } typed ? typed.Value : entry as TValue;
        PopulateInternal(value, processDelegate);
    }

    public BaseElementManifest CreateElementManifest()
    {
        var manifest = CreateElementManifestInternal();
        manifest.InternalName = InternalName;
        manifest.Description = Description;
        manifest.Type = ElementTypeManifest;
        return manifest;
    }

    public abstract ElementTypeManifest ElementTypeManifest { get; }

    protected virtual TManifest CreateElementManifestInternal() => new();

    /// <summary>Fills the element; a failure throws and fails the whole pop-up.</summary>
    protected abstract void PopulateInternal(TValue? value, ILiveOpsProcessDelegate? processDelegate);

    /// <summary>A tap: passed on only once the element was filled.</summary>
    public void Interact()
    {
        if (ElementLayout is null || LayoutInteractivity is null) return;
        LayoutInteractivity.Interact(ElementLayout.InternalName, ElementTypeManifest);
    }
}
