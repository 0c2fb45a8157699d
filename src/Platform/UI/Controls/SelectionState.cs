namespace Platform.UI;

/// <summary>The visual states of a control; the values are those the transitions receive.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}
