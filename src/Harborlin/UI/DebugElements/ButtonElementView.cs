/*
 * Connects a UI button to its model in both directions. The click listener is added once in Awake
 * and looks up Model at each press, so rebinding needs no new listener; the model's event is
 * attached in Init and released in Unbind.
 */
using UiButton = Platform.UI.Button;

namespace Harborlin.UI.DebugElements;

public sealed class ButtonElementView : BaseElementViewWithLabelText<Button>
{
    public UiButton? button;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    protected override void Init()
    {
        base.Init();
        if (button is not null) button.Interactable = Model!.Interactable;
        Model!.OnInteractableChanged += SetInteractable;
    }

    protected override void Unbind()
    {
        Model!.OnInteractableChanged -= SetInteractable;
        base.Unbind();
    }

    private void SetInteractable(bool value)
    {
        if (button is not null) button.Interactable = value;
    }

    private void OnClick() => Model?.OnClick?.Invoke();
}
