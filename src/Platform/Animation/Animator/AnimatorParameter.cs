/*
 * Describes one named animator parameter with per-type defaults and a precomputed name hash.
 */
namespace Platform.Animation;

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}
