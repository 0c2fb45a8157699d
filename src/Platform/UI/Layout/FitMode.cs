/*
 * Chooses whether ContentSizeFitter leaves an axis alone or resizes it.
 */
namespace Platform.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
