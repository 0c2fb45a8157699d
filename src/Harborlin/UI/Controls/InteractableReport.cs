using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// Reports a control's changes between disabled and interactable: every transition to the disabled state reports
/// false; the first other transition after one (or the first ever) reports true.
/// </summary>
internal struct InteractableReport
{
    private bool previouslyEnabled;

    /// <summary>Reports the state; false when it was the disabled state.</summary>
    public bool Report(SelectionState state, UiEvent<bool> onSetInteractable)
    {
        if (state == SelectionState.Disabled)
        {
            previouslyEnabled = false;
            onSetInteractable.Invoke(false);
            return false;
        }
        if (!previouslyEnabled)
        {
            previouslyEnabled = true;
            onSetInteractable.Invoke(true);
        }
        return true;
    }
}
