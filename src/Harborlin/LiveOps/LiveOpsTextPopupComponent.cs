/*
 * Writes a layout entry's text to the label after passing it through LayoutText.Sanitize. The
 * label has to be assigned before the element is populated, otherwise an exception names the
 * element.
 */
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>A text element: its label shows the layout's text.</summary>
public abstract class LiveOpsTextPopupComponent : BaseLiveOpsPopupElementComponent<TextManifest, TextLayoutValue>
{
    public Label? Label { get; set; }

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Text;

    protected override void PopulateInternal(TextLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is null) throw new InvalidOperationException("the text element \"" + InternalName + "\" has no label");
        Label.Text = LayoutText.Sanitize(value?.Text);
    }
}
