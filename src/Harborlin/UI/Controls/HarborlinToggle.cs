/*
 * Hands each selection-state transition, once the base class has handled it, to an
 * InteractableReport that decides whether onSetInteractable is raised.
 */
using Platform.UI;

namespace Harborlin.UI;

/// <summary>A toggle that reports becoming interactable or disabled.</summary>
public class HarborlinToggle : Toggle
{
    #pragma warning disable IDE1006 // the button's events keep the names its templates bind
    public UiEvent<bool> onSetInteractable { get; } = new();
    #pragma warning restore IDE1006

    /// <summary>
    /// Must stay non-readonly: Report changes this struct, and a readonly field would change only a
    /// copy.
    /// </summary>
    private InteractableReport interactableReport;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        interactableReport.Report(state, onSetInteractable);
    }
}
