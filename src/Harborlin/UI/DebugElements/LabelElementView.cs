/*
 * Fills the label once, at Init, and handles taps through a listener added in Awake.
 */
using Platform.Native;
using UiButton = Platform.UI.Button;
using UiLabel = Platform.UI.Label;

namespace Harborlin.UI.DebugElements;

/// <summary>A line of text; a tap copies the model's text to the clipboard.</summary>
public sealed class LabelElementView : BaseElementView<Label>
{
    public UiButton? button;
    public UiLabel? label;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    protected override void Init()
    {
        // With the format "ID: {0}" and the text "42" the line reads "ID: 42", while a tap copies
        // only "42".
        if (label is not null) label.Text = SafeFormat(Model!.LabelTextFormat, Model.TextToCopy);
    }

    private void OnClick()
    {
        if (Model is not { } model || string.IsNullOrEmpty(model.TextToCopy)) return;
        Clipboard.Text = model.TextToCopy;
        model.OnCopied?.Invoke();
    }
}
