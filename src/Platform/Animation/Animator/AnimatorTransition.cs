namespace Platform.Animation;

/// <summary>
/// A transition to <see cref="Destination"/> taken when all its conditions hold and, with <see cref="HasExitTime"/>,
/// once the state has played to <see cref="ExitTime"/> (normalised). Transitions switch at once (no cross-fade); the
/// triggers they test are consumed when they are taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>For a transition from any state: also taken while already in the destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The place of each condition's parameter in the controller, as animators found it (see <see cref="Animator"/>).</summary>
    internal int[]? parameterIndices;

    public AnimatorTransition When(ConditionMode mode, string parameter, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(ConditionMode.If, trigger);

    public AnimatorTransition WhenBool(string parameter, bool value) => When(value ? ConditionMode.If : ConditionMode.IfNot, parameter);

    /// <summary>Taken once the state has played to <paramref name="normalizedTime"/> (1: its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
