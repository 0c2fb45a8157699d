namespace Platform.Animation;

/// <summary>
/// A component that takes animated floats under names of its own: clips bind to it when no built-in or registered
/// property matches, so a view can expose a setting (a cover factor) that its clips drive and it reads each frame.
/// </summary>
public interface IAnimatedPropertyTarget
{
    /// <summary>A setter for the named property, or null when this component has no such property. Called once per binding.</summary>
    Action<float>? BindAnimatedFloat(string property);
}
