/*
 * Keeps a switch widget and its model in step both ways. Init copies the state silently and then
 * subscribes; Unbind unsubscribes. The debug action runs in OnToggled, the widget's own change
 * listener.
 */
using Platform.Scene;
using UiToggle = Platform.UI.Toggle;

namespace Harborlin.UI.DebugElements;

public sealed class ToggleElementView : BaseElementViewWithLabelText<Toggle>
{
    public UiToggle? toggle;

    protected override void Awake() => toggle?.OnValueChanged.AddListener(OnToggled);

    protected override void Init()
    {
        base.Init();
        GameObject.SetActive(true);
        toggle?.SetIsOnWithoutNotify(Model!.IsOn);
        Model!.OnValueSetWithoutNotify += SetWithoutNotify;
        Model.OnValueChanged += SetWithNotify;
    }

    protected override void Unbind()
    {
        Model!.OnValueSetWithoutNotify -= SetWithoutNotify;
        Model.OnValueChanged -= SetWithNotify;
        base.Unbind();
    }

    private void SetWithoutNotify(bool value) => toggle?.SetIsOnWithoutNotify(value);

    private void SetWithNotify(bool value)
    {
        if (toggle is not null) toggle.IsOn = value;
    }

    private void OnToggled(bool value)
    {
        if (Model is not { } model) return;
        // On a tap this runs before the model changes, so a handler that reads IsOn still sees the
        // old value.
        model.OnValueChangedHandler?.Invoke(value);
        // When the model changed first, IsOn already equals the value and the round trip ends
        // here.
        if (value != model.IsOn) model.IsOn = value;
    }
}
