namespace Platform.Animation;

/// <summary>The kind of value a tweener moves.</summary>
internal enum TweenValueKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Quaternion,
}
