namespace Platform.Animation;

/// <summary>
/// A key-frame event of a clip: at <see cref="Time"/> seconds it calls the method named <see cref="FunctionName"/>
/// on every component of the animated root that has one (taking nothing, or one string, float, int or the event),
/// or the <see cref="Callback"/> when one is given.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    public string StringParameter { get; init; } = "";
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public Action<AnimationEvent>? Callback { get; init; }
}
