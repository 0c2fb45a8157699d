/*
 * Keeps a caption in step with its model. Init also writes the present text, since the event
 * reports only later changes. Overrides must call both base methods, or the caption handler is not
 * attached or released.
 */
using UiLabel = Platform.UI.Label;

namespace Harborlin.UI.DebugElements;

/// <summary>A view whose caption follows the model's <see cref="BaseElementModelWithLabelText.LabelText"/>.</summary>
public abstract class BaseElementViewWithLabelText<TModel> : BaseElementView<TModel> where TModel : BaseElementModelWithLabelText
{
    public UiLabel? label;

    protected override void Init()
    {
        Model!.OnLabelTextChanged += ShowLabelText;
        ShowLabelText(Model.LabelText);
    }

    protected override void Unbind() => Model!.OnLabelTextChanged -= ShowLabelText;

    private void ShowLabelText(string text)
    {
        if (label is not null) label.Text = text;
    }
}
