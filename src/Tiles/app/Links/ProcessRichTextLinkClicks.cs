using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>On a rich-text label: a tap on one of its links opens the link's address in the browser.</summary>
public sealed class ProcessRichTextLinkClicks : Component, IPointerClickHandler
{
    private Label? label;

    protected override void Awake() => label = GetComponent<Label>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (label is null) return;
        var index = label.FindLinkAt(eventData.Position);
        if (index < 0 || index >= label.LinkCount) return;
        ContentLinks.OpenInBrowser(label.Links[index].Id);
    }
}
