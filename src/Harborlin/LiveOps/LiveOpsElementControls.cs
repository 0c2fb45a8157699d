using Platform;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>
/// The controls a builder makes for a template's elements and their parts; the plain engine controls unless a builder
/// gives its own look. <see cref="PlainLiveOpsPopupBuilder.Attach"/> asks for them and wires them.
/// </summary>
public class LiveOpsElementControls
{
    /// <summary>The label of a "text" or "timer" element.</summary>
    public virtual Label Label(RectTransform node, LiveOpsTemplateElement element) => Ui.Label("Text", node, string.Empty);

    /// <summary>The button of an app-link, plain or close element, or an offer's buy button.</summary>
    public virtual Button Button(RectTransform node, LiveOpsTemplateElement element) => Ui.Button("Button", node, element.InternalName);

    /// <summary>The object of one part of a container element, under the element's object.</summary>
    public virtual RectTransform Part(RectTransform node, LiveOpsTemplateElement element, string part) => Ui.Node(part, node);

    /// <summary>The label of a part (not of a reward part: its items have their own).</summary>
    public virtual Label PartLabel(RectTransform part, LiveOpsTemplateElement element, string partName) => Ui.Label("Text", part, string.Empty);

    /// <summary>The object of reward item <paramref name="index"/> of <paramref name="count"/> in a reward part.</summary>
    public virtual RectTransform RewardItem(RectTransform part, LiveOpsTemplateElement element, string partName, int index, int count) => Ui.Node("Item" + index, part);

    /// <summary>The label of a reward item.</summary>
    public virtual Label RewardItemLabel(RectTransform item, LiveOpsTemplateElement element, string partName) => Ui.Label("Quantity", item, string.Empty);

    /// <summary>The slider of a piggy bank's slider part (shows progress; not for dragging).</summary>
    public virtual Slider Slider(RectTransform part, LiveOpsTemplateElement element)
    {
        var slider = part.GameObject.AddComponent<Slider>();
        var fill = Ui.Image("Fill", part, Color.White);
        fill.RaycastTarget = false;
        slider.FillRect = fill.Rect();
        slider.Interactable = false;
        return slider;
    }

    /// <summary>The object of child <paramref name="index"/> of <paramref name="count"/> inside a container element.</summary>
    public virtual RectTransform Child(RectTransform container, LiveOpsTemplateElement child, int index, int count) => Ui.Node(child.InternalName, container);
}
