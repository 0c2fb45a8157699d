/*
 * Tracks the toggles that joined through Toggle.Group and turns the others off when one goes on;
 * AllowSwitchOff is enforced by the toggle, which asks IsOnlyOn first.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// Looks only at the other toggles; the caller has already checked that this one is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => toggles.All(o => ReferenceEquals(o, t) || !o.IsOn);

    internal void NotifyOn(Toggle t)
    {
        // Walks a copy, because a listener run by the switch-off may add or remove toggles.
        foreach (var o in toggles.ToArray())
        {
            if (!ReferenceEquals(o, t) && o.IsOn) o.IsOn = false;
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);
}
