/*
 * Hashes the parameter name once, at construction, for lookups by number.
 */
namespace Platform.Animation;

public readonly record struct AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold = 0f)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}
