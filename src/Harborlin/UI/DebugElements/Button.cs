/*
 * Holds a debug button's state and click action; OnInteractableChanged is raised after the new
 * value is stored, and only when it differs.
 */
namespace Harborlin.UI.DebugElements;

public sealed class Button : BaseElementModelWithLabelText
{
    private bool interactable = true;

    public event Action<bool>? OnInteractableChanged;

    public Action? OnClick { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            OnInteractableChanged?.Invoke(value);
        }
    }
}
