namespace Harborlin;

/// <summary>The kinds of haptic feedback the game can ask for.</summary>
public enum HapticFeedbackType
{
    ImpactLight = 0,
    ImpactMedium = 1,
    ImpactHeavy = 2,
    Success = 3,
    Warning = 4,
    Failure = 5,
}
