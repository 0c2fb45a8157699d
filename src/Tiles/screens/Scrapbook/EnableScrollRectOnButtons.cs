using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Lets a drag that starts on a control inside a scroll area scroll the area: the drag is passed on, and while it
/// lasts the control's raycast area stops taking the pointer.
/// </summary>
public sealed class EnableScrollRectOnButtons : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private ScrollRect? scrollRect;
    private bool defaultRaycastValue;

    public Graphic? raycastArea;

    public ScrollRect? ScrollRect => scrollRect;

    protected override void Start()
    {
        defaultRaycastValue = raycastArea?.RaycastTarget ?? false;
        scrollRect = GetComponentInParent<ScrollRect>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        scrollRect?.OnBeginDrag(eventData);
        if (raycastArea is not null) raycastArea.RaycastTarget = false;
    }

    public void OnDrag(PointerEventData eventData) => scrollRect?.OnDrag(eventData);

    public void OnScroll(PointerEventData eventData) => scrollRect?.OnScroll(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        scrollRect?.OnEndDrag(eventData);
        if (raycastArea is not null) raycastArea.RaycastTarget = defaultRaycastValue;
    }
}
