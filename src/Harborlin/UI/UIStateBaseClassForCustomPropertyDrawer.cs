namespace Internal;

/// <summary>The common base of every switcher, so a template editor can draw them alike.</summary>
public class UIStateBaseClassForCustomPropertyDrawer
{
}
