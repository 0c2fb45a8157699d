using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>
/// The root of a creative's pop-up. <see cref="Show"/> fills every element found on its active objects from the first
/// layout entry with the element's internal name; an element without an entry keeps the template's look and ignores
/// taps. A pop-up without a close button cannot show.
/// </summary>
public sealed class LiveOpsPopupComponent : Component
{
    private LiveOpsCloseCreativeButtonComponent? closeButton;

    public ManifestCreativeType Type { get; set; }

    public LiveOpsCloseCreativeButtonComponent? LiveOpsCloseCreativeButtonComponent =>
        closeButton ??= GameObject.GetComponentInChildren<LiveOpsCloseCreativeButtonComponent>(includeInactive: true);

    public event Action? Closed
    {
        add => RequireClose().Closed += value;
        remove
        {
            if (LiveOpsCloseCreativeButtonComponent is { } button) button.Closed -= value;
        }
    }

    public void Show(CreativeModel creativeModel, ILayoutInteractivity? layoutInteractivity, ILiveOpsProcessDelegate? processDelegate)
    {
        foreach (var element in GameObject.GetComponentsInChildren<ILiveOpsPopupElementComponent>())
        {
            var entry = GetLayoutElement(element.InternalName, creativeModel);
            if (entry is not null) element.Populate(entry, layoutInteractivity, processDelegate);
        }
    }

    public static IElementLayout? GetLayoutElement(string internalName, CreativeModel creativeModel) =>
        creativeModel.Elements.FirstOrDefault(e => string.Equals(e.InternalName, internalName, StringComparison.Ordinal));

    /// <summary>
    /// The description of the template's elements: its children depth first (hidden ones too), each element adding its
    /// manifest; the elements below a container go into that container's list instead.
    /// </summary>
    public BaseElementManifest[] GetLayout()
    {
        var layout = new List<BaseElementManifest>();
        AddManifests(Transform, layout);
        return layout.ToArray();
    }

    private static void AddManifests(Transform parent, List<BaseElementManifest> list)
    {
        foreach (var child in parent.Children)
        {
            var target = list;
            foreach (var element in child.GameObject.GetComponents<ILiveOpsPopupElementComponent>())
            {
                var manifest = element.CreateElementManifest();
                list.Add(manifest);
                if (manifest is ContainerManifest container) target = container.Components;
            }
            AddManifests(child, target);
        }
    }

    private LiveOpsCloseCreativeButtonComponent RequireClose() =>
        LiveOpsCloseCreativeButtonComponent ?? throw new InvalidOperationException("the pop-up has no close button");
}
