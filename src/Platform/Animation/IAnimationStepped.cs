namespace Platform.Animation;

/// <summary>A component the animation phase steps: animators (order 0), clip players (1), particle systems (2).</summary>
internal interface IAnimationStepped
{
    int StepOrder { get; }

    void AnimationStep(float deltaTime, float unscaledDeltaTime);
}
