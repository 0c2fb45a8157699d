/*
 * Binds a text widget to its model in both directions. Init copies the model into the widget and
 * then follows OnValueChanged until Unbind; a finished edit goes back to the model through
 * OnEndEdit.
 */
using UiInputField = Platform.UI.InputField;

namespace Harborlin.UI.DebugElements;

public sealed class InputFieldElementView : BaseElementViewWithLabelText<InputField>
{
    public UiInputField? inputField;

    protected override void Awake() => inputField?.OnEndEdit.AddListener(OnEndEdit);

    protected override void Init()
    {
        base.Init();
        if (inputField is not null)
        {
            inputField.ContentType = Model!.ContentType;
            inputField.Text = Model.Text;
        }
        Model!.OnValueChanged += SetText;
    }

    protected override void Unbind()
    {
        Model!.OnValueChanged -= SetText;
        base.Unbind();
    }

    private void SetText(string text)
    {
        if (inputField is not null) inputField.Text = text;
    }

    private void OnEndEdit(string text)
    {
        if (Model is not { } model) return;
        model.Text = text;
        // Runs once the model holds the text, and also when the edit left the text unchanged.
        model.OnEndEditHandler?.Invoke(text);
    }
}
