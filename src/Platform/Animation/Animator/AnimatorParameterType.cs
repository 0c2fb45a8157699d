/*
 * Lists parameter kinds; a Trigger is consumed by the transition taken.
 */
namespace Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
